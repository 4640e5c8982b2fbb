using System.Text.Json;
using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// The signed-in account across runs: kept in a file readable by the user alone (the refresh
/// token is a credential), and handed out with an ID token fresh enough for the next call.
/// Safe to use from worker tasks.
/// </summary>
public sealed class CloudUserSession(CloudBackend backend, string file)
{
    sealed record Stored(string Uid, string RefreshToken, string Email, string DisplayName, string ProviderId);

    readonly SemaphoreSlim refreshing = new(1, 1);
    volatile CloudUser? user;

    public CloudUser? User => user;

    public static string DefaultFile() => Path.Combine(PlatformFolders.DataFolder(), "cloud_account.json");

    /// <summary>The account of the last run, if any; its ID token is fetched with the first call.</summary>
    public void Restore()
    {
        try
        {
            if (!File.Exists(file)) return;
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(file));
            if (stored is { Uid.Length: > 0, RefreshToken.Length: > 0 })
                user = new CloudUser(stored.Uid, "", stored.RefreshToken, DateTimeOffset.MinValue, stored.Email, stored.DisplayName, stored.ProviderId);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error("The saved cloud account could not be read; signing in afresh: " + e.Message);
        }
    }

    public void Set(CloudUser signedIn)
    {
        user = signedIn;
        save(signedIn);
    }

    public void Clear()
    {
        user = null;
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("The saved cloud account could not be removed: " + e.Message); }
    }

    /// <summary>An ID token valid for at least five more minutes, refreshed when needed.</summary>
    public async Task<(CloudUser User, string IdToken)> Fresh()
    {
        var current = user ?? throw new CloudException("Not signed in");
        if (current.ExpiresAt > DateTimeOffset.UtcNow.AddMinutes(5)) return (current, current.IdToken);
        await refreshing.WaitAsync();
        try
        {
            current = user ?? throw new CloudException("Not signed in");
            if (current.ExpiresAt > DateTimeOffset.UtcNow.AddMinutes(5)) return (current, current.IdToken);
            var refreshed = await backend.Refresh(current);
            // A sign-out while the refresh was on its way wins.
            if (!ReferenceEquals(user, current)) throw new CloudException("Signed out");
            user = refreshed;
            if (refreshed.RefreshToken != current.RefreshToken) save(refreshed);
            return (refreshed, refreshed.IdToken);
        }
        finally
        {
            refreshing.Release();
        }
    }

    void save(CloudUser u)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            using (var stream = OperatingSystem.IsWindows()
                       ? new FileStream(temp, FileMode.Create)
                       : new FileStream(temp, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }))
                JsonSerializer.Serialize(stream, new Stored(u.Uid, u.RefreshToken, u.Email, u.DisplayName, u.ProviderId));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The cloud account could not be saved; the next start signs in afresh: " + e.Message);
        }
    }
}
