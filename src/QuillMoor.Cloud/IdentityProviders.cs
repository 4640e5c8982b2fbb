using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace QuillMoor.Cloud;

/// <summary>
/// Checks the ID tokens that Google or Apple hand the game against the keys each provider
/// publishes through its discovery document (fetched once and refreshed when a key is unknown).
/// A token that carries a nonce claim is taken only with the raw nonce whose SHA-256 it is, so a
/// token caught from another sign-in cannot be replayed; a provider can insist on one.
/// </summary>
public sealed class IdentityProviders
{
    public sealed record Identity(string Subject, string Email, string Name);

    readonly Dictionary<string, (IdentityProviderOptions Options, ConfigurationManager<OpenIdConnectConfiguration> Keys)> providers = new();
    readonly JsonWebTokenHandler handler = new();
    readonly TimeProvider clock;

    public IdentityProviders(CloudOptions options, TimeProvider clock)
    {
        this.clock = clock;
        foreach (var (id, provider) in options.Providers)
        {
            if (provider.Metadata.Length == 0) continue;
            var retriever = new HttpDocumentRetriever { RequireHttps = provider.RequireHttps };
            providers[id] = (provider, new ConfigurationManager<OpenIdConnectConfiguration>(provider.Metadata, new OpenIdConnectConfigurationRetriever(), retriever));
        }
    }

    public bool IsKnown(string providerId) => providers.ContainsKey(providerId);

    /// <summary>The identity in a valid token of the provider, or null with the reason.</summary>
    /// <param name="rawNonce">The nonce the client made for this sign-in, "" when it sent none.</param>
    public async Task<(Identity? Identity, string Error)> Verify(string providerId, string idToken, string rawNonce)
    {
        if (!providers.TryGetValue(providerId, out var provider)) return (null, "INVALID_PROVIDER_ID");
        if (provider.Options.Audiences.Length == 0) return (null, "INVALID_IDP_RESPONSE : the provider has no audience configured");
        TokenValidationResult result;
        try
        {
            result = await handler.ValidateTokenAsync(idToken, new TokenValidationParameters
            {
                ValidIssuers = provider.Options.Issuers,
                ValidAudiences = provider.Options.Audiences,
                ConfigurationManager = provider.Keys,
                ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
                RequireExpirationTime = true,
                RequireSignedTokens = true,
                LifetimeValidator = TokenLifetime.On(clock, TimeSpan.FromMinutes(2)),
            });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or HttpRequestException)
        {
            return (null, "INVALID_IDP_RESPONSE : " + e.GetType().Name);
        }
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || jwt.Subject.Length == 0)
            return (null, "INVALID_IDP_RESPONSE : " + (result.Exception?.GetType().Name ?? "no subject"));
        if (nonceError(jwt, rawNonce, provider.Options.RequireNonce) is { } refused) return (null, refused);
        jwt.TryGetPayloadValue<string>("email", out var email);
        jwt.TryGetPayloadValue<string>("name", out var name);
        return (new Identity(jwt.Subject, email ?? "", name ?? ""), "");
    }

    static string? nonceError(JsonWebToken jwt, string rawNonce, bool required)
    {
        jwt.TryGetPayloadValue<string>("nonce", out var claim);
        claim ??= "";
        if (claim.Length == 0 && rawNonce.Length == 0)
            return required ? "MISSING_OR_INVALID_NONCE : Nonce is missing in the request." : null;
        if (claim.Length == 0 || rawNonce.Length == 0) return "MISSING_OR_INVALID_NONCE : Nonce is missing in the request.";
        var expected = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce))));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(claim.ToLowerInvariant()))
            ? null
            : "MISSING_OR_INVALID_NONCE : The nonce in the ID token does not match the one in the request.";
    }
}
