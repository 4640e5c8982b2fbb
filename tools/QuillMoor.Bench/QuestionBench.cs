using System.Diagnostics;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Home;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// The motions of the question screen at 1280 x 800, raster: a 20-stroke letter written into
/// the first blank's frame shrinks into its blank, the second blank's frame flies out, and the
/// plate leaves with the finished frame on it. Prints the frame time (step + draw; median, p99,
/// max) of each motion, and of the still frames around them. With "--images DIR" it saves a
/// quarter, half and three quarters into the shrink and the fly-out of the first measured round.
/// </summary>
public sealed class QuestionBench : IBench
{
    const int Width = 1280, Height = 800, Rounds = 6;
    const float shrinkSeconds = 0.56f, flyOutSeconds = 0.8f;

    public string Name => "question";
    public string Description => "frame times of the letter shrinking into its blank, the next frame flying out and the plate leaving, raster";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var rest = args.ToList();
        int imagesAt = rest.IndexOf("--images");
        if (imagesAt >= 0 && imagesAt + 1 < rest.Count)
        {
            imageFolder = Directory.CreateDirectory(rest[imagesAt + 1]).FullName;
            rest.RemoveRange(imagesAt, 2);
        }
        var kanji = rest.Count > 0 ? rest[0] : "議";
        PlatformFolders.OverrideRoot = Directory.CreateTempSubdirectory("qm-bench-question-").FullName;
        var phases = new Dictionary<string, List<double>> { ["shrink"] = new(), ["fly-out"] = new(), ["plate leaving"] = new(), ["at rest"] = new() };
        for (int round = 0; round < Rounds; round++)
        {
            using var host = new HeadlessHost(Width, Height);
            var camera = host.Scene.Camera;
            var (size, centre) = PlateLooks.Placement(camera.ViewWidth, Camera.ViewHeight);
            var plate = host.Scene.Add(new QuestionPlate(size));
            plate.LocalPosition2 = centre;
            plate.Setup(new QuestionEntry { ConvertedQuestionString = $"[{kanji},ぎ]と[{kanji},ぎ]" });
            plate.Appear();
            host.StepSeconds(0.6f);
            var frames = new List<LetterFrame>();
            for (int i = 0; i < 2; i++)
            {
                plate.GetBlankPosAndSizeRelativeToScreen(i, out var at, out var blank);
                var frame = host.Scene.Add(new LetterFrame());
                frame.Setup(at, blank, false);
                frame.SetLetter(kanji);
                frames.Add(frame);
            }
            frames[0].ShiftToDrawingMode(0.8f);
            host.StepSeconds(0.9f);
            write(host, frames[0]);
            host.StepSeconds(1.5f);
            var measured = round > 0 ? phases : null;
            time(host, 10, measured?["at rest"]);
            var imagesOf = round == 1 ? imageFolder : null;
            time(host, (int)(shrinkSeconds / host.FrameStep) + 2, measured?["shrink"], () => frames[0].ShiftToPlateMode(shrinkSeconds), imagesOf, "shrink");
            time(host, (int)(flyOutSeconds / host.FrameStep) + 2, measured?["fly-out"], () => frames[1].ShiftToDrawingMode(flyOutSeconds), imagesOf, "fly-out");
            time(host, 10, measured?["at rest"]);
            // The second letter is left unwritten: the plate leaves with both frames stowed on it.
            time(host, (int)(shrinkSeconds / host.FrameStep) + 2, null, () => frames[1].ShiftToPlateMode(shrinkSeconds));
            time(host, (int)(PlateLooks.DisappearSeconds / host.FrameStep) + 2, measured?["plate leaving"], () =>
            {
                plate.AttatchToBlank(frames[0], 0);
                plate.AttatchToBlank(frames[1], 1);
                frames[0].HoldInkForMotion();
                plate.Disappear();
            });
        }
        measurePanel(kanji);
        Console.WriteLine($"question: {kanji} written in the first of two blanks, {Width}x{Height}, raster, {Rounds - 1} measured rounds");
        foreach (var (name, times) in phases)
            Console.WriteLine($"  {name,-14} frames {times.Count,4}   median {at(times, 0.5):F2} ms   p99 {at(times, 0.99):F2} ms   max {at(times, 1):F2} ms");
    }

    /// <summary>
    /// The game's question panel: the frame in which a course is started (as a tap on a course
    /// does), the frame in which the panel has slid in and builds the first question, and the
    /// frames while a letter is written in it.
    /// </summary>
    static void measurePanel(string kanji)
    {
        var tap = new List<double>();
        var firstQuestion = new List<double>();
        var writing = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            using var host = new HeadlessHost(Width, Height);
            GameScene.Build(host.Scene);
            host.StepSeconds(0.5f);
            var manager = PanelManager.Instance;
            foreach (var dialog in manager.MainPanel.activeDialogs.ToList()) dialog.Close();
            host.StepSeconds(0.5f);
            var panel = manager.QuestionPanel;
            var start = Stopwatch.GetTimestamp();
            panel.SetCourseParam(new CourseParam(SchoolCategory.Elementary, KanjiGradeManager.Instance.GetLetterGrade(kanji), CourseTypes.NORMAL, kanji, 1, 0));
            panel.Show();
            host.Step();
            host.Draw();
            if (round > 0) tap.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            while (panel.CurrentQuestionPlate == null)
            {
                start = Stopwatch.GetTimestamp();
                host.Step();
                host.Draw();
                if (panel.CurrentQuestionPlate != null && round > 0) firstQuestion.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            while (panel.CurrentFrame is not { IsDrawingEnabled: true }) host.Step();
            host.StepSeconds(0.2f);
            var checker = panel.CurrentFrame!.LetterPathChecker!;
            while (!checker.HasFinishedAllStrokes())
            {
                var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.075f);
                for (int i = 0; i < line.Count; i++)
                {
                    if (i == 0) host.PressWorld(line[0]);
                    else host.MoveWorld(line[i]);
                    start = Stopwatch.GetTimestamp();
                    host.Step();
                    host.Draw();
                    if (round > 0) writing.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                host.ReleaseWorld(line[^1]);
                host.Step();
            }
        }
        Console.WriteLine($"question panel: a course of {kanji}, {Width}x{Height}, raster, {Rounds - 1} measured rounds");
        Console.WriteLine($"  tap frame      (course handed over, panel starts to slide in, drawn)   median {at(tap, 0.5):F2} ms   max {at(tap, 1):F2} ms");
        Console.WriteLine($"  first question (loader, plate, first drawn frame after the slide)       median {at(firstQuestion, 0.5):F2} ms   max {at(firstQuestion, 1):F2} ms");
        Console.WriteLine($"  writing        frames {writing.Count,4}   median {at(writing, 0.5):F2} ms   p99 {at(writing, 0.99):F2} ms   max {at(writing, 1):F2} ms");
    }

    static void write(HeadlessHost host, LetterFrame frame)
    {
        var checker = frame.LetterPathChecker!;
        while (!checker.HasFinishedAllStrokes())
        {
            var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.075f);
            host.PressWorld(line[0]);
            host.Step();
            for (int i = 1; i < line.Count; i++)
            {
                host.MoveWorld(line[i]);
                host.Step();
            }
            host.ReleaseWorld(line[^1]);
            host.Step();
        }
    }

    static string? imageFolder;

    /// <summary>
    /// Steps and draws the frames; the motion starts in the first of them, as the game starts it
    /// during a frame. Given a folder, frames a quarter, half and three quarters in are saved there.
    /// </summary>
    static void time(HeadlessHost host, int frames, List<double>? into, Action? startMotion = null, string? images = null, string name = "")
    {
        int[] saved = [frames / 4, frames / 2, 3 * frames / 4];
        for (int i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            if (i == 0) startMotion?.Invoke();
            host.Step();
            host.Draw();
            into?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            int quarter = Array.IndexOf(saved, i) + 1;
            if (images != null && quarter > 0) host.SaveFrame(Path.Combine(images, $"{name}-{quarter * 25}.png"));
        }
    }

    static double at(List<double> times, double q)
    {
        if (times.Count == 0) return 0;
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * sorted.Count))];
    }
}
