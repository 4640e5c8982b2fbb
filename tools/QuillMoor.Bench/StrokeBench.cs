/*
 * Times how long letters take to build and how long a pointer motion takes to judge, and prints
 * both to the console. Run first writes a temporary resource folder holding one made-up letter,
 * measures builds for the fixtures, that letter and the installed letters, then replays pointer
 * motions along the made-up letter's first stroke. The temporary folder is deleted when Run ends,
 * even if a measurement throws. Each build uses a new checker, so no state passes from one timed
 * build to the next through it.
 */
using System.Diagnostics;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Stroke;

namespace QuillMoor.Bench;

/// <summary>
/// Letter building (parse and build every stroke judge with its gates) and the judge's per-motion work
/// (adjustment, off-path test, gate crossing), on the test fixtures, a synthetic letter of 20 entries
/// of 60 centre points, and every letter under resources/LetterPaths when there are any.
/// </summary>
public sealed class StrokeBench : IBench
{
    /// <summary>
    /// Shared by the timed builds, the rebuild of the worst letter and the motion test, so their
    /// letters are all built at the same size.
    /// </summary>
    const float frameWidth = 4.7f;

    public string Name => "stroke";
    public string Description => "letter building and per-motion cost of the stroke judges";

    /// <summary>
    /// The smallest frame a checker can be given, so letters build without a scene or a screen.
    /// </summary>
    sealed record Frame(Vector3 DrawingModePosition, float FrameWidth, string LetterToDraw) : ILetterFrame;

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var synthetic = SyntheticLetters.Write();
        try
        {
            var fixtures = new ResourceLoader(Path.Combine(solutionRoot(), "tests", "QuillMoor.Tests", "Fixtures", "Stroke"));
            string[] fixtureLetters = ["一", "十", "丁", "ト", "リ", "亅", "ノ", "コ", "丄", "ニ"];
            report("fixture letters", measureBuilds(fixtures, fixtureLetters, 200));
            report("20 entries x 60 points", measureBuilds(synthetic, [SyntheticLetters.LetterName], 200));
            measureMotion(synthetic);
            var all = ResourceLoader.Default.List("LetterPaths");
            if (all.Count == 0) Console.WriteLine("resources/LetterPaths is empty: no whole-set figures");
            else report($"all {all.Count} letters", measureBuilds(ResourceLoader.Default, all, 3));
        }
        finally
        {
            Directory.Delete(synthetic.Root, true);
        }
    }

    /// <summary>
    /// Best holds only letters that built at least once, so it can be empty; EntriesOfWorst is then
    /// 0. FirstError is empty when the warm up logged no error.
    /// </summary>
    sealed record Builds(Dictionary<string, double> Best, int Failed, int EntriesOfWorst, string FirstError);

    /// <summary>Per letter, the best of the rounds (in ms); letters that fail to load are counted apart.</summary>
    static Builds measureBuilds(ResourceLoader resources, IReadOnlyList<string> letters, int rounds)
    {
        var best = new Dictionary<string, double>();
        int failed = 0;
        string firstError = "";
        // The capture is disposed before the timed rounds start, so its cost stays out of the
        // figures. Only the warm up supplies the error text that report prints.
        using (var log = new LogCapture())
        {
            foreach (var letter in letters) build(resources, letter); // warm up
            firstError = log.Lines.FirstOrDefault(l => l.Level == LogLevel.Error).Message ?? "";
        }
        // Each round goes through the whole list, which spreads a letter's samples over time.
        // Taking their minimum drops rounds slowed by a collection or by other processes.
        for (int round = 0; round < rounds; round++)
        {
            foreach (var letter in letters)
            {
                var watch = Stopwatch.StartNew();
                bool ok = build(resources, letter);
                double ms = watch.Elapsed.TotalMilliseconds;
                // Refusals are counted in the first round only, so a letter refused in all 200
                // rounds adds 1 and not 200. The time of a failed build is dropped.
                if (!ok) { if (round == 0) failed++; continue; }
                best[letter] = best.TryGetValue(letter, out var b) ? Math.Min(b, ms) : ms;
            }
        }
        int entriesOfWorst = 0;
        if (best.Count > 0)
        {
            // The slowest letter is built once more, outside the timing, just to read how many
            // stroke checkers it has.
            var worst = best.MaxBy(b => b.Value).Key;
            var checker = new LetterPathChecker { Resources = resources, LetterFrame = new Frame(Vector3.Zero, frameWidth, worst) };
            checker.SetLetter(worst);
            entriesOfWorst = checker.StrokePathCheckers.Count;
        }
        return new Builds(best, failed, entriesOfWorst, firstError);
    }

    static bool build(ResourceLoader resources, string letter) =>
        new LetterPathChecker { Resources = resources, LetterFrame = new Frame(Vector3.Zero, frameWidth, letter) }.SetLetter(letter);

    static void report(string what, Builds result)
    {
        // Sorted ascending, so the last value is the worst. With an even count the median is the
        // upper of the two middle values: 10 letters give index 5, the sixth.
        var t = result.Best.Values.Order().ToList();
        if (t.Count == 0) { Console.WriteLine($"{what}: nothing built ({result.Failed} refused)"); return; }
        var worst = result.Best.MaxBy(b => b.Value).Key;
        Console.WriteLine($"build, {what}: median {t[t.Count / 2]:F3} ms, worst {t[^1]:F3} ms ({worst}, {result.EntriesOfWorst} entries)" +
            (result.Failed > 0 ? $", {result.Failed} refused" : ""));
        if (result.FirstError != "") Console.WriteLine($"  first error logged: {result.FirstError}");
    }

    /// <summary>Pointer motions of 0.05 scene units along the first 60-point stroke, with the calls the input driver makes per motion.</summary>
    static void measureMotion(ResourceLoader resources)
    {
        var letter = new LetterPathChecker { Resources = resources, LetterFrame = new Frame(Vector3.Zero, frameWidth, SyntheticLetters.LetterName) };
        letter.SetLetter(SyntheticLetters.LetterName);
        letter.SetPosAdjustRatio(0.5f);
        var stroke = letter.StrokePathCheckers[0];
        var pen = new List<Vector2>();
        for (int i = 1; i < stroke.GetNumPathCenter(); i++)
        {
            var a = stroke.GetPathCenter(i - 1, true);
            var b = stroke.GetPathCenter(i, true);
            // The cast rounds down, so steps come out at 0.05 or slightly more: a length of 0.23
            // gives 4 steps of 0.0575. At least one step keeps a segment shorter than 0.05 from
            // vanishing. The small offset added below keeps the pen off the centre line.
            int steps = Math.Max(1, (int)((b - a).Length() / 0.05f));
            for (int k = 0; k < steps; k++) pen.Add(Vector2.Lerp(a, b, (float)k / steps) + new Vector2(0.02f, -0.01f));
        }
        int passes = 2000, motions = 0, crossings = 0;
        var watch = new Stopwatch();
        for (int pass = 0; pass < passes; pass++)
        {
            // Every pass writes the same stroke again, so its gates must be reset first. This
            // happens while the watch is stopped and is not part of the figure.
            letter.ResetGatesInCurrentStroke();
            watch.Start();
            var last = letter.GetAdjustedMousePos(pen[0], false);
            for (int i = 1; i < pen.Count; i++)
            {
                // One motion can cross several gates, so the crossing test below repeats until it
                // returns false. The off-path answer is dropped, as only its cost matters here.
                var adjusted = letter.GetAdjustedMousePos(pen[i], false);
                letter.IsOutOfAcceptablePath(adjusted, out _);
                while (letter.CheckGateIntersection(last, adjusted, out _, out _, out _, out _)) crossings++;
                // The next motion starts where this one ended, so the tested path has no holes a
                // gate could slip through.
                last = adjusted;
                motions++;
            }
            watch.Stop();
        }
        // Milliseconds times 1000 over all motions gives microseconds for one. Each pass adds
        // pen.Count - 1 motions, so that division is exact.
        Console.WriteLine($"motion, {stroke.Gates.Count} gates: {watch.Elapsed.TotalMilliseconds * 1000 / motions:F2} us per motion " +
            $"({motions / passes} motions and {crossings / passes} gate crossings per stroke)");
    }

    /// <summary>
    /// Climbs from the program's own folder, so the fixtures are found whatever the build output's
    /// depth. Without a solution file above it, the current directory is used.
    /// </summary>
    static string solutionRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (dir.GetFiles("QuillMoor.sln").Length > 0) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>A temporary resource folder with one letter of 20 entries, each its own 60-point curved stroke.</summary>
    static class SyntheticLetters
    {
        public const string LetterName = "synthetic";

        public static ResourceLoader Write()
        {
            // The process id keeps two benches running at once out of each other's folder.
            var root = Path.Combine(Path.GetTempPath(), "quillmoor-stroke-bench-" + Environment.ProcessId);
            Directory.CreateDirectory(Path.Combine(root, "LetterPaths", "Strokes"));
            var entries = new List<StrokePathEntry>();
            for (int e = 0; e < 20; e++)
            {
                var name = $"curve_{e:D2}";
                // x runs from -3000 to 2900 in steps of 100. Adding e to the angle gives every
                // stroke a different curve.
                var center = Enumerable.Range(0, 60).Select(i => new Vector2(-3000 + 100 * i, 300 * MathF.Sin(i * 0.05f + e))).ToList();
                var shape = new StrokePathData { Center = center, Contour = ribbon(center, 200) };
                File.WriteAllText(Path.Combine(root, "LetterPaths", "Strokes", name), LetterFileJson.Write(shape));
                // Offsets spread the strokes evenly from -3800 to 3800. The rotation cycles
                // through 0, 30, 60 and 90: entry 5 gets 5 % 4 * 30 = 30.
                var entry = new StrokePathEntry
                {
                    Name = name,
                    Offset = new Vector2(0, -3800 + 400 * e),
                    Scale = Vector2.One,
                    Rotation = e % 4 * 30,
                };
                // The first entry has none before it, so only entries 1 to 19 get an alignment
                // target.
                if (e > 0) entry.AlignTo.Add(new AlignmentTarget { StrokeOffset = -1, Start = true, End = true });
                entries.Add(entry);
            }
            var letter = new LetterPathData { Name = LetterName, Corner = new Vector2(5000, 5000), StrokeEntries = entries };
            File.WriteAllText(Path.Combine(root, "LetterPaths", LetterName), LetterFileJson.Write(letter));
            return new ResourceLoader(root);
        }

        /// <summary>
        /// Builds a closed outline at distance half on both sides of the centre line: 60 centre
        /// points give 120 outline points.
        /// </summary>
        static List<Vector2> ribbon(List<Vector2> center, float half)
        {
            var left = new List<Vector2>();
            var right = new List<Vector2>();
            for (int i = 0; i < center.Count; i++)
            {
                // The direction runs from the previous point to the next; at either end the
                // clamped index makes it one-sided. The two points must differ, since normalizing
                // a zero vector gives NaN.
                var d = Vector2.Normalize(center[Math.Min(i + 1, center.Count - 1)] - center[Math.Max(i - 1, 0)]);
                // A quarter turn of the direction: (1, 0) with half 200 gives (0, 200).
                var n = new Vector2(-d.Y, d.X) * half;
                left.Add(center[i] + n);
                right.Add(center[i] - n);
            }
            // The right side is walked backwards so the outline goes round once instead of
            // crossing itself.
            right.Reverse();
            return [.. left, .. right];
        }
    }
}
