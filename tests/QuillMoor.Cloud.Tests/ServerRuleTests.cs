/*
 * Sends requests over HTTP to a running server and checks the status and error of each answer,
 * pairing refusals with a request that must succeed so that a broken server cannot pass for a
 * strict one. Most tests run once per storage backend against servers held by the shared fixture,
 * so each makes its own accounts and random provider subjects to stay apart from the others. The
 * two sign-up limit tests start a server of their own, because they use up an allowance counted
 * per address. Small helpers mint or alter tokens, refresh them and sort JSON for comparison.
 */
using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using QuillMoor.Services;

namespace QuillMoor.Cloud.Tests;

/// <summary>What the server refuses, and that it refuses it with the protocol's error rather than by failing.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class ServerRuleTests(CloudServers servers)
{
    /// <summary>A token signed with the server's own key, with the given changes, as only someone holding the key could make.</summary>
    static string serverToken(CloudServerProcess server, string uid, TimeSpan age, string? audience = null, string? issuer = null)
    {
        // The key is read from the server's data folder, so the signature is valid and only the
        // changed claim or age can cause a refusal.
        var rsa = RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(Path.Combine(server.DataDir, "signing-key.pem")));
        // The token lives one hour from its issue: an age of two hours makes it an hour out of
        // date, an age of zero leaves it good for the next hour. The system clock is used because
        // this server runs as a process on real time.
        var issued = DateTime.UtcNow - age;
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer ?? "https://securetoken.google.com/" + CloudServerProcess.ProjectId,
            Audience = audience ?? CloudServerProcess.ProjectId,
            Subject = new ClaimsIdentity([new Claim("sub", uid)]),
            IssuedAt = issued, NotBefore = issued, Expires = issued.AddHours(1),
            SigningCredentials = new SigningCredentials(new RsaSecurityKey(rsa), SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>
    /// Puts another uid into the payload but keeps the old header and signature, so the signature
    /// no longer matches what it signs. The token must have its three dot-separated parts.
    /// </summary>
    static string tamperedSubject(string token, string otherUid)
    {
        var parts = token.Split('.');
        var payload = System.Text.Json.Nodes.JsonNode.Parse(Base64UrlEncoder.Decode(parts[1]))!;
        payload["sub"] = otherUid;
        payload["user_id"] = otherUid;
        return parts[0] + "." + Base64UrlEncoder.Encode(payload.ToJsonString()) + "." + parts[2];
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task Database_refuses_every_token_and_path_but_the_own_tree(string backend)
    {
        // The server itself is kept, not just its address, because serverToken needs its data
        // folder.
        var server = servers[backend];
        using var rest = new RestCalls(server.BaseUrl);
        var a = await rest.SignUp();
        var b = await rest.SignUp();
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Put, $"users/{b.Uid}/P_1日_STARS", b.IdToken, "4")).Status);

        // Issuer, audience and subject are all right and the handler fills in the times by
        // default; the freshly made signing key is the only thing wrong.
        var forged = new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "https://securetoken.google.com/" + CloudServerProcess.ProjectId, Audience = CloudServerProcess.ProjectId,
            Subject = new ClaimsIdentity([new Claim("sub", a.Uid)]),
            SigningCredentials = new SigningCredentials(new RsaSecurityKey(RSA.Create(2048)), SecurityAlgorithms.RsaSha256),
        });
        // The text in each row only names the case in a failure message. Wrong path, missing token
        // and bad token alike must give the same 401 and "Permission denied".
        var refused = new (string What, HttpMethod Method, string Path, string Token)[]
        {
            ("another user's tree", HttpMethod.Get, $"users/{b.Uid}", a.IdToken),
            ("another user's key", HttpMethod.Put, $"users/{b.Uid}/P_1日_STARS", a.IdToken),
            ("all users", HttpMethod.Get, "users", a.IdToken),
            ("the root", HttpMethod.Get, "", a.IdToken),
            ("outside users", HttpMethod.Put, $"config/{a.Uid}", a.IdToken),
            ("no token", HttpMethod.Get, $"users/{a.Uid}", ""),
            ("a forged token", HttpMethod.Get, $"users/{a.Uid}", forged),
            ("a tampered token", HttpMethod.Get, $"users/{b.Uid}", tamperedSubject(a.IdToken, b.Uid)),
            ("an expired token", HttpMethod.Get, $"users/{a.Uid}", serverToken(server, a.Uid, TimeSpan.FromHours(2))),
            ("another project's token", HttpMethod.Get, $"users/{a.Uid}", serverToken(server, a.Uid, TimeSpan.Zero, audience: "other-project")),
            ("another issuer's token", HttpMethod.Get, $"users/{a.Uid}", serverToken(server, a.Uid, TimeSpan.Zero, issuer: "https://elsewhere.test")),
        };
        foreach (var (what, method, path, token) in refused)
        {
            // The PUT cases carry a valid body, so the body cannot be the cause of the refusal.
            // The "1" also differs from the stored 4, so a write that slipped through to the other
            // user's key would show in the read after the loop.
            var answer = await rest.Db(method, path, token, method == HttpMethod.Put ? "1" : null);
            Assert.True(answer.Status == HttpStatusCode.Unauthorized && answer.Error == "Permission denied", $"{what}: {answer.Status} {answer.Body}");
        }
        Assert.Equal("4", (await rest.Db(HttpMethod.Get, $"users/{b.Uid}/P_1日_STARS", b.IdToken)).Body);
        // A token made with the right key passes; the refusals above were about the token, not the key.
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Get, $"users/{a.Uid}", serverToken(server, a.Uid, TimeSpan.Zero))).Status);
    }

    /// <summary>
    /// Checks that deletion reaches all that was handed out for the account: an ID token from a
    /// later refresh, the refresh token, and the ID token used for the deletion itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task Deleting_an_account_revokes_its_tokens_and_removes_its_data(string backend)
    {
        using var rest = new RestCalls(servers[backend].BaseUrl);
        var a = await rest.SignUp();
        await rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "1");
        // Gets a second ID token, which is shown to work before the deletion; its refusal
        // afterwards can then only come from the account being gone, not from its age or
        // signature.
        var refreshed = await rest.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
            $"grant_type=refresh_token&refresh_token={a.RefreshToken}", contentType: "application/x-www-form-urlencoded");
        var freshToken = refreshed.Json!["id_token"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Get, $"users/{a.Uid}/K", freshToken)).Status);

        Assert.Equal(HttpStatusCode.OK, (await rest.Account("delete", $$"""{"idToken":"{{a.IdToken}}"}""")).Status);

        Assert.Equal(HttpStatusCode.Unauthorized, (await rest.Db(HttpMethod.Get, $"users/{a.Uid}/K", freshToken)).Status);
        // The successor of this refresh token was never used, so rotation alone would still accept
        // it, as the rotation test shows; the deletion is what ends it. The body is JSON here
        // where the first refresh was form-encoded, and the endpoint reads both.
        var again = await rest.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
            $$"""{"grant_type":"refresh_token","refresh_token":"{{a.RefreshToken}}"}""");
        Assert.Equal("INVALID_REFRESH_TOKEN", again.Error);
        // This ID token is still within its hour, yet a second deletion with it is refused because
        // the account no longer exists.
        Assert.Equal("INVALID_ID_TOKEN", (await rest.Account("delete", $$"""{"idToken":"{{a.IdToken}}"}""")).Error);
    }

    /// <summary>
    /// Trades a refresh token for its successor, or gives null when the server refuses it. A
    /// refusal with any other error fails the test at once, so null stands for
    /// INVALID_REFRESH_TOKEN alone.
    /// </summary>
    static async Task<string?> refreshed(RestCalls rest, string refreshToken)
    {
        var answer = await rest.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
            $"grant_type=refresh_token&refresh_token={refreshToken}", contentType: "application/x-www-form-urlencoded");
        if (answer.Status != HttpStatusCode.OK)
        {
            Assert.Equal("INVALID_REFRESH_TOKEN", answer.Error);
            return null;
        }
        return answer.Json!["refresh_token"]!.GetValue<string>();
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task A_refresh_token_is_replaced_at_each_use_and_signing_out_drops_that_sign_in_alone(string backend)
    {
        using var rest = new RestCalls(servers[backend].BaseUrl);
        // A random subject makes a new account in each run; signing in twice with it gives one uid
        // but two independent refresh tokens, one per device.
        var subject = "rotation-" + Guid.NewGuid().ToString("N");
        var provider = servers.Provider;
        var laptop = RestCalls.SessionOf(await rest.SignInWithIdp("google.com", provider.MintIdToken(subject, "p@example.test", TestOpenIdProvider.GoogleClient)));
        var tablet = RestCalls.SessionOf(await rest.SignInWithIdp("google.com", provider.MintIdToken(subject, "p@example.test", TestOpenIdProvider.GoogleClient)));
        Assert.Equal(laptop.Uid, tablet.Uid);

        var first = laptop.RefreshToken;
        // The chain goes first to lost, first again to second, then second to third. A token stays
        // usable until a successor of it is used, which lets a client recover when an answer gets
        // lost.
        var lost = await refreshed(rest, first);
        Assert.NotNull(lost);
        Assert.NotEqual(first, lost);
        // The answer never arrived, so the player asks again with the token it holds: still good.
        var second = await refreshed(rest, first);
        Assert.NotNull(second);
        // Asking again with the first token voided the successor given before, so at most one
        // successor is live at a time.
        Assert.Null(await refreshed(rest, lost!));
        var third = await refreshed(rest, second!);
        Assert.NotNull(third);
        // Once its successor was used, a token is spent: one caught on the way is no use.
        Assert.Null(await refreshed(rest, first));

        // Signs out with the newest token of the laptop's chain; the tablet's chain is left
        // untouched and is refreshed below to prove it.
        Assert.Equal(HttpStatusCode.OK, (await rest.Account("signOut", $$"""{"refreshToken":"{{third}}"}""")).Status);
        Assert.Null(await refreshed(rest, third!));
        // The account's other sign-in goes on; signing out twice is no error.
        Assert.NotNull(await refreshed(rest, tablet.RefreshToken));
        Assert.Equal(HttpStatusCode.OK, (await rest.Account("signOut", $$"""{"refreshToken":"{{third}}"}""")).Status);
        // Repeating a sign-out is accepted, but a call that names no token at all is an error.
        Assert.Equal("INVALID_REFRESH_TOKEN", (await rest.Account("signOut", "{}")).Error);
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task Storage_serves_only_the_own_folder(string backend)
    {
        using var rest = new RestCalls(servers[backend].BaseUrl);
        var a = await rest.SignUp();
        var b = await rest.SignUp();
        var auth = "Firebase " + a.IdToken;
        // Escaping turns the slashes of the object name into %2F, so the name travels as one query
        // value here and as one path segment in item, and the server sees names with ".." as they
        // were written.
        string upload(string name) => $"/v0/b/{CloudServerProcess.Bucket}/o?name={Uri.EscapeDataString(name)}";
        string item(string name, string bucket = CloudServerProcess.Bucket) => $"/v0/b/{bucket}/o/{Uri.EscapeDataString(name)}?alt=media";

        Assert.Equal(HttpStatusCode.OK, (await rest.Send(HttpMethod.Post, upload($"IDs/{a.Uid}/study_cast_id.txt"), "key-a", auth, "text/plain")).Status);
        Assert.Equal("key-a", (await rest.Send(HttpMethod.Get, item($"IDs/{a.Uid}/study_cast_id.txt"), authorization: auth)).Body);

        // The rows try another user's folder, climbing out with "..", a different top folder, a
        // deeper folder and the bare folder name. Only a file directly inside IDs/ and the
        // caller's own uid is allowed.
        var refused = new (string Path, HttpStatusCode Status)[]
        {
            ($"IDs/{b.Uid}/study_cast_id.txt", HttpStatusCode.Forbidden),
            ($"IDs/{a.Uid}/../{b.Uid}/study_cast_id.txt", HttpStatusCode.Forbidden),
            ($"IDs/{a.Uid}/..", HttpStatusCode.Forbidden),
            ($"Other/{a.Uid}/study_cast_id.txt", HttpStatusCode.Forbidden),
            ($"IDs/{a.Uid}/deeper/file.txt", HttpStatusCode.Forbidden),
            ($"IDs/{a.Uid}", HttpStatusCode.Forbidden),
        };
        foreach (var (path, status) in refused)
        {
            // Upload and download must agree. The other user never stored a file, yet the read has
            // to answer Forbidden and not NotFound.
            var put = await rest.Send(HttpMethod.Post, upload(path), "x", auth, "text/plain");
            var get = await rest.Send(HttpMethod.Get, item(path), authorization: auth);
            Assert.True(put.Status == status && get.Status == status, $"{path}: upload {put.Status}, download {get.Status}");
        }
        // The three kinds of refusal stay distinct: no token is 401, a foreign folder is 403, and
        // an unknown bucket or a file already deleted is 404.
        Assert.Equal(HttpStatusCode.Unauthorized, (await rest.Send(HttpMethod.Get, item($"IDs/{a.Uid}/study_cast_id.txt"))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await rest.Send(HttpMethod.Get, item($"IDs/{a.Uid}/study_cast_id.txt", "other-bucket"), authorization: auth)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await rest.Send(HttpMethod.Delete, item($"IDs/{a.Uid}/study_cast_id.txt"), authorization: auth)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await rest.Send(HttpMethod.Get, item($"IDs/{a.Uid}/study_cast_id.txt"), authorization: auth)).Status);
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task Malformed_and_oversized_requests_get_errors_and_the_server_keeps_serving(string backend)
    {
        using var rest = new RestCalls(servers[backend].BaseUrl);
        var a = await rest.SignUp();
        // The calls are stored as functions so that they run one by one in the loop, each after
        // the server has survived the one before. Faults of form expect 400 and faults of size
        // 413: 200,000 zeros make a body of only 400,001 characters but too many values, while 1
        // << 21 gives a string of 2,097,152 characters. Surrogates are written as JSON escapes
        // because a lone one has no UTF-8 form and could not be sent directly.
        var bad = new (string What, Func<Task<RestCalls.Answer>> Call, HttpStatusCode Status)[]
        {
            ("broken JSON", () => rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "{\"a\":"), HttpStatusCode.BadRequest),
            ("a reserved key", () => rest.Db(HttpMethod.Patch, $"users/{a.Uid}", a.IdToken, """{"a.b":1}"""), HttpStatusCode.BadRequest),
            ("an update that is no object", () => rest.Db(HttpMethod.Patch, $"users/{a.Uid}", a.IdToken, "3"), HttpStatusCode.BadRequest),
            ("duplicate keys", () => rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, """{"a":1,"a":2}"""), HttpStatusCode.BadRequest),
            ("duplicate keys deep down", () => rest.Db(HttpMethod.Patch, $"users/{a.Uid}", a.IdToken, """{"K":{"b":{"c":1,"c":{"d":2}}}}"""), HttpStatusCode.BadRequest),
            ("keys that are one once their slashes are trimmed", () => rest.Db(HttpMethod.Patch, $"users/{a.Uid}", a.IdToken, """{"x":1,"x/":2}"""), HttpStatusCode.BadRequest),
            ("an update of a key and of a key inside it", () => rest.Db(HttpMethod.Patch, $"users/{a.Uid}", a.IdToken, """{"K":{"b":1},"K/b":2}"""), HttpStatusCode.BadRequest),
            ("a lone surrogate in a value", () => rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "\"\\ud800\""), HttpStatusCode.BadRequest),
            ("a lone surrogate in a key", () => rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "{\"\\udc00x\":1}"), HttpStatusCode.BadRequest),
            ("a surrogate pair turned round", () => rest.Db(HttpMethod.Patch, $"users/{a.Uid}", a.IdToken, "{\"K\":\"\\udc00\\ud800\"}"), HttpStatusCode.BadRequest),
            ("more values than one write may set", () => rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "[" + string.Join(",", Enumerable.Repeat(0, 200_000)) + "]"), HttpStatusCode.RequestEntityTooLarge),
            ("a body over the limit", () => rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "\"" + new string('x', 1 << 21) + "\""), HttpStatusCode.RequestEntityTooLarge),
            ("an account call over the limit", () => rest.Account("signUp", "{\"x\":\"" + new string('x', 1 << 21) + "\"}"), HttpStatusCode.RequestEntityTooLarge),
            ("an account call that is no JSON", () => rest.Account("signUp", "not json"), HttpStatusCode.BadRequest),
            ("an account call with a key given twice", () => rest.Account("signUp", """{"returnSecureToken":true,"returnSecureToken":false}"""), HttpStatusCode.BadRequest),
            ("a token refresh with a lone surrogate", () => rest.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
                "{\"grant_type\":\"refresh_token\",\"refresh_token\":\"\\ud800\"}"), HttpStatusCode.BadRequest),
            ("a wrong API key", () => rest.Account("signUp", "{}", key: "wrong"), HttpStatusCode.BadRequest),
            ("an unknown provider", () => rest.SignInWithIdp("example.com", "x"), HttpStatusCode.BadRequest),
            ("a provider token that is no JWT", () => rest.SignInWithIdp("google.com", "not-a-token"), HttpStatusCode.BadRequest),
            ("a sign-in that names no provider", () => rest.Account("signInWithIdp", """{"postBody":"id_token=x"}"""), HttpStatusCode.BadRequest),
            ("a sign-in with no post body", () => rest.Account("signInWithIdp", "{}"), HttpStatusCode.BadRequest),
        };
        foreach (var (what, call, status) in bad)
        {
            var answer = await call();
            // The error text must not be empty: a bare status without the protocol's error would
            // leave the client nothing to act on.
            Assert.True(answer.Status == status && answer.Error.Length > 0, $"{what}: {answer.Status} {answer.Body}");
        }
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "5")).Status);
        // A character outside the first plane, escaped as its pair, is no lone surrogate.
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Put, $"users/{a.Uid}/L", a.IdToken, "\"\\ud842\\udfb7\"")).Status);
        // Only the two good writes may show. An update applied in part before its refusal would
        // have left a key such as x from the trimmed-slash case.
        var tree = (await rest.Db(HttpMethod.Get, $"users/{a.Uid}", a.IdToken)).Json!.AsObject();
        Assert.Equal(["K", "L"], tree.Select(p => p.Key).Order(StringComparer.Ordinal));
        // The pair D842 DFB7 decodes to 10000 + 42 * 400 + 3B7 = 20BB7 in hex, so the server must
        // join the two escapes into this one character.
        Assert.Equal("𠮷", tree["L"]!.GetValue<string>());
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task Identity_tokens_are_checked_against_the_providers_keys_and_link_once(string backend)
    {
        var provider = servers.Provider;
        using var rest = new RestCalls(servers[backend].BaseUrl);
        var subject = "sub-" + Guid.NewGuid().ToString("N");
        // This one valid token is used three times below: to link an account, to try linking a
        // second one, and to sign in directly.
        var good = provider.MintIdToken(subject, "kid@example.test", TestOpenIdProvider.GoogleClient);

        // Each token goes wrong in audience, issuer, age or key while the subject stays the same.
        // The unknown key carries a key id, test-key-1, so naming an id must not be enough without
        // a matching signature. The Apple token is properly signed but was made out to the other
        // client id.
        foreach (var (what, token) in new[]
        {
            ("another app's token", provider.MintIdToken(subject, "e", "someone-else")),
            ("another issuer", provider.MintIdToken(subject, "e", TestOpenIdProvider.GoogleClient, issuer: "https://elsewhere.test")),
            ("an expired token", provider.MintIdToken(subject, "e", TestOpenIdProvider.GoogleClient, age: TimeSpan.FromHours(3))),
            ("an unknown key", provider.MintIdToken(subject, "e", TestOpenIdProvider.GoogleClient, signWith: new RsaSecurityKey(RSA.Create(2048)) { KeyId = "test-key-1" })),
            ("an Apple token offered as Google's", provider.MintIdToken(subject, "e", TestOpenIdProvider.AppleClient)),
        })
        {
            var answer = await rest.SignInWithIdp("google.com", token);
            Assert.True(answer.Status == HttpStatusCode.BadRequest && answer.Error.StartsWith("INVALID_IDP_RESPONSE"), $"{what}: {answer.Body}");
        }

        // Sending the anonymous account's ID token along links the identity to that account, so
        // the uid, and with it the path of the user's data, stays the same.
        var anonymous = await rest.SignUp();
        var linked = RestCalls.SessionOf(await rest.SignInWithIdp("google.com", good, anonymous.IdToken));
        Assert.Equal(anonymous.Uid, linked.Uid);

        // The identity already belongs to the first account, so a second account cannot take it
        // over; the same token without an ID token then signs in to the first account and makes no
        // new one.
        var other = await rest.SignUp();
        Assert.Equal("FEDERATED_USER_ID_ALREADY_LINKED", (await rest.SignInWithIdp("google.com", good, other.IdToken)).Error);
        var direct = await rest.SignInWithIdp("google.com", good);
        Assert.Equal(anonymous.Uid, RestCalls.SessionOf(direct).Uid);
        Assert.Equal("kid@example.test", direct.Json!["email"]!.GetValue<string>());
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task An_Apple_token_is_taken_only_with_the_raw_nonce_whose_hash_it_carries(string backend)
    {
        var provider = servers.Provider;
        using var rest = new RestCalls(servers[backend].BaseUrl);
        var subject = "apple-sub-" + Guid.NewGuid().ToString("N");
        // The token carries the hashed form, and the raw form is sent beside it at sign-in; the
        // server has to hash the raw value and compare.
        var nonce = SignInNonce.Create();
        var token = provider.MintIdToken(subject, "a@example.test", TestOpenIdProvider.AppleClient, nonce: nonce.Hashed);

        // The hash can be read from the token itself, so sending it back must not count as knowing
        // the raw nonce. For Apple a token without a nonce is refused even when none is sent, so
        // leaving it out on both sides is no way round the check.
        foreach (var (what, offered, raw) in new (string, string, string?)[]
        {
            ("replayed in another sign-in", token, SignInNonce.Create().Raw),
            ("sent without its nonce", token, null),
            ("sent with the hash instead of the raw nonce", token, nonce.Hashed),
            ("a token asked without a nonce", provider.MintIdToken(subject, "e", TestOpenIdProvider.AppleClient), nonce.Raw),
            ("a token without a nonce, none sent", provider.MintIdToken(subject, "e", TestOpenIdProvider.AppleClient), null),
        })
        {
            var answer = await rest.SignInWithIdp("apple.com", offered, rawNonce: raw);
            Assert.True(answer.Status == HttpStatusCode.BadRequest && answer.Error.StartsWith("MISSING_OR_INVALID_NONCE", StringComparison.Ordinal), $"{what}: {answer.Body}");
        }

        // The same token is accepted after three refused tries with it: a failed attempt does not
        // use it up.
        var signedIn = await rest.SignInWithIdp("apple.com", token, rawNonce: nonce.Raw);
        Assert.Equal("a@example.test", signedIn.Json!["email"]!.GetValue<string>());
        // Google's tokens come from the code exchange and need none, but one that has a nonce is held to it.
        var google = provider.MintIdToken(subject, "g@example.test", TestOpenIdProvider.GoogleClient, nonce: nonce.Hashed);
        Assert.StartsWith("MISSING_OR_INVALID_NONCE", (await rest.SignInWithIdp("google.com", google)).Error, StringComparison.Ordinal);
        RestCalls.SessionOf(await rest.SignInWithIdp("google.com", google, rawNonce: nonce.Raw));
    }

    /// <summary>
    /// Builds one tree step by step, each write depending on the state the last one left, and
    /// compares the whole at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task The_tree_takes_updates_replacements_and_deletions_like_the_realtime_database(string backend)
    {
        using var rest = new RestCalls(servers[backend].BaseUrl);
        var a = await rest.SignUp();
        var root = $"users/{a.Uid}";
        // The slash in "sync/date" is a path, so this entry becomes a date value inside a sync
        // object.
        await rest.Db(HttpMethod.Patch, root, a.IdToken, """{"P_1日_STARS":3,"P_1_NAME":"はな","sync/date":"2024_03_05_17_30_09","old":{"x":1,"y":2}}""");
        // An update merges only at the level it is sent to: null removes P_1_NAME, and "old" is
        // replaced whole, so x and y go and only z is left.
        await rest.Db(HttpMethod.Patch, root, a.IdToken, """{"P_1_NAME":null,"old":{"z":3}}""");
        // Writing below a plain value turns it into an object: the 3 is gone and {"nested":7}
        // stands in its place.
        await rest.Db(HttpMethod.Put, $"{root}/P_1日_STARS/nested", a.IdToken, "7");
        // Names that only begin like another key are neither replaced nor read with it.
        await rest.Db(HttpMethod.Put, $"{root}/sync-copy", a.IdToken, "1");
        // In character order "sync-copy" falls between "sync" and "sync/date", because "-" sorts
        // before "/". Picking children by a loose prefix or range would catch it, so the read of
        // sync must return the date alone.
        await rest.Db(HttpMethod.Put, $"{root}/sync/date", a.IdToken, "\"2024_03_05_17_30_09\"");
        Assert.Equal("""{"date":"2024_03_05_17_30_09"}""", (await rest.Db(HttpMethod.Get, $"{root}/sync", a.IdToken)).Body);
        await rest.Db(HttpMethod.Delete, $"{root}/sync-copy", a.IdToken);
        var tree = (await rest.Db(HttpMethod.Get, root, a.IdToken)).Json!;
        // Keys are sorted before comparing, so the order in which a backend returns them does not
        // matter, and the relaxed encoder writes 日 as itself where the default would escape it.
        Assert.Equal("""{"P_1日_STARS":{"nested":7},"old":{"z":3},"sync":{"date":"2024_03_05_17_30_09"}}""",
            System.Text.Json.JsonSerializer.Serialize(sortedKeys(tree), new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.Equal("\"2024_03_05_17_30_09\"", (await rest.Db(HttpMethod.Get, $"{root}/sync/date", a.IdToken)).Body);
        await rest.Db(HttpMethod.Delete, root, a.IdToken);
        // An emptied tree reads as the JSON value null with the token still accepted: deleting the
        // data does not delete the account.
        Assert.Equal("null", (await rest.Db(HttpMethod.Get, root, a.IdToken)).Body);
    }

    /// <summary>
    /// Rebuilds each object, at every depth, as a dictionary in ordinal key order, so uppercase P
    /// comes before lowercase o and s. Leaves must be plain values; a null or an array would throw.
    /// </summary>
    static SortedDictionary<string, object?> sortedKeys(System.Text.Json.Nodes.JsonNode node) =>
        new(node.AsObject().ToDictionary(p => p.Key, p => p.Value is System.Text.Json.Nodes.JsonObject ? (object?)sortedKeys(p.Value) : p.Value!.GetValue<System.Text.Json.JsonElement>()), StringComparer.Ordinal);

    [Fact]
    public async Task A_class_behind_one_address_signs_up_at_once_with_the_default_limits_and_more_are_refused()
    {
        // No settings are passed, so the server's default limits are what is tested; changing
        // those defaults can move the numbers below.
        using var server = new CloudServerProcess([]);
        using var rest = new RestCalls(server.BaseUrl);
        var classSize = 200;
        var statuses = new List<HttpStatusCode>();
        await Parallel.ForEachAsync(Enumerable.Range(0, classSize), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (_, _) =>
        {
            var status = (await rest.Account("signUp", "{}")).Status;
            // Up to 32 sign-ups finish at once and List is not thread-safe, so adding needs the
            // lock. The statuses are checked together after the loop.
            lock (statuses) statuses.Add(status);
        });
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));

        // The allowance left after the class, and the little that refills meanwhile, then refusals.
        var accepted = 0;
        for (var i = 0; i < 100; i++)
        {
            var answer = await rest.Account("signUp", "{}");
            if (answer.Status == HttpStatusCode.OK) accepted++;
            else Assert.Equal("TOO_MANY_ATTEMPTS_TRY_LATER", answer.Error);
        }
        // With the 200 before, 250 to 255 sign-ups get through in all. The upper bound leaves room
        // for what refills while the requests run, so it depends on both the default rate and the
        // time taken.
        Assert.InRange(accepted, 50, 55);
    }

    [Fact]
    public async Task Once_an_address_used_its_burst_sign_ups_come_back_at_the_steady_rate()
    {
        // 120 a minute is one every half second, so the three sign-ups and the fourth must follow
        // each other quickly, before a refill lets the fourth through.
        using var server = new CloudServerProcess(["--Cloud:SignUpBurst=3", "--Cloud:SignUpsPerMinute=120"]);
        using var rest = new RestCalls(server.BaseUrl);
        for (var i = 0; i < 3; i++) await rest.SignUp();
        var fourth = await rest.Account("signUp", "{}");
        Assert.Equal((HttpStatusCode)429, fourth.Status);
        Assert.Equal("TOO_MANY_ATTEMPTS_TRY_LATER", fourth.Error);

        // A flood of 2.5 s at two a second refills 4 to 6 accounts, never the burst again.
        var accepted = 0;
        // Real time is measured because the server is a separate process with its own clock. The
        // loop asks without pause, so refused requests must neither cost allowance nor hold back
        // the refill: 2.5 s at two a second gives five, with one either way for where the refills
        // fall.
        var flood = System.Diagnostics.Stopwatch.StartNew();
        while (flood.Elapsed < TimeSpan.FromSeconds(2.5))
            if ((await rest.Account("signUp", "{}")).Status == HttpStatusCode.OK) accepted++;
        Assert.InRange(accepted, 4, 6);
    }
}
