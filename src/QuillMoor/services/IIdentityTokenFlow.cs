namespace QuillMoor.Services;

/// <summary>What a provider's sign-in hands the backend: its ID token, and the raw nonce the token was asked with ("" when none was).</summary>
public sealed record ProviderIdToken(string IdToken, string RawNonce = "");

/// <summary>A sign-in with an identity provider that ends in the provider's ID token for the player.</summary>
public interface IIdentityTokenFlow
{
    /// <summary>The ID token; a <see cref="CloudException"/> names what went wrong, cancellation means the player gave up.</summary>
    Task<ProviderIdToken> SignIn(CancellationToken cancel);
}
