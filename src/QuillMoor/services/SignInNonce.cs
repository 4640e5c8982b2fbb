using System.Security.Cryptography;
using System.Text;

namespace QuillMoor.Services;

/// <summary>
/// A one-time value that ties a provider's ID token to one sign-in: the provider is asked with its
/// SHA-256 (which it copies into the token's nonce claim), the backend is given the raw value and
/// refuses a token whose claim is not its hash, so a token caught elsewhere cannot be replayed.
/// </summary>
public sealed record SignInNonce(string Raw, string Hashed)
{
    public static SignInNonce Create()
    {
        var raw = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return new SignInNonce(raw, HashOf(raw));
    }

    /// <summary>Lower-case hex of the SHA-256 of the UTF-8 text, as the providers expect it.</summary>
    public static string HashOf(string raw) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw)));
}
