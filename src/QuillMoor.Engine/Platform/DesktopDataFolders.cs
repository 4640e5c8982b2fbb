namespace QuillMoor.Engine;

/// <summary>The desktop's data folders: the user's ($XDG_DATA_HOME) and the system's ($XDG_DATA_DIRS), where menu entries and icon themes live.</summary>
public static class DesktopDataFolders
{
    public static string User()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(data) && Path.IsPathRooted(data)
            ? data
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    public static IReadOnlyList<string> System()
    {
        var dirs = (Environment.GetEnvironmentVariable("XDG_DATA_DIRS") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathRooted).ToArray();
        return dirs.Length > 0 ? dirs : ["/usr/local/share", "/usr/share"];
    }

    /// <summary>Whether an icon of that name is installed in the hicolor theme of any data folder.</summary>
    public static bool HasThemeIcon(string name) =>
        System().Prepend(User()).Select(dir => Path.Combine(dir, "icons", "hicolor")).Where(Directory.Exists)
            .Any(theme => Directory.EnumerateDirectories(theme).Any(size => File.Exists(Path.Combine(size, "apps", name + ".png")) || File.Exists(Path.Combine(size, "apps", name + ".svg"))));
}
