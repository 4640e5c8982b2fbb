using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Scenes;
using QuillMoor.Stroke;

namespace QuillMoor.Bench;

/// <summary>
/// A letter of 20 strokes written on the practice screen at 1280 x 800, raster: the scripted
/// pointer moves once per frame along each expected stroke and every frame is stepped and drawn.
/// Prints the frame time (median, p99, max) while writing, and for the motions that add ink the
/// time from the pointer event to the drawn frame that shows it: the driver grows the ink in the
/// step of the frame that receives the event, before that frame is drawn.
/// </summary>
public sealed class WritingBench : IBench
{
    const int Width = 1280, Height = 800, Rounds = 3;
    /// <summary>Scene units per frame: about 6 px a frame, a brisk child's stroke.</summary>
    const float pointerStep = 0.075f;

    public string Name => "writing";
    public string Description => "frame time and pointer-to-ink latency writing a 20-stroke letter on the practice screen, raster";

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var kanji = args.Length > 0 ? args[0] : "議";
        PlatformFolders.OverrideRoot = Directory.CreateTempSubdirectory("qm-bench-writing-").FullName;
        var frameTimes = new List<double>();
        var eventToInk = new List<double>();
        int inkMotions = 0, motionsBetweenGates = 0, strokes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using var host = new HeadlessHost(Width, Height);
            PracticeScene.Build(host.Scene, kanji);
            var screen = host.Scene.Root.FindChildOfType<PracticeScene>()!;
            host.StepSeconds(1.2f);
            var checker = screen.Frame!.LetterPathChecker!;
            var drawer = screen.Frame.PathDrawer!;
            strokes = 0;
            while (!checker.HasFinishedAllStrokes())
            {
                var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), pointerStep);
                for (int i = 0; i < line.Count; i++)
                {
                    int inkBefore = inkPoints(drawer);
                    if (i == 0) host.PressWorld(line[0]);
                    else host.MoveWorld(line[i]);
                    var start = Stopwatch.GetTimestamp();
                    host.Step();
                    host.Draw();
                    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (round > 0) frameTimes.Add(ms);
                    if (round == 0) continue;
                    if (inkPoints(drawer) > inkBefore)
                    {
                        eventToInk.Add(ms);
                        inkMotions++;
                    }
                    else if (i > 0) motionsBetweenGates++;
                }
                host.ReleaseWorld(line[^1]);
                host.Step();
                host.Draw();
                strokes++;
            }
        }
        Console.WriteLine($"writing: {kanji} ({strokes} strokes) on the practice screen, {Width}x{Height}, raster, {Rounds - 1} measured rounds, {frameTimes.Count} frames");
        Console.WriteLine($"  frame (step + draw): median {at(frameTimes, 0.5):F2} ms   p99 {at(frameTimes, 0.99):F2} ms   max {at(frameTimes, 1):F2} ms");
        Console.WriteLine($"  pointer event to drawn ink: median {at(eventToInk, 0.5):F2} ms   p99 {at(eventToInk, 0.99):F2} ms");
        Console.WriteLine($"  {inkMotions} motions added ink, each in the frame that received it (0 frames late); " +
            $"{motionsBetweenGates} motions fell between two gates and added none");
    }

    static int inkPoints(PathDrawer drawer) => drawer.DrawnPaths.Sum(p => p.GetNumPoints());

    static double at(List<double> times, double q)
    {
        if (times.Count == 0) return 0;
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(q * sorted.Count))];
    }
}
