using System.Globalization;
using QuillMoor.Scenes;
using QuillMoor.Services;

namespace QuillMoor.App;

/// <summary>
/// The command line: --screenshot FILE (after --frames N, 6 by default), --scene NAME (or list),
/// --data-dir DIR, --captures DIR (F2 saves the window there as capture-N.png), and a deep link
/// (--deep-link URL, or the URL alone); --remind shows the due study reminder and exits; --cloud URL
/// uses the project's own cloud server in place of the configured backend; --dev LIST turns on
/// development switches (<see cref="DevelopmentSwitches"/>).
/// </summary>
public sealed record AppOptions(string? ScreenshotPath, int ScreenshotFrames, string SceneName, string? DataDir, string? DeepLink = null, string? CaptureDir = null, bool Remind = false, string? CloudServer = null, string? DevSwitches = null)
{
    public const string Usage = "usage: QuillMoor.App [--scene NAME|list] [--screenshot FILE [--frames N]] [--data-dir DIR] [--captures DIR] [--cloud URL] [--deep-link URL | URL] [--remind] [--dev SWITCHES]";
    const int DefaultScreenshotFrames = 6;

    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? screenshot = null, dataDir = null, deepLink = null, captures = null, cloud = null, dev = null;
        var remind = false;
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
            if (name == "--remind")
            {
                remind = true;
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
        return new AppOptions(screenshot, frames, scene, dataDir, deepLink, captures, remind, cloud, dev);
    }
}
