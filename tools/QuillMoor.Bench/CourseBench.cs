using System.Diagnostics;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Courses;
using QuillMoor.Home;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// Course selection in the game scene at 1280 x 800, raster: the fourth grade (the most kanji)
/// with four courses of the player's own. Times the tap on the grade button to the end of the
/// first frame drawn after it, and the frames (step + draw) while the grid is dragged, flung and
/// wheeled. Progress is read from the SQLite store, as in the game.
/// </summary>
public sealed class CourseBench : IBench
{
    const int Width = 1280, Height = 800, Opens = 30, ScrollFrames = 1200;

    public string Name => "courses";
    public string Description => "grade 4 course selection with four own courses: tap to first frame, and frame times while the grid scrolls, raster";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        PlatformFolders.OverrideRoot = Directory.CreateTempSubdirectory("qm-bench-courses-").FullName;
        ParamTable.Instance = new ParamTable { IsReleaseMode = true };
        // The real store: every tile reads its course's cleared count and its kanji's stars.
        using var store = new SqlitePreferencesStore(Path.Combine(PlatformFolders.OverrideRoot, "prefs.db"));
        var settings = new SettingManager(store, SystemClock.Instance, ResourceLoader.Default, ParamTable.Instance, Language.Jp);
        SettingManager.Instance = settings;
        settings.SetIsSetUpFlag(true);
        var today = DateTime.Now;
        settings.SetLastPlayedYear(today.Year);
        settings.SetLastPlayedMonth(today.Month);
        settings.SetLastPlayedDay(today.Day);
        foreach (var letters in new[] { "愛案以位衣", "印栄英", "塩億加果貨", "課芽" }) settings.AddMyCourse(Grade.Fourth, letters);

        using var host = new HeadlessHost(Width, Height);
        GameScene.Build(host.Scene);
        host.StepSeconds(1f);
        var panels = PanelManager.Instance;
        var gradeButton = panels.MainPanel.GradeButtons[(int)Grade.Fourth];
        var courses = panels.CourseSelectPanel;

        var opens = new List<double>();
        double cold = 0;
        for (var i = 0; i <= Opens; i++)
        {
            var at = centre(gradeButton);
            host.Press(at);
            host.Step();
            host.Draw();
            host.Release(at);
            var start = Stopwatch.GetTimestamp();
            host.Step();
            host.Draw();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (panels.GetActivePanel() != courses) throw new InvalidOperationException("the grade button did not open course selection");
            if (i == 0) cold = ms; else opens.Add(ms);
            host.StepSeconds(0.5f);
            panels.GoBack(false);
            host.StepSeconds(0.5f);
        }

        panels.MainPanel.OpenGrade(Grade.Fourth);
        host.StepSeconds(0.6f);
        var grid = courses.Grid;
        var press = centre(grid);
        var scroll = new List<double>(ScrollFrames);
        for (var f = 0; f < ScrollFrames; f++)
        {
            // A drag up, a fling down, coasting, then wheel notches: over and over.
            var phase = f % 120;
            if (phase == 0) host.Press(press);
            else if (phase < 20) host.Move(press - new Vector2(0, phase * 18));
            else if (phase == 20) host.Release(press - new Vector2(0, 360));
            else if (phase == 50) host.Press(press - new Vector2(0, 200));
            else if (phase < 60) host.Move(press - new Vector2(0, 200 - (phase - 50) * 40));
            else if (phase == 60) host.Release(press + new Vector2(0, 200));
            else if (phase is 100 or 104 or 108) { host.Move(press); host.Wheel(phase == 100 ? -2 : 1); }
            var start = Stopwatch.GetTimestamp();
            host.Step();
            host.Draw();
            scroll.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        Console.WriteLine($"courses: grade 4, {courses.SelectableCourses.Count} courses ({courses.NumNormalCourses} fixed, 4 own), {Width}x{Height}, raster");
        Console.WriteLine($"  tap to first frame   first {cold:F2} ms   then median {at(opens, 0.5):F2} ms   p99 {at(opens, 0.99):F2} ms   max {at(opens, 1):F2} ms   ({Opens} opens)");
        Console.WriteLine($"  grid scrolling       frames {scroll.Count}   median {at(scroll, 0.5):F2} ms   p99 {at(scroll, 0.99):F2} ms   max {at(scroll, 1):F2} ms");
    }

    static Vector2 centre(UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.MidX, r.MidY);
    }

    static double at(List<double> times, double q)
    {
        if (times.Count == 0) return 0;
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * sorted.Count))];
    }
}
