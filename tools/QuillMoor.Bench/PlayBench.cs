using System.Diagnostics;
using System.Globalization;
using QuillMoor.Engine;
using QuillMoor.Pictures;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// Long play in the real window: the letters write themselves, course after course (the next one
/// chosen when a course is cleared, grade 1 from its first course on), on the player's SQLite store.
/// Prints every minute the resident memory, the managed heap and the share of a core the game
/// used, so that a memory line that keeps climbing shows. Arguments: minutes (10) and the path:
/// "raster", "gpu" (OpenGL even where it is drawn in software) or "auto" (what the game chooses);
/// "--collect" runs a full garbage collection before each line, which tells memory that only waits
/// for a finalizer from memory that is held. Needs a DISPLAY.
/// </summary>
public sealed class PlayBench : IBench
{
    public string Name => "play";
    public string Description => "self-writing play course after course in the window: resident memory and CPU every minute (minutes, raster|gpu|auto)";

    public void Run(string[] args)
    {
        var collect = args.Contains("--collect");
        args = args.Where(a => a != "--collect").ToArray();
        var minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 10;
        var path = args.Length > 1 ? args[1] : "auto";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("no DISPLAY: play needs a window");
            return;
        }
        Log.ConsoleEnabled = false;
        if (path != "auto") Environment.SetEnvironmentVariable(SdlHost.RendererVariable, path);
        PlatformFolders.OverrideRoot = Directory.CreateTempSubdirectory("qm-bench-play-").FullName;
        ParamTable.Instance = new ParamTable { IsReleaseMode = false, IsAutoMode = true };
        using var store = new SqlitePreferencesStore(Path.Combine(PlatformFolders.OverrideRoot, "prefs.db"));
        var settings = new SettingManager(store, SystemClock.Instance, ResourceLoader.Default, ParamTable.Instance, Language.Jp);
        SettingManager.Instance = settings;
        settings.SetIsSetUpFlag(true);
        // The question of how the player likes the game would stop the play on the third course.
        settings.SetNoMoreReviewSuggestFlag(true);
        var today = DateTime.Now;
        settings.SetLastPlayedYear(today.Year);
        settings.SetLastPlayedMonth(today.Month);
        settings.SetLastPlayedDay(today.Day);

        var scene = new Scene();
        QuestionScene.Build(scene, "1:1");
        using var host = SdlHost.Open("play bench", scene);
        if (host == null)
        {
            Console.WriteLine("play: the window did not open");
            return;
        }
        Console.WriteLine($"play: {minutes:F0} min of self-writing courses, {(host.UsesGpu ? "GPU" : "raster")} path ({path} asked), {scene.Camera.PixelWidth}x{scene.Camera.PixelHeight}");
        Console.WriteLine("  minute  resident MB  managed MB  CPU % of a core  courses cleared");
        var self = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        var lastCpu = self.TotalProcessorTime;
        var lastReport = TimeSpan.Zero;
        var cleared = 0;
        var minute = 0;
        double? dialogOpenSince = null;
        // A dialog gets a second and a half to show itself, as a player would look at it, and is then answered.
        bool shownLongEnough(Dialog? dialog)
        {
            if (dialog is not { ActiveSelf: true, IsOpened: true }) return false;
            dialogOpenSince ??= clock.Elapsed.TotalSeconds;
            if (clock.Elapsed.TotalSeconds - dialogOpenSince < 1.5) return false;
            dialogOpenSince = null;
            return true;
        }
        host.Run(_ =>
        {
            var dialog = PanelManager.Instance.QuestionPanel.CourseClearedDialog;
            if (shownLongEnough(dialog))
            {
                cleared++;
                if (dialog!.NextButton.Interactable) dialog.OnNextSelected(); else dialog.OnReplaySelected();
            }
            // The grade picture with its new tiles comes before the cleared dialog when letters were mastered.
            if (shownLongEnough(TileImageDialog.Instance)) TileImageDialog.Instance.Close();
            if (clock.Elapsed - lastReport >= TimeSpan.FromMinutes(1))
            {
                if (collect)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                }
                self.Refresh();
                var cpu = self.TotalProcessorTime;
                var share = (cpu - lastCpu).TotalSeconds / (clock.Elapsed - lastReport).TotalSeconds;
                Console.WriteLine($"  {++minute,6}  {residentMegabytes(),11:F0}  {GC.GetTotalMemory(false) / 1048576.0,10:F0}  {share * 100,15:F1}  {cleared,15}");
                (lastCpu, lastReport) = (cpu, clock.Elapsed);
            }
            return clock.Elapsed.TotalMinutes < minutes;
        });
    }

    /// <summary>VmRSS of this process, from /proc.</summary>
    static double residentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}
