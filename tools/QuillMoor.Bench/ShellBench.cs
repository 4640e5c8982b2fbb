using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using QuillMoor.Engine;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// The game's shell. (1) Frame time, stepped and drawn on the raster path at 1280 x 800, while
/// panels slide in and out and dialogs open and close on the game scene; (2) start to the first
/// drawn frame of the main panel, the Release app started as a process on a set-up data folder
/// (median of five); (3) CPU time of that app idling on the main panel for 10 s, as a share of one
/// core, on the path the game chooses, on OpenGL even where it is drawn in software, and on the
/// raster path. (2) and (3) need a DISPLAY. "--app DIR" starts DIR/QuillMoor.App.dll instead of
/// the app built beside the bench (a published, ahead-compiled release).
/// </summary>
public sealed class ShellBench : IBench
{
    const int Width = 1280, Height = 800, Cycles = 12;

    public string Name => "shell";
    public string Description => "panel and dialog animation frames at 1280x800 raster; start to first frame and idle CPU of the Release app";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        animationFrames();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("no DISPLAY: the start and idle figures need a window");
            return;
        }
        var appAt = Array.IndexOf(args, "--app");
        var app = Path.Combine(appAt >= 0 && appAt + 1 < args.Length ? Path.GetFullPath(args[appAt + 1]) : AppContext.BaseDirectory, "QuillMoor.App.dll");
        Console.WriteLine($"app: {app}");
        startToFirstFrame(app);
        foreach (var renderer in new[] { "", "gpu", "raster" }) idleCpu(app, renderer);
    }

    static void animationFrames()
    {
        using var host = BenchGame.Start("shell", Width, Height);

        var panels = PanelManager.Instance;
        var confirm = ConfirmDialogManager.Instance;
        var times = new List<double>();
        void frames(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                var watch = Stopwatch.StartNew();
                host.Step();
                host.Draw();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        for (var c = 0; c < Cycles; c++)
        {
            Panel panel = (c % 3) switch { 0 => panels.SettingPanel, 1 => panels.CourseSelectPanel, _ => panels.CardViewerPanel };
            panel.Show();
            frames(0.4f);
            confirm.Dialog.ClearHandlers();
            confirm.Dialog.SetDialogType(c % 2 == 0 ? ConfirmDialog.Type.Yes_No : ConfirmDialog.Type.Yes_No_Slider);
            confirm.Dialog.SetMessageKey("LEAVE_APP_CONFIRMATION");
            confirm.OpenConfirmDialog();
            frames(0.3f);
            panels.GoBack(false);
            frames(0.3f);
            panels.GoBack(false);
            frames(0.4f);
        }
        Console.WriteLine($"panel and dialog animations, {Width}x{Height} raster ({times.Count} frames stepped and drawn): " +
            $"median {percentile(times, 0.5):F2} ms, p99 {percentile(times, 0.99):F2} ms, max {times.Max():F2} ms");
    }

    /// <summary>A data folder where the first-start questions were answered and today was already played.</summary>
    static string setUpDataFolder()
    {
        var root = Directory.CreateTempSubdirectory("qm-bench-shell-app-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "data"));
        using var store = new SqlitePreferencesStore(Path.Combine(root, "data", "prefs.db"));
        var today = DateTime.Now;
        store.SetString("SETTING_INITIALIZED", "DONE");
        store.SetString("LANGUAGE", "JAPANESE");
        store.SetInt("IS_SET_UP", 1);
        store.SetInt("LAST_PLAYED_YEAR", today.Year);
        store.SetInt("LAST_PLAYED_MONTH", today.Month);
        store.SetInt("LAST_PLAYED_DAY", today.Day);
        return root;
    }

    static Process startApp(string app, string data, string renderer, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(app);
        foreach (var a in more) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        if (renderer.Length > 0) start.Environment[SdlHost.RendererVariable] = renderer;
        // A published app has no resources folder of its own.
        start.Environment["QUILLMOOR_RESOURCES"] = ResourceLoader.Default.Root;
        return Process.Start(start)!;
    }

    static void startToFirstFrame(string app)
    {
        var firstFrame = new Regex(@"First frame drawn after (\d+) ms");
        var starts = new List<double>();
        for (var run = 0; run < 6; run++)
        {
            var data = setUpDataFolder();
            using var process = startApp(app, data, "", "--screenshot", Path.Combine(data, "shot.png"), "--frames", "2");
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Directory.Delete(data, recursive: true);
            var match = firstFrame.Match(output);
            // The first run warms the disk cache; it is not counted.
            if (match.Success && run > 0) starts.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        Console.WriteLine(starts.Count == 0
            ? "start to first frame: the app drew no frame"
            : $"start to first frame of the main panel (Release, {starts.Count} starts): median {percentile(starts, 0.5):F0} ms, max {starts.Max():F0} ms");
    }

    static void idleCpu(string app, string renderer)
    {
        var data = setUpDataFolder();
        using var process = startApp(app, data, renderer);
        Thread.Sleep(3000);
        var before = cpuSeconds(process.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(10_000);
        var used = cpuSeconds(process.Id) - before;
        var share = used / watch.Elapsed.TotalSeconds;
        process.Kill();
        process.WaitForExit();
        Directory.Delete(data, recursive: true);
        Console.WriteLine($"idle main panel for 10 s ({(renderer.Length == 0 ? "the path the game chooses" : renderer)}): {share * 100:F1} % of one core");
    }

    /// <summary>User and system time of a process so far, from /proc.</summary>
    static double cpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime field 14 and stime field 15 of the whole line.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    static double percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
