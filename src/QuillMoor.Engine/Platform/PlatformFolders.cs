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
