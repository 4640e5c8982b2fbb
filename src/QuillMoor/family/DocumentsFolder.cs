namespace QuillMoor.Family;

/// <summary>Where the report and the sheets are saved: the desktop's documents folder (XDG_DOCUMENTS_DIR), else ~/Documents.</summary>
public static class DocumentsFolder
{
    public static string Resolve(Func<string, string?> environment, string home)
    {
        var xdg = environment("XDG_DOCUMENTS_DIR");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            // The user-dirs file writes it as "$HOME/Documents".
            var path = xdg.Replace("$HOME", home, StringComparison.Ordinal);
            if (Path.IsPathRooted(path)) return path;
        }
        return Path.Combine(home, "Documents");
    }

    public static string Current() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
