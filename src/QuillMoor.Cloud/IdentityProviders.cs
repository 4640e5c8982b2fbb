using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace QuillMoor.Cloud;

/// <summary>
/// Checks the ID tokens that Google or Apple hand the game against the keys each provider
/// publishes through its discovery document (fetched once and refreshed when a key is unknown).
/// </summary>
public sealed class IdentityProviders
{
    public sealed record Identity(string Subject, string Email, string Name);

    readonly Dictionary<string, (IdentityProviderOptions Options, ConfigurationManager<OpenIdConnectConfiguration> Keys)> providers = new();
    readonly JsonWebTokenHandler handler = new();

    public IdentityProviders(CloudOptions options)
    {
        foreach (var (id, provider) in options.Providers)
        {
            if (provider.Metadata.Length == 0) continue;
            var retriever = new HttpDocumentRetriever { RequireHttps = provider.RequireHttps };
            providers[id] = (provider, new ConfigurationManager<OpenIdConnectConfiguration>(provider.Metadata, new OpenIdConnectConfigurationRetriever(), retriever));
        }
    }

    public bool IsKnown(string providerId) => providers.ContainsKey(providerId);

    /// <summary>The identity in a valid token of the provider, or null with the reason.</summary>
    public async Task<(Identity? Identity, string Error)> Verify(string providerId, string idToken)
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
                ClockSkew = TimeSpan.FromMinutes(2),
            });
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or HttpRequestException)
        {
            return (null, "INVALID_IDP_RESPONSE : " + e.GetType().Name);
        }
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || jwt.Subject.Length == 0)
            return (null, "INVALID_IDP_RESPONSE : " + (result.Exception?.GetType().Name ?? "no subject"));
        jwt.TryGetPayloadValue<string>("email", out var email);
        jwt.TryGetPayloadValue<string>("name", out var name);
        return (new Identity(jwt.Subject, email ?? "", name ?? ""), "");
    }
}
