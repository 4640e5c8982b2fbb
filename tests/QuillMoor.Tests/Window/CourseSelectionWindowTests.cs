using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Shell;
using QuillMoor.Courses;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Window;

/// <summary>
/// Course selection in the real app with the real pointer: from the main panel to grade 1, a
/// course's card, an own course picked kanji by kanji, shown first and deleted, then a course
/// started. A headless twin of the game at the window's size hears the same clicks, so it knows
/// where every button is.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class CourseSelectionWindowTests
{
    /// <summary>
    /// The captures stay here after the run, to be looked at: one folder per checkout, so the
    /// suites of two checkouts running at once do not clear each other's captures.
    /// </summary>
    static readonly string captureDir = Path.Combine(Path.GetTempPath(),
        "qm-course-selection-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(AppContext.BaseDirectory)))[..8].ToLowerInvariant());
    /// <summary>The tall window this test plays in, made smaller where the screen is smaller.</summary>
    const int tallWidth = 640, tallHeight = 1000;

    [WindowFact(Tool = "xdotool")]
    public void A_child_opens_grade_one_makes_and_deletes_an_own_course_and_starts_a_course()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        if (Directory.Exists(captureDir)) Directory.Delete(captureDir, recursive: true);
        Directory.CreateDirectory(captureDir);
        var data = Directory.CreateTempSubdirectory("qm-course-data-").FullName;
        SetUpDataFolder.Seed(data).Dispose();

        var (width, height) = Xdotool.FitToDisplay(xdotool, tallWidth, tallHeight);
        using var app = new AppProcess("--captures", captureDir, "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.ResizeOnScreen(xdotool, app.Id, width, height);
        Assert.Equal((width, height), (w, h));
        Thread.Sleep(1200);

        using var twin = new ShellWorld(width: w, height: h);
        var panel = twin.Panels.CourseSelectPanel;

        void click(UiRect target, float settle = 0.7f)
        {
            var r = target.ScreenRect;
            var pixel = new Vector2(r.MidX, r.MidY);
            Xdotool.Tap(xdotool, x + (int)pixel.X, y + (int)pixel.Y);
            twin.Host.Tap(pixel);
            Thread.Sleep((int)(settle * 1000));
            twin.Host.StepSeconds(settle);
        }
        void capture()
        {
            Xdotool.Run(xdotool, "key", "--window", window, "F2");
            Thread.Sleep(400);
        }
        CourseNavigationButton tile(Func<CourseNavigationButton, bool> which) =>
            panel.Grid.VisibleCells.Values.OfType<CourseButtonRow>().SelectMany(r => r.Buttons).First(b => !b.IsHidden && which(b));

        click(twin.Main.GradeButtons[0]);
        Assert.Same(panel, twin.Panels.GetActivePanel());
        capture();

        click(tile(b => b.CourseNo == 3 && !b.IsPlusButton));
        Assert.Equal(2, panel.ActiveCourseIndex);
        capture();

        // An own course of five kanji, picked in the kanji dialog.
        click(tile(b => b.IsPlusButton));
        click(panel.CreateMyCourseDialog.PickButton);
        var picker = panel.CreateMyCourseDialog.KanjiSelectDialog;
        var picked = picker.Grid.VisibleCells.Values.OfType<KanjiSelectButtonRow>().SelectMany(r => r.Buttons).Where(b => !b.IsHidden).Take(6).ToList();
        foreach (var button in picked) click(button, 0.3f);
        Assert.Equal(string.Concat(picked.Take(5).Select(b => b.kanji)), picker.GetSelectedKanjis());
        capture();
        click(picker.OkButton);
        click(panel.CreateMyCourseDialog.CreateButton);
        Assert.Equal("MY_COURSE", panel.SelectableCourses[0].Type);
        capture();

        click(panel.DeleteMyCourseButton);
        click(twin.Confirm.YesButton);
        Assert.Equal("NORMAL", panel.SelectableCourses[0].Type);
        capture();

        click(tile(b => b.CourseNo == 3 && !b.IsPlusButton));
        click(panel.StartButton, 1.0f);
        capture();

        var (_, output) = app.WaitForExit(TimeSpan.FromSeconds(1));
        var log = File.ReadAllText(Path.Combine(data, "state", "quillmoor.log"));
        Directory.Delete(data, recursive: true);
        Assert.Contains("Course start: NORMAL First \"気九休金玉\" no 3 at 2", log);
        Assert.Contains("Analytics: [course_open]First course=First", log);
        Assert.Equal(6, Directory.GetFiles(captureDir, "capture-*.png").Length);
        Assert.DoesNotContain("[Error]", output);
    }
}
