using System.Globalization;
using QuillMoor.Scenes;
using QuillMoor.Services;

namespace QuillMoor.App;

/// <summary>
/// The command line: --screenshot FILE (after --frames N, 6 by default), --scene NAME (or list),
/// --data-dir DIR, --captures DIR (F2 saves the window there as capture-N.png), and a deep link
/// (--deep-link URL, or the URL alone); --remind shows the due study reminder and exits; --cloud URL
/// uses the project's own cloud server in place of the configured backend; --dev LIST turns on
/// development switches (<see cref="DevelopmentSwitches"/>); -h or --help and --version print and exit.
/// </summary>
public sealed record AppOptions(string? ScreenshotPath, int ScreenshotFrames, string SceneName, string? DataDir, string? DeepLink = null, string? CaptureDir = null, bool Remind = false, string? CloudServer = null, string? DevSwitches = null, bool Help = false, bool Version = false)
{
    public const string Usage = "usage: quillmoor [--scene NAME|list] [--screenshot FILE [--frames N]] [--data-dir DIR] [--captures DIR] [--cloud URL] [--deep-link URL | URL] [--remind] [--dev SWITCHES] [--help] [--version]";

    /// <summary>What --help prints: the usage, each option, and the exit codes.</summary>
    public static string HelpText()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine(Usage).AppendLine();
        text.AppendLine("Opens the kanji handwriting game. One game runs per data folder: a later start hands its");
        text.AppendLine("link to the running game and raises its window. SIGTERM and SIGINT close it as Ctrl+Q does.");
        text.AppendLine();
        foreach (var (option, meaning) in new[]
        {
            ("URL, --deep-link URL", "open a quillmoor: link"),
            ("--data-dir DIR", "keep progress, preferences and the log in DIR"),
            ("--scene NAME", "open one screen; --scene list prints the names"),
            ("--screenshot FILE", "draw a few frames (--frames N, 6 by default), save them as PNG and exit"),
            ("--captures DIR", "save the window into DIR whenever F2 is pressed"),
            ("--cloud URL", "use a self-hosted cloud server"),
            ("--remind", "show the study reminder that is due, then exit (run by the reminder timer)"),
            ("--dev SWITCHES", $"development switches: {DevelopmentSwitches.Names}"),
            ("-h, --help", "print this text"),
            ("--version", "print the version"),
        })
            text.AppendLine($"  {option,-22} {meaning}");
        text.AppendLine().AppendLine("Exit codes:");
        foreach (var (code, meaning) in ExitCode.Meanings) text.AppendLine($"  {code}  {meaning}");
        return text.ToString();
    }
    const int DefaultScreenshotFrames = 6;

    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? screenshot = null, dataDir = null, deepLink = null, captures = null, cloud = null, dev = null;
        bool remind = false, help = false, version = false;
        var scene = SceneCatalog.DefaultName;
        var frames = DefaultScreenshotFrames;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Desktops start the app with the link alone when the player opens one.
            if (!name.StartsWith('-') && name.Contains("://", StringComparison.Ordinal))
            {
                deepLink = name;
                continue;
            }
            if (name is "--remind" or "--help" or "-h" or "--version")
            {
                remind |= name == "--remind";
                help |= name is "--help" or "-h";
                version |= name == "--version";
                continue;
            }
            if (name is not ("--screenshot" or "--frames" or "--scene" or "--data-dir" or "--deep-link" or "--captures" or "--cloud" or "--dev"))
            {
                error = $"unknown argument: {name}";
                return null;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--screenshot": screenshot = value; break;
                case "--scene": scene = value; break;
                case "--deep-link": deepLink = value; break;
                case "--captures": captures = value; break;
                case "--cloud" when Uri.TryCreate(value, UriKind.Absolute, out var cloudUri) && cloudUri.Scheme is "http" or "https": cloud = value; break;
                case "--cloud":
                    error = $"--cloud needs an http or https address, not {value}";
                    return null;
                case "--dev": dev = value; break;
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: frames = n; break;
                case "--frames":
                    error = $"--frames needs a positive whole number, not {value}";
                    return null;
                default: dataDir = value; break;
            }
        }
        return new AppOptions(screenshot, frames, scene, dataDir, deepLink, captures, remind, cloud, dev, help, version);
    }
}
