namespace QuillMoor.Engine;

/// <summary>The user's folders for the game's data and state (XDG on Linux).</summary>
public static class PlatformFolders
{
    public const string AppFolderName = "QuillMoor";

    /// <summary>Set by tests and by --data-dir to keep a run's files apart from the user's.</summary>
    public static string? OverrideRoot { get; set; }

    public static string DataFolder() => Folder("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData, "data");

    public static string StateFolder() => Folder("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData, "state");

    /// <summary>
    /// Makes the data and state folders and checks that files can be written there; null when they
    /// can, else why not in plain words (a file in the way, a folder that is not writable).
    /// </summary>
    public static string? CheckWritable()
    {
        try
        {
            foreach (var dir in new[] { DataFolder(), StateFolder() })
            {
                var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The game's cache folder ($XDG_CACHE_HOME/QuillMoor): files that may be thrown away, such as the last shared picture.</summary>
    public static string CacheFolder() => Folder("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "cache");

    /// <summary>
    /// The user's pictures folder, where shared pictures are saved for the player to find:
    /// $XDG_PICTURES_DIR, else the one named in user-dirs.dirs, else ~/Pictures.
    /// </summary>
    public static string PicturesFolder()
    {
        string dir;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OverrideRoot != null) dir = Path.Combine(OverrideRoot, "pictures");
        else if (OperatingSystem.IsLinux())
            dir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") is { } xdg && Path.IsPathRooted(xdg) ? xdg : userDirsPictures(home) ?? Path.Combine(home, "Pictures");
        else dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures ? pictures : Path.Combine(home, "Pictures");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>XDG_PICTURES_DIR="$HOME/Pictures" from $XDG_CONFIG_HOME/user-dirs.dirs, or null.</summary>
    internal static string? userDirsPictures(string home, string? config_home = null)
    {
        config_home ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var file = Path.Combine(config_home, "user-dirs.dirs");
        if (!File.Exists(file)) return null;
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                var text = line.Trim();
                if (!text.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = text["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                // Only an absolute folder inside the home counts; anything else falls back to ~/Pictures.
                var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
                var homeFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(home));
                return Path.IsPathRooted(value) && full.StartsWith(homeFull + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {file}: {e.Message}");
        }
        return null;
    }

    public static string TemporaryFolder()
    {
        var dir = Path.Combine(OverrideRoot ?? Path.GetTempPath(), OverrideRoot == null ? AppFolderName : "tmp");
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string Folder(string xdgVariable, string xdgDefault, Environment.SpecialFolder other, string overrideSub)
    {
        string dir;
        if (OverrideRoot != null) dir = Path.Combine(OverrideRoot, overrideSub);
        else if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), xdgDefault);
            dir = Path.Combine(root, AppFolderName);
        }
        else dir = Path.Combine(Environment.GetFolderPath(other), AppFolderName, overrideSub == "data" ? "" : overrideSub);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
