using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Tests.Shell;
using QuillMoor.Collection;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Stroke;
using QuillMoor.Pictures;

namespace QuillMoor.Tests.Window;

/// <summary>
/// The first course of grade 1 played through in the real app with the real pointer, every letter
/// along its reference, one of them first started in the wrong place. The app says in its log
/// which kanji each frame asks for; a headless twin of the question screen at the window's size
/// gets the same pointer pixels, so it knows where the judge expects each next stroke. The app
/// saves its window on F2 at the moments worth looking at; its records are read back after it has
/// been killed, and a restart shows the stars.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class QuestionWindowTests
{
    /// <summary>The captures stay here after the run, to be looked at; one folder per X display, so runs side by side keep theirs.</summary>
    static readonly string captureDir = Path.Combine(Path.GetTempPath(), "qm-question-window" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "").Replace(":", "-").Replace(".", "-"));

    [WindowFact(Tool = "xdotool")]
    public void A_grade_one_course_written_through_keeps_its_stars_and_clear_after_a_kill()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        if (Directory.Exists(captureDir)) Directory.Delete(captureDir, recursive: true);
        Directory.CreateDirectory(captureDir);
        var data = Directory.CreateTempSubdirectory("qm-question-data-").FullName;
        var log = Path.Combine(data, "state", "quillmoor.log");
        var app = new AppProcess("--scene", "question:1:1", "--captures", captureDir, "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);
        using var twin = new ShellWorld(width: w, height: h);
        var panel = twin.Panels.QuestionPanel;
        panel.SetCourseParam(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, "一", 1, 0));
        panel.Show();
        twin.Settle();
        var pointer = new RealPointer(xdotool, x, y, twin.Host, log);
        int shots = 0;
        void capture(string what)
        {
            Xdotool.Run(xdotool, "key", "--window", window, "F2");
            shots++;
            File.AppendAllText(Path.Combine(captureDir, "captures.txt"), $"capture-{shots}: {what}\n");
            Thread.Sleep(250);
        }

        var letters = new List<string>();
        bool badOneDone = false;
        var deadline = DateTime.UtcNow.AddMinutes(8);
        while (DateTime.UtcNow < deadline && !LogFile.Says(log, "Open:CourseClearedDialog"))
        {
            var asked = LogFile.Lines(log).Where(l => l.Contains(QuestionPanel.LetterToWriteMessage)).ToList();
            if (asked.Count == letters.Count)
            {
                // The grade picture of a newly starred kanji waits for its OK.
                if (LogFile.Says(log, "Open:TileImageDialog") && !LogFile.Says(log, "Closed dialog:TileImageDialog")) click(xdotool, x, y, TileImageDialog.Instance.OkButton);
                // A reward picture goes on a tap, as a child would close it.
                if (LogFile.Count(log, "Open:RewardImageLoader") > LogFile.Count(log, "Closing dialog:RewardImageLoader"))
                    Xdotool.Run(xdotool, "mousemove", $"{x + w / 2}", $"{y + h / 2}", "click", "1");
                Thread.Sleep(200);
                continue;
            }
            var kanji = asked[^1][(asked[^1].IndexOf(QuestionPanel.LetterToWriteMessage, StringComparison.Ordinal) + QuestionPanel.LetterToWriteMessage.Length)..].Trim();
            letters.Add(kanji);
            if (letters.Count == 1)
            {
                Thread.Sleep(150);
                capture("the plate, the first frame flying out of its blank");
            }
            // On a loaded machine the frame may take longer than its 0.8 s to open: the app says when it takes ink.
            Assert.True(LogFile.WaitForCount(log, LetterFrame.ReadyMessage, letters.Count, TimeSpan.FromSeconds(30)), $"the frame of {kanji} never took ink");
            Thread.Sleep(200);
            var frame = twinFrame(twin, panel, kanji);
            var checker = frame.LetterPathChecker!;
            List<Vector2> next() => ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.06f);
            if (letters.Count == 2 && !badOneDone)
            {
                // Started far from the first stroke's head: a miss, the head dot, the traced stroke and a bubble.
                var wrong = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) + new Vector2(0.35f, -0.35f) * frame.FrameWidth;
                // Three misses, more than the default difficulty forgives, each seen in the app's log before the next.
                for (int miss = 1; miss <= 3; miss++)
                {
                    int touches = pointer.Miss([wrong, wrong + new Vector2(0.3f, 0)]);
                    File.AppendAllText(Path.Combine(captureDir, "captures.txt"), $"wrong start {miss}: {touches} touch(es)\n");
                }
                Thread.Sleep(300);
                capture("hints after a letter started in the wrong place");
                Thread.Sleep(1500);
                badOneDone = true;
            }
            pointer.Write(next());
            if (letters.Count == 1) capture("drawing: the first stroke written");
            while (!checker.HasFinishedAllStrokes()) pointer.Write(next());
            if (letters.Count == 1)
            {
                Thread.Sleep(350);
                capture("the correct circle");
                Thread.Sleep(1100);
                capture("the kanji display with its new star");
            }
            if (letters.Count == 2)
            {
                Thread.Sleep(1400);
                capture("the kanji display of a letter with misses: the training button");
            }
            frame.Destroy();
            // After the last blank of a question: the reward picture or the kind word.
            if (letters.Count == 1)
                ThreadSleepUntil(() => LogFile.Says(log, "Open:RewardImageLoader") || LogFile.Count(log, QuestionPanel.LetterToWriteMessage) > 1, 25000, () => capture("after the first question: the reward picture, or the next blank"));
        }
        Thread.Sleep(900);
        capture("the course-cleared dialog");
        Assert.True(LogFile.Says(log, "Open:CourseClearedDialog"), "the course did not end:\n" + LogFile.Tail(log, 30));

        // Killed: whatever was shown to the child is stored.
        app.Dispose();
        var results = LogFile.Lines(log).Where(l => l.Contains(QuestionPanel.QuestionResultMessage)).ToList();
        Assert.Contains(results, l => l.Contains("written with misses"));
        Assert.Equal(5, letters.Distinct().Count());
        using (var store = new SqlitePreferencesStore(Path.Combine(data, "data", "prefs.db")))
        {
            var settings = new SettingManager(store, new FixedClock(DateTime.Now), ResourceLoader.Default, new ParamTable(), Language.En);
            var stars = letters.Distinct().ToDictionary(k => k, k => settings.GetCurrentPlayersNumKanjiStars(k));
            Assert.True(stars[letters[0]] >= 1, "the first kanji kept no star");
            Assert.Equal(0, stars[letters[1]]);
            Assert.Equal(1, settings.GetCourseClearedCount(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, "一右雨円王", 1, 0)));
        }

        // A folder of its own: an app starting with a capture folder begins its numbering afresh.
        var restartDir = captureDir + "-restart";
        var again = new AppProcess("--scene", "question:1:1", "--captures", restartDir, "--data-dir", data);
        var (window2, _, _, _, _) = Xdotool.FindWindow(xdotool, again.Id);
        Thread.Sleep(2500);
        Xdotool.Run(xdotool, "key", "--window", window2, "F2");
        Thread.Sleep(1500);
        again.Dispose();
        for (int i = 1; i <= shots; i++) Assert.True(File.Exists(Path.Combine(captureDir, $"capture-{i}.png")), $"capture {i} is missing");
        Assert.True(File.Exists(Path.Combine(restartDir, "capture-1.png")), "no capture after the restart");
    }

    [WindowFact(Tool = "xdotool")]
    public void A_question_turned_from_landscape_to_portrait_is_laid_out_again_and_takes_ink_in_its_new_frame()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        var data = Directory.CreateTempSubdirectory("qm-question-resize-").FullName;
        var log = Path.Combine(data, "state", "quillmoor.log");
        var captures = captureDir + "-turned";
        if (Directory.Exists(captures)) Directory.Delete(captures, recursive: true);
        using var app = new AppProcess("--scene", "question:1:1", "--captures", captures, "--data-dir", data);
        var (wide, wideHeight) = Xdotool.FitToDisplay(xdotool, 1280, 800);
        var (window, _, _, _, _) = Xdotool.ResizeOnScreen(xdotool, app.Id, wide, wideHeight);
        Assert.True(LogFile.WaitForCount(log, LetterFrame.ReadyMessage, 1, TimeSpan.FromSeconds(30)), "the first frame never took ink");

        // Turned while the letter waits for ink: a frame of the portrait layout opens in its place.
        var (tall, tallHeight) = Xdotool.FitToDisplay(xdotool, 720, 1280);
        var (_, x, y, w, h) = Xdotool.ResizeOnScreen(xdotool, app.Id, tall, tallHeight);
        LogFile.WaitForCount(log, LetterFrame.ReadyMessage, 2, TimeSpan.FromSeconds(20));
        Thread.Sleep(300);
        Xdotool.Run(xdotool, "key", "--window", window, "F2");

        using var twin = new ShellWorld(width: w, height: h);
        var panel = twin.Panels.QuestionPanel;
        panel.SetCourseParam(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, "一", 1, 0));
        panel.Show();
        twin.Host.StepSeconds(1.5f);
        // The plate of a question opened in portrait leaves paper at its sides; the landscape plate ran past the window.
        var camera = twin.Host.Scene.Camera;
        var plate = panel.CurrentQuestionPlate!;
        var left = camera.WorldToScreen(plate.WorldPosition - plate.PlateSize / 2);
        var centre = camera.WorldToScreen(plate.WorldPosition);
        var shot = Path.Combine(captures, "capture-1.png");
        Assert.True(LogFile.WaitForCount(log, "Capture saved to", 1, TimeSpan.FromSeconds(10)), "no capture of the turned question");
        Thread.Sleep(300);
        using (var picture = SKBitmap.Decode(shot))
        {
            Assert.Equal((w, h), (picture.Width, picture.Height));
            float lightness(float px) => picture.GetPixel((int)px, (int)centre.Y) is var c ? (c.Red + c.Green + c.Blue) / 3f : 0;
            Assert.True(lightness(left.X - 4) > 180, $"the plate reaches past {left.X} in the {w} x {h} window: it kept its landscape width");
            Assert.True(lightness(left.X + 12) < 128, "no plate where a portrait question has it");
        }

        var asked = LogFile.Lines(log).Last(l => l.Contains(QuestionPanel.LetterToWriteMessage));
        var kanji = asked[(asked.IndexOf(QuestionPanel.LetterToWriteMessage, StringComparison.Ordinal) + QuestionPanel.LetterToWriteMessage.Length)..].Trim();
        var frame = twinFrame(twin, panel, kanji);
        var pointer = new RealPointer(xdotool, x, y, twin.Host, log);
        var checker = frame.LetterPathChecker!;
        // Each stroke is taken by the app where the portrait layout has it, or the pointer fails the test.
        while (!checker.HasFinishedAllStrokes()) pointer.Write(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.06f));
        Directory.Delete(data, recursive: true);
    }

    [WindowFact(Tool = "xdotool")]
    public void Three_wrong_starts_ring_the_hint_button_in_a_glow_the_window_shows()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        var data = Directory.CreateTempSubdirectory("qm-question-glow-").FullName;
        var log = Path.Combine(data, "state", "quillmoor.log");
        var captures = captureDir + "-glow";
        if (Directory.Exists(captures)) Directory.Delete(captures, recursive: true);
        using var app = new AppProcess("--scene", "question:1:1", "--captures", captures, "--data-dir", data);
        var (window, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);
        Assert.True(LogFile.WaitForCount(log, LetterFrame.ReadyMessage, 1, TimeSpan.FromSeconds(30)), "the first frame never took ink");

        // The twin opens its own first frame, so its hint button stands where the app's does.
        using var twin = new ShellWorld(width: w, height: h);
        var panel = twin.Panels.QuestionPanel;
        panel.SetCourseParam(new CourseParam(SchoolCategory.Elementary, Grade.First, CourseTypes.NORMAL, "一", 1, 0));
        panel.Show();
        twin.Host.StepSeconds(3f);
        var frame = panel.CurrentFrame!;
        var button = panel.HintButton.ScreenRect;
        var ring = panel.HintButtonSuggestionGuide.ScreenRect;
        var pointer = new RealPointer(xdotool, x, y, twin.Host, log);
        var wrong = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y) + new Vector2(0.35f, -0.35f) * frame.FrameWidth;
        for (int miss = 0; miss < 3; miss++) pointer.Miss([wrong, wrong + new Vector2(0.3f, 0)]);
        Thread.Sleep(300);
        Xdotool.Run(xdotool, "key", "--window", window, "F2");
        Assert.True(LogFile.WaitForCount(log, "Capture saved to", 1, TimeSpan.FromSeconds(10)), "no capture of the glow");
        Thread.Sleep(300);

        using var picture = SKBitmap.Decode(Path.Combine(captures, "capture-1.png"));
        // The ring's orange in the strip right of the button, where no bubble goes.
        int glowing = 0;
        for (int py = (int)button.Top; py < button.Bottom; py++)
            for (int px = (int)button.Right + 1; px < Math.Min(picture.Width, ring.Right); px++)
                if (picture.GetPixel(px, py) is { Red: > 220, Green: > 110 and < 190, Blue: < 110 }) glowing++;
        Assert.True(glowing > button.Height * 2, $"the glow right of the hint button {button} shows {glowing} orange pixels");
        Directory.Delete(data, recursive: true);
    }

    static void ThreadSleepUntil(Func<bool> done, int milliseconds, Action then)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end && !done()) Thread.Sleep(100);
        Thread.Sleep(700);
        then();
    }

    /// <summary>A frame of the kanji as the app's question screen opens one, in the twin.</summary>
    static LetterFrame twinFrame(ShellWorld twin, QuestionPanel panel, string kanji)
    {
        var frame = panel.WorldRoot.AddChild(new LetterFrame { QuestionPanel = panel });
        frame.Setup(new Vector2(0, 0.4f), 0.05f, false);
        frame.SetLetter(kanji);
        frame.ShiftToDrawingMode(0.01f);
        twin.Host.StepSeconds(0.1f);
        return frame;
    }

    static void click(string xdotool, int x, int y, UiRect target)
    {
        var centre = target.LocalToScreenPoint(Vector2.Zero);
        Xdotool.Run(xdotool, "mousemove", $"{x + (int)centre.X}", $"{y + (int)centre.Y}", "click", "1");
    }
}
