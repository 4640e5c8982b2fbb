using System.Collections.Concurrent;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace QuillMoor.Cloud;

/// <summary>
/// Issues and checks the server's own tokens: RS256 ID tokens that live an hour, signed with a key
/// kept in the data folder (created at the first start, shared by instances that share the folder),
/// and opaque refresh tokens of which only a hash is stored, so a leaked database holds none.
/// </summary>
public sealed class TokenService
{
    readonly CloudOptions options;
    readonly TimeProvider clock;
    readonly RsaSecurityKey signingKey;
    readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    // Checking a token costs more than the rest of most requests, and a token found good stays good
    // until it expires, so the answer is kept per token (revocation is the caller's check, every time).
    readonly ConcurrentDictionary<string, (string Uid, long IssuedAt, long Expires)> goodTokens = new(StringComparer.Ordinal);
    const int maxGoodTokens = 20_000;
    static readonly TimeSpan clockSkew = TimeSpan.FromSeconds(30);

    public TokenService(CloudOptions options, TimeProvider clock)
    {
        this.options = options;
        this.clock = clock;
        signingKey = loadOrCreateKey(Path.Combine(options.DataDir, "signing-key.pem"));
    }

    public RsaSecurityKey SigningKey => signingKey;

    static RsaSecurityKey loadOrCreateKey(string file)
    {
        var rsa = RSA.Create();
        if (!File.Exists(file))
        {
            using var fresh = RSA.Create(2048);
            var temp = file + "." + Guid.NewGuid().ToString("N");
            File.WriteAllText(temp, fresh.ExportPkcs8PrivateKeyPem());
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // Another instance may have won the race; its key is the one to use.
            try { File.Move(temp, file, overwrite: false); }
            catch (IOException) { File.Delete(temp); }
        }
        rsa.ImportFromPem(File.ReadAllText(file));
        var keyId = Base64UrlEncoder.Encode(SHA256.HashData(rsa.ExportRSAPublicKey()))[..16];
        return new RsaSecurityKey(rsa) { KeyId = keyId };
    }

    public string IssueIdToken(string uid, string signInProvider, string email, DateTimeOffset now)
    {
        var claims = new Dictionary<string, object>
        {
            ["user_id"] = uid,
            ["auth_time"] = now.ToUnixTimeSeconds(),
            ["firebase"] = new Dictionary<string, object> { ["sign_in_provider"] = signInProvider },
        };
        if (email.Length > 0) claims["email"] = email;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Issuer,
            Audience = options.ProjectId,
            Subject = new ClaimsIdentity([new Claim("sub", uid)]),
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = now.AddSeconds(options.IdTokenSeconds).UtcDateTime,
            Claims = claims,
            SigningCredentials = new SigningCredentials(signingKey, SecurityAlgorithms.RsaSha256),
        });
    }

    /// <summary>The user id and issue time of a valid ID token of this server, or null.</summary>
    public async Task<(string Uid, long IssuedAt)?> ValidateIdToken(string token)
    {
        if (token.Length == 0 || token.Length > 8192) return null;
        if (goodTokens.TryGetValue(token, out var known))
        {
            if (clock.GetUtcNow().ToUnixTimeSeconds() < known.Expires + (long)clockSkew.TotalSeconds) return (known.Uid, known.IssuedAt);
            goodTokens.TryRemove(token, out _);
            return null;
        }
        var result = await handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            ValidIssuer = options.Issuer,
            ValidAudience = options.ProjectId,
            IssuerSigningKey = signingKey,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            LifetimeValidator = TokenLifetime.On(clock, clockSkew),
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || jwt.Subject.Length == 0) return null;
        var issuedAt = new DateTimeOffset(jwt.IssuedAt).ToUnixTimeSeconds();
        if (goodTokens.Count >= maxGoodTokens) goodTokens.Clear();
        goodTokens[token] = (jwt.Subject, issuedAt, new DateTimeOffset(jwt.ValidTo).ToUnixTimeSeconds());
        return (jwt.Subject, issuedAt);
    }

    public static string NewRefreshToken() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string refreshToken) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(refreshToken)));

    public static string NewUid() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(21)).Replace('-', 'x').Replace('_', 'y');

    /// <summary>The public half, as a JSON Web Key Set, for clients that check tokens themselves.</summary>
    public string PublicKeySet()
    {
        var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(signingKey.Rsa.ExportParameters(false)) { KeyId = signingKey.KeyId });
        return JsonSerializer.Serialize(new { keys = new[] { new { kty = jwk.Kty, kid = jwk.Kid, use = "sig", alg = "RS256", n = jwk.N, e = jwk.E } } });
    }
}
