using System.Diagnostics;
using QuillMoor.Engine;

namespace QuillMoor.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.SceneName == "list")
        {
            foreach (var entry in SceneCatalog.Entries) Console.WriteLine($"{entry.Name,-16} {entry.Description}");
            foreach (var family in SceneCatalog.Families) Console.WriteLine($"{family.Name + ":<kanji>",-16} {family.Description}");
            return 0;
        }
        if (options.DataDir != null) PlatformFolders.OverrideRoot = Path.GetFullPath(options.DataDir);
        Log.OpenFile(Path.Combine(PlatformFolders.StateFolder(), "quillmoor.log"));

        // One game at a time: a second start hands its deep link to the running game and ends.
        var playing = options.ScreenshotPath == null && options.SceneName == SceneCatalog.DefaultName;
        using var instance = playing ? SingleInstance.Start(SingleInstance.DefaultSocketPath(), options.DeepLink ?? "", PlatformServices.DeepLinks.Deliver) : null;
        if (instance is { IsPrimary: false })
        {
            Log.Info("The game is already running; the start was handed to it");
            return 0;
        }
        if (options.DeepLink != null) PlatformServices.DeepLinks.Deliver(options.DeepLink);

        var sceneEntry = SceneCatalog.Find(options.SceneName);
        if (sceneEntry == null)
        {
            Log.Error($"No scene named {options.SceneName}; --scene list shows the names");
            return 2;
        }
        var scene = new Scene();
        sceneEntry.Build(scene);

        using var host = SdlHost.Open(GameInfo.Title, scene);
        if (host == null)
        {
            if (options.ScreenshotPath == null) return 1;
            Log.Warning("No window; the screenshot is drawn off screen");
            return HeadlessScreenshot(scene, options.ScreenshotPath, options.ScreenshotFrames);
        }
        var captures = 0;
        host.Run(frames =>
        {
            if (frames == 1) Log.Info($"First frame drawn after {MillisecondsSinceStart()} ms");
            if (options.CaptureDir != null && scene.Keyboard.WasPressed(Key.F2))
            {
                var capture = Path.Combine(options.CaptureDir, $"capture-{++captures}.png");
                if (host.SaveFrame(capture)) Log.Info($"Capture saved to {capture}");
            }
            if (options.ScreenshotPath == null || frames < options.ScreenshotFrames) return true;
            if (host.SaveFrame(options.ScreenshotPath)) Log.Info($"Screenshot saved to {options.ScreenshotPath}");
            return false;
        });
        return 0;
    }

    static int HeadlessScreenshot(Scene scene, string path, int frames)
    {
        using var headless = new HeadlessHost(720, 1280, scene: scene);
        headless.Step(frames);
        if (!headless.SaveFrame(path)) return 1;
        Log.Info($"Screenshot saved to {path}");
        return 0;
    }

    static long MillisecondsSinceStart() =>
        (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
