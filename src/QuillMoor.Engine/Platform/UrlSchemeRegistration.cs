using System.Diagnostics;

namespace QuillMoor.Engine;

/// <summary>
/// Makes the desktop open the game for its own links: a .desktop entry claiming
/// x-scheme-handler/SCHEME in the user's applications folder, set as the default with xdg-mime.
/// Nothing is written where an installed entry of the same name already starts this program (the
/// package's or the install script's), and an entry is written again only when its content
/// changes (the game moved); nothing runs through a shell.
/// </summary>
public sealed class UrlSchemeRegistration(string scheme, string applicationsFolder, IReadOnlyList<string> installedApplicationsFolders, string xdgMime = "xdg-mime")
{
    /// <summary>
    /// The entry: its desktop id (file name without .desktop), the command that starts the game
    /// (the link is appended), an icon name or file, whether menus list it (an installed game) or
    /// it only opens links (a build in a checkout), and the window class that ties the window to it.
    /// </summary>
    public sealed record Entry(string DesktopId, string Name, IReadOnlyList<string> Command, string Icon, bool ShownInMenus, string? WindowClass = null);

    /// <summary>$XDG_DATA_HOME/applications, else ~/.local/share/applications.</summary>
    public static string DefaultApplicationsFolder() => Path.Combine(DesktopDataFolders.User(), "applications");

    /// <summary>The applications folders of $XDG_DATA_DIRS (by default /usr/local/share and /usr/share).</summary>
    public static IReadOnlyList<string> DefaultInstalledApplicationsFolders() =>
        DesktopDataFolders.System().Select(dir => Path.Combine(dir, "applications")).ToArray();

    public string DesktopFilePath(Entry entry) => Path.Combine(applicationsFolder, entry.DesktopId + ".desktop");

    /// <summary>Registers the entry as the handler of the scheme; false (logged) when the desktop could not take it.</summary>
    public bool Register(Entry entry)
    {
        var text = EntryText(entry);
        var path = DesktopFilePath(entry);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path) == text) return true;
            if (InstalledEntryStarts(entry) is { } installed)
            {
                Log.Info($"The link handler is the installed entry {installed}");
                return true;
            }
            Directory.CreateDirectory(applicationsFolder);
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Link handler not registered: {e.Message}");
            return false;
        }
        var start = new ProcessStartInfo(xdgMime) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "default", entry.DesktopId + ".desktop", "x-scheme-handler/" + scheme }) start.ArgumentList.Add(a);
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

    string EntryText(Entry entry) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        $"Name={OneLine(entry.Name)}\n" +
        $"Exec={string.Join(' ', entry.Command.Select(DesktopExec.Word))} %u\n" +
        (entry.Icon.Length > 0 ? $"Icon={OneLine(entry.Icon)}\n" : "") +
        "Terminal=false\n" +
        (entry.ShownInMenus ? "Categories=Education;Languages;\n" : "NoDisplay=true\n") +
        $"MimeType=x-scheme-handler/{scheme};\n" +
        (entry.WindowClass is { } windowClass ? $"StartupNotify=true\nStartupWMClass={OneLine(windowClass)}\n" : "");

    /// <summary>
    /// An installed entry with the entry's desktop id that claims the scheme and starts the same
    /// program (through the PATH or a symbolic link), when the entry's command is the program alone.
    /// </summary>
    string? InstalledEntryStarts(Entry entry)
    {
        if (entry.Command.Count != 1) return null;
        var program = DesktopExec.RealProgram(entry.Command[0]);
        foreach (var folder in installedApplicationsFolders.Prepend(applicationsFolder))
        {
            var path = Path.Combine(folder, entry.DesktopId + ".desktop");
            if (!File.Exists(path)) continue;
            var lines = File.ReadAllLines(path);
            var claims = lines.Any(l => l.StartsWith("MimeType=", StringComparison.Ordinal) && l.Contains("x-scheme-handler/" + scheme + ";", StringComparison.Ordinal));
            var exec = lines.FirstOrDefault(l => l.StartsWith("Exec=", StringComparison.Ordinal));
            if (claims && exec != null && DesktopExec.FirstWord(exec["Exec=".Length..]) is { } first && DesktopExec.RealProgram(first) == program) return path;
            // The first entry of that name found is the one the desktop uses.
            return null;
        }
        return null;
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
