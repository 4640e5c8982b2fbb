/*
 * Turns account requests into changes in the store and fresh pairs of tokens. Map puts two routes
 * behind the API key, and both read the body through RequestBody first, answering a failed read
 * with a protocol error. Sign-up and provider sign-in each settle on a uid and finish in issue,
 * which stores the refresh token's hash and has TokenService make the ID token. Linking and
 * deletion start from an ID token and go through LiveUser, which checks the token and then the
 * stored account. Refresh and sign-out work from the refresh token's hash instead.
 */
using Microsoft.AspNetCore.WebUtilities;

namespace QuillMoor.Cloud;

/// <summary>
/// The account calls of the identity toolkit protocol (anonymous sign-up, sign-in and linking with
/// a Google or Apple ID token, deletion) and the secure-token refresh.
/// </summary>
public sealed class AccountEndpoints(CloudOptions options, CloudStore store, TokenService tokens, IdentityProviders providers, SignUpLimiter signUpLimiter, TimeProvider clock, ILogger<AccountEndpoints> log)
{
    public void Map(IEndpointRouteBuilder app)
    {
        // The action is a whole path segment with a colon in it, such as accounts:signUp, so one
        // route takes them all and handle picks by exact name.
        app.MapGroup("/identitytoolkit.googleapis.com/v1").RequireApiKey(options).MapPost("/{action}", handle);
        app.MapGroup("/securetoken.googleapis.com/v1").RequireApiKey(options).MapPost("/token", refresh);
    }

    async Task<IResult> handle(HttpContext context, string action, CancellationToken ct)
    {
        var (outcome, fields) = await RequestBody.ReadFields(context, options.MaxBodyBytes);
        if (outcome == RequestBody.Outcome.TooLarge) return ProtocolErrors.Account("REQUEST_TOO_LARGE", 413);
        if (outcome == RequestBody.Outcome.Malformed) return ProtocolErrors.Account("INVALID_JSON");
        return action switch
        {
            "accounts:signUp" => await signUp(context, fields, ct),
            "accounts:signInWithIdp" => await signInWithIdp(fields, ct),
            "accounts:delete" => await delete(fields, ct),
            "accounts:signOut" => await signOut(fields, ct),
            _ => ProtocolErrors.Account("UNSUPPORTED_OPERATION", 404),
        };
    }

    async Task<IResult> signUp(HttpContext context, Dictionary<string, string> fields, CancellationToken ct)
    {
        // The presence of either field is enough to refuse, even with an empty value, because this
        // call makes only anonymous accounts.
        if (fields.ContainsKey("email") || fields.ContainsKey("password")) return ProtocolErrors.Account("OPERATION_NOT_ALLOWED");
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        // The limiter is asked before the store is touched, so a refused call leaves no account
        // behind. Connections without a remote address all count under the empty string.
        if (!signUpLimiter.TryTake(address)) return ProtocolErrors.Account("TOO_MANY_ATTEMPTS_TRY_LATER", 429);
        var uid = TokenService.NewUid();
        var now = clock.GetUtcNow();
        await store.CreateUser(uid, now.ToUnixTimeSeconds(), ct);
        var (idToken, refreshToken) = await issue(uid, "anonymous", "", now, ct);
        return Results.Json(new { kind = "identitytoolkit#SignupNewUserResponse", idToken, refreshToken, expiresIn = options.IdTokenSeconds.ToString(), localId = uid });
    }

    /// <summary>
    /// Settles the uid in one of three ways: the signed-in account when an ID token is sent, else
    /// the account that already owns the identity, else a new one. The provider's token is verified
    /// before the store is read, so a refused token changes nothing.
    /// </summary>
    async Task<IResult> signInWithIdp(Dictionary<string, string> fields, CancellationToken ct)
    {
        // The postBody field is itself a query string, for example
        // providerId=google.com&id_token=abc, and is parsed a second time here.
        var post = QueryHelpers.ParseQuery(fields.GetValueOrDefault("postBody", ""));
        // A missing member reads as empty: the body comes from outside.
        var providerId = post.GetValueOrDefault("providerId").ToString();
        var providerToken = post.GetValueOrDefault("id_token").ToString();
        if (providerId.Length == 0 || providerToken.Length == 0) return ProtocolErrors.Account("INVALID_IDP_RESPONSE : missing id_token or providerId");
        var (identity, error) = await providers.Verify(providerId, providerToken, post.GetValueOrDefault("nonce").ToString());
        if (identity == null)
        {
            log.LogInformation("Refused a {Provider} ID token: {Error}", providerId, error);
            return ProtocolErrors.Account(error);
        }

        var now = clock.GetUtcNow();
        var owner = await store.FindIdentity(providerId, identity.Subject, ct);
        string uid;
        var isNewUser = false;
        // An empty idToken counts as none, so the call is then a plain sign-in and not a link.
        if (fields.TryGetValue("idToken", out var currentToken) && currentToken.Length > 0)
        {
            // Linking: the identity joins the signed-in account, unless it already has one.
            var current = await liveUser(currentToken, ct);
            if (current == null) return ProtocolErrors.Account("INVALID_ID_TOKEN");
            // An identity already owned by this same account passes on to LinkIdentity; only
            // another owner is refused here.
            if (owner != null && owner != current) return ProtocolErrors.Account("FEDERATED_USER_ID_ALREADY_LINKED");
            // The owner was read earlier, so another request may have claimed the identity since;
            // a false result gives the same error as the check above.
            if (!await store.LinkIdentity(providerId, identity.Subject, current, identity.Email, identity.Name, ct)) return ProtocolErrors.Account("FEDERATED_USER_ID_ALREADY_LINKED");
            uid = current;
        }
        else if (owner != null)
        {
            uid = owner;
        }
        else
        {
            uid = TokenService.NewUid();
            await store.CreateUser(uid, now.ToUnixTimeSeconds(), ct);
            // Two first sign-ins of one identity at once: the loser's fresh account is dropped.
            if (!await store.LinkIdentity(providerId, identity.Subject, uid, identity.Email, identity.Name, ct))
            {
                // No storage folders are passed, since the account was made a moment ago in this
                // call. If requests A and B both found no owner and A linked first, B deletes its
                // own account, reads A's uid and signs in to that, with isNewUser still false.
                await store.DeleteUser(uid, [], ct);
                uid = (await store.FindIdentity(providerId, identity.Subject, ct))!;
            }
            else isNewUser = true;
        }
        var (idToken, refreshToken) = await issue(uid, providerId, identity.Email, now, ct);
        return Results.Json(new
        {
            kind = "identitytoolkit#VerifyAssertionResponse",
            federatedId = identity.Subject,
            providerId,
            localId = uid,
            email = identity.Email,
            displayName = identity.Name,
            idToken,
            refreshToken,
            expiresIn = options.IdTokenSeconds.ToString(),
            isNewUser,
        });
    }

    async Task<IResult> delete(Dictionary<string, string> fields, CancellationToken ct)
    {
        var uid = await liveUser(fields.GetValueOrDefault("idToken", ""), ct);
        if (uid == null) return ProtocolErrors.Account("INVALID_ID_TOKEN");
        // Gives one path per storage folder: a folder named saves and the uid u1 make saves/u1.
        await store.DeleteUser(uid, options.StorageFolders.Select(f => f + "/" + uid), ct);
        log.LogInformation("Deleted account {Uid}", uid);
        return Results.Json(new { kind = "identitytoolkit#DeleteAccountResponse" });
    }

    /// <summary>Signing out drops the sign-in's refresh tokens; its ID token runs out within the hour. Said done for a token already gone too.</summary>
    async Task<IResult> signOut(Dictionary<string, string> fields, CancellationToken ct)
    {
        var refreshToken = fields.GetValueOrDefault("refreshToken", "");
        // Lengths 1 to 511 are accepted, the same range refresh uses; anything else is refused
        // before it is hashed.
        if (refreshToken.Length is 0 or >= 512) return ProtocolErrors.Account("INVALID_REFRESH_TOKEN");
        await store.DropSignIn(TokenService.Hash(refreshToken), ct);
        return Results.Json(new { kind = "identitytoolkit#SignOutResponse" });
    }

    /// <summary>
    /// Trades a refresh token for a new one and a new ID token. The client must keep the returned
    /// refresh token, because the store swaps the old hash for the new one.
    /// </summary>
    async Task<IResult> refresh(HttpContext context, CancellationToken ct)
    {
        var (outcome, fields) = await RequestBody.ReadFields(context, options.MaxBodyBytes);
        if (outcome == RequestBody.Outcome.TooLarge) return ProtocolErrors.Account("REQUEST_TOO_LARGE", 413);
        if (outcome == RequestBody.Outcome.Malformed) return ProtocolErrors.Account("INVALID_JSON");
        if (fields.GetValueOrDefault("grant_type") != "refresh_token") return ProtocolErrors.Account("INVALID_GRANT_TYPE");
        var refreshToken = fields.GetValueOrDefault("refresh_token", "");
        var now = clock.GetUtcNow();
        var rotated = TokenService.NewRefreshToken();
        // The last time passed is the age limit: with RefreshTokenDays at 30 it lies 30 days
        // before now. An empty or overlong token skips the store and ends in the same error as an
        // unknown one.
        var uid = refreshToken.Length is > 0 and < 512
            ? await store.RotateRefreshToken(TokenService.Hash(refreshToken), TokenService.Hash(rotated), now.ToUnixTimeSeconds(), now.AddDays(-options.RefreshTokenDays).ToUnixTimeSeconds(), ct)
            : null;
        if (uid == null) return ProtocolErrors.Account("INVALID_REFRESH_TOKEN");
        var user = await store.FindUser(uid, ct);
        if (user == null) return ProtocolErrors.Account("USER_NOT_FOUND");
        // The provider's name is not at hand here, so the label is chosen from the stored email:
        // federated when there is one, anonymous when it is empty.
        var idToken = tokens.IssueIdToken(uid, user.Email.Length > 0 ? "federated" : "anonymous", user.Email, now);
        var expires = options.IdTokenSeconds.ToString();
        // The same ID token is sent under both access_token and id_token.
        return Results.Json(new { access_token = idToken, expires_in = expires, token_type = "Bearer", refresh_token = rotated, id_token = idToken, user_id = uid, project_id = options.ProjectId });
    }

    /// <summary>
    /// The account must already be in the store. Only the hash is saved, so the returned tuple is
    /// the one place the plain refresh token can be had.
    /// </summary>
    async Task<(string IdToken, string RefreshToken)> issue(string uid, string provider, string email, DateTimeOffset now, CancellationToken ct)
    {
        var refreshToken = TokenService.NewRefreshToken();
        await store.AddRefreshToken(TokenService.Hash(refreshToken), uid, now.ToUnixTimeSeconds(), ct);
        return (tokens.IssueIdToken(uid, provider, email, now), refreshToken);
    }

    /// <summary>The user of a valid ID token whose account still exists and was not revoked after the token was issued.</summary>
    Task<string?> liveUser(string idToken, CancellationToken ct) => LiveUser(tokens, store, idToken, ct);

    /// <summary>
    /// Static, with its services passed in, so that code outside this class can apply the same
    /// check.
    /// </summary>
    internal static async Task<string?> LiveUser(TokenService tokens, CloudStore store, string idToken, CancellationToken ct)
    {
        var checkedToken = await tokens.ValidateIdToken(idToken);
        if (checkedToken == null) return null;
        var user = await store.FindUser(checkedToken.Value.Uid, ct);
        // The bound is inclusive: with ValidSince at 1000, a token issued at 1000 is accepted and
        // one from 999 is refused. Raising ValidSince thus cuts off older ID tokens before they
        // expire.
        return user != null && checkedToken.Value.IssuedAt >= user.ValidSince ? user.Uid : null;
    }
}
