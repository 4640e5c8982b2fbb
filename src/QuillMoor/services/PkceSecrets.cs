using System.Security.Cryptography;
using System.Text;

namespace QuillMoor.Services;

/// <summary>The one-time values of a browser sign-in: the state that ties the answer to this attempt, and the PKCE verifier with its challenge.</summary>
public sealed record PkceSecrets(string State, string Verifier, string Challenge)
{
    public static PkceSecrets Create()
    {
        var verifier = base64Url(RandomNumberGenerator.GetBytes(32));
        return new PkceSecrets(base64Url(RandomNumberGenerator.GetBytes(16)), verifier, base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
    }

    static string base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
