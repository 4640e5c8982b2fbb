using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Services;

namespace QuillMoor.App;

public static class Program
{
    /// <summary>The desktop entry's name: the window's class and the icon's name.</summary>
    public const string ApplicationId = "org.quillmoor.QuillMoor";

    public const string UnusableFolderTitle = "QuillMoor cannot save here";

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitCode.WrongCommandLine;
        }
        if (options.Help)
        {
            Console.Write(AppOptions.HelpText());
            return ExitCode.Done;
        }
        if (options.Version)
        {
            Console.WriteLine($"QuillMoor {PlatformServices.Version.Text}");
            return ExitCode.Done;
        }
        var devSwitches = options.DevSwitches ?? Environment.GetEnvironmentVariable(DevelopmentSwitches.Variable);
        if (!DevelopmentSwitches.Apply(ParamTable.Instance, devSwitches, out var switchError))
        {
            Console.Error.WriteLine(switchError);
            return ExitCode.WrongCommandLine;
        }
        if (options.SceneName == "list")
        {
            foreach (var entry in SceneCatalog.Entries) Console.WriteLine($"{entry.Name,-16} {entry.Description}");
            foreach (var family in SceneCatalog.Families) Console.WriteLine($"{family.Name + ":…",-16} {family.Description}");
            return ExitCode.Done;
        }
        // Checked before the data folder is made: a mistyped path must not leave folders behind.
        if (options.ScreenshotPath != null && Path.GetDirectoryName(Path.GetFullPath(options.ScreenshotPath)) is { } shotFolder && !Directory.Exists(shotFolder))
        {
            Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}: the folder {shotFolder} does not exist");
            return ExitCode.Failed;
        }
        if (options.DataDir != null) PlatformFolders.OverrideRoot = Path.GetFullPath(options.DataDir);
        if (PlatformFolders.CheckWritable() is { } folderProblem)
        {
            var where = options.DataDir != null ? $"--data-dir {options.DataDir}" : "The user's data folder";
            var message = $"{where} cannot hold the game's data: {folderProblem}";
            Console.Error.WriteLine(message);
            if (options.ScreenshotPath == null) ErrorWindow.Show(UnusableFolderTitle, message + "\n\nThe game did not start. Make the folder writable (or free some space) and start it again.");
            return ExitCode.FolderUnusable;
        }
        // A start that only hands its link to the running game writes nothing into that game's log:
        // two processes appending to one file overwrite each other's lines.
        var logPath = Path.Combine(PlatformFolders.StateFolder(), "quillmoor.log");
        if (options.Remind)
        {
            Log.OpenFile(logPath);
            return RemindCommand.Run();
        }

        var sceneEntry = SceneCatalog.Find(options.SceneName);
        if (sceneEntry == null)
        {
            Log.Error($"No scene named {options.SceneName}; --scene list shows the names");
            return ExitCode.WrongCommandLine;
        }

        // One game per data folder: a second start hands its deep link to the running game and ends.
        // Developer screens never open the player's store, so they need no turn.
        // A later start also asks for the window to come to the front, once there is one.
        var usesPlayerStore = !sceneEntry.IsDeveloperScreen;
        Action? raiseWindow = null;
        using var quitSignals = new QuitSignals();
        using var instance = usesPlayerStore
            ? SingleInstance.Start(SingleInstance.SocketPathFor(PlatformFolders.DataFolder()), options.DeepLink ?? "", link =>
            {
                PlatformServices.DeepLinks.Deliver(link);
                raiseWindow?.Invoke();
            })
            : null;
        if (instance is { IsPrimary: false })
        {
            if (options.ScreenshotPath != null)
            {
                Log.Error("The game already runs on this data folder; no screenshot was taken");
                return ExitCode.AlreadyRunning;
            }
            Log.Info("The game is already running; the start was handed to it");
            return ExitCode.Done;
        }
        Log.OpenFile(logPath);
        if (usesPlayerStore)
        {
            try
            {
                SettingManager.Instance = SettingManager.CreateDefault();
            }
            catch (PreferencesUnavailableException e)
            {
                var message = $"{e.Message}. The game did not start, so the saved progress stays as it is; close whatever holds the file and start again.";
                Log.Error(message);
                if (options.ScreenshotPath == null) ErrorWindow.Show(UnusableFolderTitle, message);
                return ExitCode.StoreUnavailable;
            }
        }
        if (usesPlayerStore && options.ScreenshotPath == null)
        {
            // Reminders go to the desktop; the player's own game (not a test's data folder) opens the game's links.
            var reminders = DesktopNotificationService.ForThisGame();
            PlatformServices.Notifications = reminders;
            RemindCommand.ShowMissedAtStart(reminders);
            if (options.DataDir == null)
                LinkHandler.Register();
        }
        if (options.DeepLink != null) PlatformServices.DeepLinks.Deliver(options.DeepLink);

        CloudServices.ServerOverride = options.CloudServer;
        // Before the scene: its objects take the address opener and the sound player as they are made.
        if (options.ScreenshotPath == null) PlatformServices.UseDesktop();
        var scene = new Scene();
        sceneEntry.Build(scene);

        using var host = SdlHost.Open(GameInfo.Title, scene, ApplicationId, Path.Combine(PlatformFolders.StateFolder(), "window.json"));
        if (host == null)
        {
            if (options.ScreenshotPath == null) return ExitCode.Failed;
            Log.Warning("No window; the screenshot is drawn off screen");
            return HeadlessScreenshot(scene, options.ScreenshotPath, options.ScreenshotFrames);
        }
        using (var icon = AppIcon.Render(256)) host.SetWindowIcon(icon);
        raiseWindow = host.RequestRaise;
        quitSignals.CloseWith(host.RequestCloseFromAnyThread);
        var captures = 0;
        var screenshotSaved = false;
        host.Run(frames =>
        {
            if (frames == 1) Log.Info($"First frame drawn after {MillisecondsSinceStart()} ms");
            if (options.CaptureDir != null && scene.Keyboard.WasPressed(Key.F2))
            {
                var capture = Path.Combine(options.CaptureDir, $"capture-{++captures}.png");
                // The captures folder was asked for by name, so it is made when missing.
                try { Directory.CreateDirectory(options.CaptureDir); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The captures folder {options.CaptureDir} could not be made: {e.Message}"); }
                if (host.SaveFrame(capture)) Log.Info($"Capture saved to {capture}");
            }
            if (options.ScreenshotPath == null || frames < options.ScreenshotFrames) return true;
            screenshotSaved = host.SaveFrame(options.ScreenshotPath);
            if (screenshotSaved) Log.Info($"Screenshot saved to {options.ScreenshotPath}");
            else Log.Error($"The screenshot could not be written to {options.ScreenshotPath}");
            return false;
        });
        // The reminder for the time the game is closed is being written now.
        PlatformServices.Notifications.WaitForPendingWork(TimeSpan.FromSeconds(5));
        return options.ScreenshotPath == null || screenshotSaved ? ExitCode.Done : ExitCode.Failed;
    }

    static int HeadlessScreenshot(Scene scene, string path, int frames)
    {
        using var headless = new HeadlessHost(720, 1280, scene: scene);
        headless.Step(frames);
        if (!headless.SaveFrame(path))
        {
            Log.Error($"The screenshot could not be written to {path}");
            return ExitCode.Failed;
        }
        Log.Info($"Screenshot saved to {path}");
        return ExitCode.Done;
    }

    /// <summary>
    /// Counts from the start of the process, so the time the runtime took to load before Main is
    /// included.
    /// </summary>
    static long MillisecondsSinceStart() =>
        (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
