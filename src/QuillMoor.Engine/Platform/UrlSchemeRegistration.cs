using System.Diagnostics;

namespace QuillMoor.Engine;

/// <summary>
/// Makes the desktop open the game for its own links: a .desktop entry claiming
/// x-scheme-handler/SCHEME in the user's applications folder, set as the default with xdg-mime.
/// Written again only when its content changes (the game moved); nothing runs through a shell.
/// </summary>
public sealed class UrlSchemeRegistration(string scheme, string applicationsFolder, string xdgMime = "xdg-mime")
{
    public string DesktopFileName => scheme + ".desktop";
    public string DesktopFilePath => Path.Combine(applicationsFolder, DesktopFileName);

    /// <summary>$XDG_DATA_HOME/applications, else ~/.local/share/applications.</summary>
    public static string DefaultApplicationsFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "applications");
    }

    /// <summary>Registers the command (program and fixed arguments; the link is appended) as the handler.</summary>
    public bool Register(string name, IReadOnlyList<string> command, string iconPath)
    {
        var entry = "[Desktop Entry]\n" +
                    "Type=Application\n" +
                    $"Name={name.ReplaceLineEndings(" ")}\n" +
                    $"Exec={string.Join(' ', command.Select(Quote))} %u\n" +
                    (iconPath.Length > 0 ? $"Icon={iconPath.ReplaceLineEndings(" ")}\n" : "") +
                    "Terminal=false\n" +
                    "NoDisplay=true\n" +
                    $"MimeType=x-scheme-handler/{scheme};\n";
        try
        {
            if (File.Exists(DesktopFilePath) && File.ReadAllText(DesktopFilePath) == entry) return true;
            Directory.CreateDirectory(applicationsFolder);
            File.WriteAllText(DesktopFilePath, entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Link handler not registered: {e.Message}");
            return false;
        }
        var start = new ProcessStartInfo(xdgMime) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "default", DesktopFileName, "x-scheme-handler/" + scheme }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null || !process.WaitForExit(10_000) || process.ExitCode != 0)
            {
                Log.Warning("xdg-mime did not take the link handler; links may not open the game");
                return false;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"xdg-mime not available ({e.Message}); links may not open the game");
            return false;
        }
        Log.Info($"Registered as the handler of {scheme}: links");
        return true;
    }

    // Desktop entry Exec quoting: double quotes around each word, with ", `, $ and \ escaped, and
    // % doubled so that only our own %u is a field code.
    static string Quote(string word) =>
        "\"" + word.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$").Replace("%", "%%") + "\"";
}
