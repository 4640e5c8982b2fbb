using System.Collections.Concurrent;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// A small OpenID provider on 127.0.0.1 standing in for Google and Apple: discovery, keys,
/// authorize (signs the next user in at once and redirects back) and the code exchange with PKCE.
/// Apple's web flow is asked for with response_type "code id_token" and gets the ID token, with
/// the request's nonce as its claim, back in the redirect.
/// </summary>
public sealed class TestOpenIdProvider : IAsyncDisposable
{
    public const string GoogleClient = "test-google-client";
    public const string AppleClient = "test-apple-client";

    readonly WebApplication app;
    readonly RsaSecurityKey key = new(RSA.Create(2048)) { KeyId = "test-key-1" };
    readonly ConcurrentDictionary<string, (string Client, string Redirect, string Challenge, string Subject, string Email)> codes = new();

    public string Issuer { get; }

    /// <summary>Who signs in at the next authorize request.</summary>
    public string NextSubject = "user-1";
    public string NextEmail = "parent@example.test";

    /// <param name="address">Where it listens; a free port of 127.0.0.1 unless a development login asks for one.</param>
    public TestOpenIdProvider(string address = "http://127.0.0.1:0")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(address);
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/.well-known/openid-configuration", () => Results.Json(new
        {
            issuer = Issuer,
            authorization_endpoint = Issuer + "/authorize",
            token_endpoint = Issuer + "/token",
            jwks_uri = Issuer + "/keys",
            response_types_supported = new[] { "code", "code id_token" },
            subject_types_supported = new[] { "public" },
            id_token_signing_alg_values_supported = new[] { "RS256" },
        }));
        app.MapGet("/keys", () =>
        {
            var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(key.Rsa.ExportParameters(false)) { KeyId = key.KeyId });
            return Results.Json(new { keys = new[] { new { kty = "RSA", kid = jwk.Kid, use = "sig", alg = "RS256", n = jwk.N, e = jwk.E } } });
        });
        app.MapGet("/authorize", authorize);
        app.MapPost("/token", token);
        app.StartAsync().GetAwaiter().GetResult();
        Issuer = app.Urls.First().TrimEnd('/');
    }

    IResult authorize(HttpRequest request)
    {
        var q = request.Query;
        var redirect = q["redirect_uri"].ToString();
        var state = Uri.EscapeDataString(q["state"].ToString());
        var client = q["client_id"].ToString();
        if (q["response_type"] == "code id_token")
            return Results.Redirect($"{redirect}?state={state}&id_token={Uri.EscapeDataString(MintIdToken(NextSubject, NextEmail, client, nonce: q["nonce"].ToString()))}");
        if (q["code_challenge_method"] != "S256" || q["code_challenge"].ToString().Length < 43) return Results.BadRequest("PKCE required");
        var code = Guid.NewGuid().ToString("N");
        codes[code] = (client, redirect, q["code_challenge"].ToString(), NextSubject, NextEmail);
        return Results.Redirect($"{redirect}?code={code}&state={state}");
    }

    async Task<IResult> token(HttpRequest request)
    {
        var form = await request.ReadFormAsync();
        if (!codes.TryRemove(form["code"].ToString(), out var grant)) return Results.BadRequest(new { error = "invalid_grant" });
        var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(form["code_verifier"].ToString())));
        if (challenge != grant.Challenge || form["redirect_uri"] != grant.Redirect || form["client_id"] != grant.Client)
            return Results.BadRequest(new { error = "invalid_grant" });
        return Results.Json(new { access_token = "at-" + Guid.NewGuid().ToString("N"), token_type = "Bearer", expires_in = 3600, id_token = MintIdToken(grant.Subject, grant.Email, grant.Client) });
    }

    /// <summary>An ID token of this provider; the optional changes make it one the server must refuse.</summary>
    public string MintIdToken(string subject, string email, string audience, string? issuer = null, TimeSpan? age = null, SecurityKey? signWith = null, string nonce = "")
    {
        var issued = DateTime.UtcNow - (age ?? TimeSpan.Zero);
        var claims = new List<Claim> { new("sub", subject), new("email", email) };
        if (nonce.Length > 0) claims.Add(new Claim("nonce", nonce));
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer ?? Issuer,
            Audience = audience,
            Subject = new ClaimsIdentity(claims),
            IssuedAt = issued,
            NotBefore = issued,
            Expires = issued.AddHours(1),
            SigningCredentials = new SigningCredentials(signWith ?? key, SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>The server settings that make it trust this provider for both identities, Apple's only with a nonce, as deployed.</summary>
    public IEnumerable<string> ServerSettings()
    {
        foreach (var (id, client) in new[] { ("google.com", GoogleClient), ("apple.com", AppleClient) })
        {
            yield return $"--Cloud:Providers:{id}:Metadata={Issuer}/.well-known/openid-configuration";
            yield return $"--Cloud:Providers:{id}:Issuers:0={Issuer}";
            yield return $"--Cloud:Providers:{id}:Audiences:0={client}";
            yield return $"--Cloud:Providers:{id}:RequireHttps=false";
        }
        yield return "--Cloud:Providers:apple.com:RequireNonce=true";
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
