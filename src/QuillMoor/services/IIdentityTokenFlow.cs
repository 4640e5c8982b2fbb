namespace QuillMoor;

/// <summary>A sign-in with an identity provider that ends in the provider's ID token for the player.</summary>
public interface IIdentityTokenFlow
{
    /// <summary>The ID token; a <see cref="CloudException"/> names what went wrong, cancellation means the player gave up.</summary>
    Task<string> SignIn(CancellationToken cancel);
}
