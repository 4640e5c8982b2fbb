namespace QuillMoor.Services;

/// <summary>The account the game is signed in with, as the backend answered it.</summary>
public sealed record CloudUser(string Uid, string IdToken, string RefreshToken, DateTimeOffset ExpiresAt, string Email, string DisplayName, string ProviderId)
{
    public bool IsAnonymous => ProviderId is "" or "anonymous";
}
