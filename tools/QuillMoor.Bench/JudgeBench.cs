/*
 * Measures how often simulated handwriting gets the right verdict. Run picks the letters, builds a
 * shared pool of strokes and spreads the letters over worker threads, where writeHonest and
 * writeWrong write each class into letter worlds of their own. Outcomes meet in tallies and
 * failures, concurrent collections that report reads once the workers are done. Each trial's
 * random generator is seeded by hash from seed, letter, class and variant, so the thread a letter
 * lands on does not change its strokes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// The judging lab: every letter written through the letter frame's input step and the driver,
/// on every difficulty, in honest variants (a letter should be accepted with no miss), written from
/// our reference lines or by a second hand, and wrong strokes (each should be refused). Prints acceptance and refusal per class and difficulty, why
/// honest letters failed, the worst letters, and last a one-line summary to compare runs by.
/// Options: --sample N (every Nth letter), --letters 日目, --variants V (per honest class,
/// default 2), --threads T, --seed S, --detail (every failure, with the stroke it failed on).
/// </summary>
public sealed class JudgeBench : IBench
{
    /// <summary>
    /// The order is relied on: report prints its columns as easy, medium, hard, and the stroke pool
    /// is built with index 2.
    /// </summary>
    static readonly string[] difficulties = ["DIFFICULTY_EASY", "DIFFICULTY_MEDIUM", "DIFFICULTY_HARD"];

    public string Name => "judge";
    public string Description => "judging lab: honest and wrong handwriting on every letter and difficulty";

    /// <summary>
    /// Counts for one class on one difficulty. Total counts letters for honest classes but single
    /// strokes for wrong ones, and Good counts the desired verdict: accepted for honest, refused
    /// for wrong. Both are fields because Interlocked.Increment needs a ref to them.
    /// </summary>
    sealed class Tally
    {
        public int Total, Good;
        public readonly ConcurrentDictionary<string, int> Reasons = new();
    }

    sealed record Failure(string Letter, string Class, string Difficulty, string What);

    /// <summary>
    /// Keyed by class name alone, with no mark of its group, so a name used in two groups would
    /// merge their counts.
    /// </summary>
    readonly ConcurrentDictionary<(string Class, string Difficulty), Tally> tallies = new();
    readonly ConcurrentBag<Failure> failures = new();
    /// <summary>
    /// Set before the workers start and only read by them.
    /// </summary>
    bool detail;

    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        detail = args.Contains("--detail");
        int sample = intOption(args, "--sample", 1), variants = intOption(args, "--variants", 2);
        int threads = intOption(args, "--threads", Math.Max(1, Environment.ProcessorCount / 2)), seed = intOption(args, "--seed", 1);
        // A --letters choice takes precedence over --sample. With --sample 3 the letters at
        // positions 0, 3, 6 and so on are kept.
        var letters = option(args, "--letters") is { } chosen ? textElements(chosen) : allLetters().Where((_, i) => i % sample == 0).ToList();
        // Frames read the layout from the scene's settings: make that store before letters run side by side.
        _ = SettingManager.Instance.GetValue("LAYOUT_MODE");
        // The radical lookup is likewise used once on this thread before the workers reach it
        // through radicalStrokes.
        _ = BushuManager.Instance.GetBushu("一");
        var watch = Stopwatch.StartNew();
        // The pool takes every 7th letter of the full table, whatever --letters or --sample chose,
        // so a letter run alone draws on the same foreign strokes as in a full run. Letters that
        // do not load yield no lines and are dropped, which leaves each pool entry with at least
        // one stroke.
        var pool = allLetters().Where((_, i) => i % 7 == 0).Select(l => childLines(new JudgeLabWorld(l, difficulties[2]))).Where(l => l.Count > 0).ToList();
        Parallel.ForEach(letters, new ParallelOptions { MaxDegreeOfParallelism = threads }, letter =>
        {
            foreach (var difficulty in difficulties)
            {
                // The difficulty is left out of the hash, so a given letter, class and variant
                // starts from the same random sequence on all three, and the columns can be
                // compared.
                foreach (var c in JudgeLabVariants.HonestClasses.Concat(JudgeLabSecondHand.Classes))
                    for (int v = 0; v < variants; v++) writeHonest(letter, difficulty, c, new Random(hash(seed, letter, c, v)));
                foreach (var c in JudgeLabVariants.WrongClasses) writeWrong(letter, difficulty, c, new Random(hash(seed, letter, c, 0)), pool);
            }
        });
        report(letters.Count, variants, seed, watch.Elapsed);
        // The bag has no useful order after a parallel run, so the failures are sorted before
        // printing.
        if (args.Contains("--detail"))
            foreach (var f in failures.OrderBy(f => f.Letter, StringComparer.Ordinal).ThenBy(f => f.Class).ThenBy(f => f.Difficulty))
                Console.WriteLine($"  {f.Letter} {f.Class} {f.Difficulty}: {f.What}");
    }

    /// <summary>The counted strokes of a fresh letter, as placed before any writing: the child's own letter starts from these.</summary>
    static List<List<Vector2>> childLines(JudgeLabWorld world) =>
        world.Loaded ? world.KakuFirstEntries().Select(e => ReferenceTouches.KakuLineFrom(world.Checker, e)).ToList() : [];

    /// <summary>Per counted stroke, the lengths of its first and last entries and whether the last is a hook.</summary>
    static List<JudgeLabVariants.StrokeEnds> strokeEnds(JudgeLabWorld world)
    {
        var strokes = world.Checker.StrokePathCheckers;
        float length(StrokePathChecker s) => PathShape.ArcLength(Enumerable.Range(0, s.GetNumPathCenter()).Select(i => s.GetPathCenter(i, false)).ToList());
        return world.KakuFirstEntries().Select(first =>
        {
            // One counted stroke can span several consecutive entries. If entry 3 is connected to
            // 4 and 4 is not connected on, first is 3 and last becomes 4; a stroke of a single
            // entry has first equal to last, and both lengths are then the same.
            int last = first;
            while (last + 1 < strokes.Count && strokes[last].IsConnectedToNextStroke()) last++;
            return new JudgeLabVariants.StrokeEnds(length(strokes[first]), length(strokes[last]), strokes[last].IsStrokeHane);
        }).ToList();
    }

    /// <summary>Per counted stroke, the centre line of each of its entries as placed before any writing, and the entry's kind.</summary>
    static List<JudgeLabSecondHand.Stroke> strokeSketches(JudgeLabWorld world)
    {
        var strokes = world.Checker.StrokePathCheckers;
        return world.KakuFirstEntries().Select(first =>
        {
            var entries = new List<List<Vector2>>();
            var kinds = new List<string>();
            // Collects entries up to and including the first one that is not connected to its
            // successor, so Entries and Kinds stay parallel lists with at least one item.
            for (int i = first; i < strokes.Count; i++)
            {
                var s = strokes[i];
                entries.Add(Enumerable.Range(0, s.GetNumPathCenter()).Select(k => s.GetPathCenter(k, true) + s.RelocationOffset).ToList());
                kinds.Add(entryKind(s.StrokePathName));
                if (!s.IsConnectedToNextStroke()) break;
            }
            return new JudgeLabSecondHand.Stroke(entries, kinds);
        }).ToList();
    }

    /// <summary>"065e5_02_1_tate" is a tate; "..._naname_left_cont" a naname_left_cont.</summary>
    static string entryKind(string entry_name)
    {
        // The first three parts are dropped and the rest rejoined, which keeps kinds that contain
        // underscores whole. A name of three parts or fewer is returned unchanged.
        var parts = entry_name.Split('_');
        return parts.Length > 3 ? string.Join('_', parts.Skip(3)) : entry_name;
    }

    /// <summary>The counted strokes (from 0) of the letter's radical.</summary>
    static HashSet<int> radicalStrokes(string letter) =>
        BushuManager.Instance.GetBushu(letter)?.KakuEntries.Select(k => k.k - 1).ToHashSet() ?? [];

    /// <summary>The pointer positions of each counted stroke of the letter as the honest class writes it.</summary>
    static List<List<Vector2>> honestTouches(JudgeLabWorld world, string letter, string variant_class, Random rng)
    {
        // Both branches work out the whole letter from the strokes' places before writing, so the
        // caller must pass a world in which nothing has been written yet.
        if (JudgeLabSecondHand.Classes.Contains(variant_class))
            return JudgeLabSecondHand.Write(variant_class, rng, strokeSketches(world), radicalStrokes(letter), world.Center, world.Width);
        var child = JudgeLabVariants.MakeHonest(variant_class, rng, childLines(world), strokeEnds(world), world.Center, world.Width);
        return child.Lines.Select(l => JudgeLabVariants.Sample(l, child.Step, child.Noise, rng)).ToList();
    }

    /// <summary>
    /// One trial is a whole letter: it counts as good only if each stroke is accepted at the first
    /// try and the world then reports the letter as drawn. Writing stops at the first refusal, so a
    /// letter adds at most one reason and one failure per trial.
    /// </summary>
    void writeHonest(string letter, string difficulty, string variant_class, Random rng)
    {
        var world = new JudgeLabWorld(letter, difficulty);
        if (!world.Loaded) return;
        var touches = honestTouches(world, letter, variant_class, rng);
        string? what = null;
        for (int k = 0; k < touches.Count && what == null; k++)
        {
            var touch = world.Write(touches[k]);
            if (!touch.Accepted) what = $"stroke {k + 1}: {touch.Why}" + (detail ? $" [{touch.FailedAt}]" : "");
        }
        if (what == null && !world.LetterDrawn) what = "never reported as drawn";
        var tally = tallies.GetOrAdd((variant_class, difficulty), _ => new Tally());
        Interlocked.Increment(ref tally.Total);
        if (what == null) { Interlocked.Increment(ref tally.Good); return; }
        // Cuts off the stroke number so that equal reasons add up across strokes: "stroke 3: X" is
        // counted under "X". With --detail the bracketed text stays in the key and splits the
        // counts further.
        tally.Reasons.AddOrUpdate(what[(what.IndexOf(':') + 2)..], 1, (_, n) => n + 1);
        failures.Add(new Failure(letter, variant_class, difficulty, what));
    }

    /// <summary>
    /// Before each counted stroke a wrong one of the class is written; a refused wrong stroke is
    /// followed by the right one, an accepted one by a fresh letter written up to where it was.
    /// </summary>
    void writeWrong(string letter, string difficulty, string variant_class, Random rng, IReadOnlyList<List<List<Vector2>>> pool)
    {
        var world = new JudgeLabWorld(letter, difficulty);
        if (!world.Loaded) return;
        // These indexes are taken once and also used on the fresh worlds made below, which relies
        // on the same letter and difficulty giving the same entries.
        var firsts = world.KakuFirstEntries();
        var tally = tallies.GetOrAdd((variant_class, difficulty), _ => new Tally());
        float F = world.Width;
        for (int k = 0; k < firsts.Count; k++)
        {
            // Read from the current world each time round, so it is stroke k only because the k
            // strokes before it have been accepted.
            var expected = ReferenceTouches.NextKakuLine(world.Checker);
            // A null means there is no trial for this stroke, and only the right stroke is
            // written. "next stroke first" has none for the last stroke, so a letter of 5 strokes
            // gives 4 trials.
            List<Vector2>? wrong = variant_class switch
            {
                "reversed" => JudgeLabVariants.Reversed(expected),
                "next stroke first" => k + 1 < firsts.Count ? ReferenceTouches.KakuLineFrom(world.Checker, firsts[k + 1]) : null,
                "another letter's stroke" => JudgeLabVariants.AnotherLettersStroke(rng, pool, expected, F),
                _ => JudgeLabVariants.Scribble(rng, expected, F),
            };
            if (wrong != null)
            {
                var touch = world.Write(ReferenceTouches.Walk(wrong, 0.03f));
                Interlocked.Increment(ref tally.Total);
                if (!touch.Accepted)
                {
                    Interlocked.Increment(ref tally.Good);
                    // A refusal for any reason counts as good; those that name the order as the
                    // reason are also counted apart, for their own line in the report.
                    if (variant_class == "next stroke first" && touch.Why == nameof(RefusalReason.WrongOrder))
                        tally.Reasons.AddOrUpdate(nameof(RefusalReason.WrongOrder), 1, (_, n) => n + 1);
                }
                else
                {
                    failures.Add(new Failure(letter, variant_class, difficulty, $"stroke {k + 1}" + (detail
                        ? $" (length {PathShape.ArcLength(wrong) / F:F2} for {PathShape.ArcLength(expected) / F:F2}, ends {Vector2.Distance(wrong[^1], expected[^1]) / F:F2} apart)"
                        : "")));
                    // The accepted wrong stroke has taken the place of stroke k, so the letter is
                    // rebuilt: for k = 2, strokes 0 and 1 are written again, and the line after
                    // this block writes stroke 2.
                    world = new JudgeLabWorld(letter, difficulty);
                    for (int j = 0; j < k; j++)
                        if (!world.WriteReference().Accepted) return;
                }
            }
            // The next round needs this stroke in place. If the reference stroke itself is
            // refused, the rest of the letter is left out, while trials already counted stay in
            // the tally.
            if (!world.WriteReference().Accepted) return;
        }
    }

    /// <summary>
    /// Must run after the workers have finished, since it reads the plain counters without
    /// synchronisation.
    /// </summary>
    void report(int letterCount, int variants, int seed, TimeSpan elapsed)
    {
        Console.WriteLine($"judge lab: {letterCount} letters, {variants} variant(s) per honest class, seed {seed}, {elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"{"",-34}{"easy",10}{"medium",10}{"hard",10}");
        var summary = new List<string>();
        foreach (var (title, classes, all) in new[]
        {
            ("honest: letters accepted with no miss", JudgeLabVariants.HonestClasses, "all honest"),
            ("second hand: letters accepted with no miss", JudgeLabSecondHand.Classes, "all second-hand"),
            ("wrong: strokes refused", JudgeLabVariants.WrongClasses, "all wrong"),
        })
        {
            Console.WriteLine(title);
            foreach (var c in classes) Console.WriteLine(row("  " + c, difficulties.Select(d => tallies.GetValueOrDefault((c, d))).ToList()));
            // Adds up the counts rather than averaging the percentages, so larger classes weigh
            // more: 90 of 100 and 10 of 20 give 83.3 %, not 70 %. Classes without a tally are
            // skipped.
            var totals = difficulties.Select(d => classes.Select(c => tallies.GetValueOrDefault((c, d))).Where(t => t != null)
                .Aggregate(new Tally(), (a, t) => { a.Total += t!.Total; a.Good += t.Good; return a; })).ToList();
            Console.WriteLine(row("  " + all, totals.Cast<Tally?>().ToList()));
            // Takes the second word of the total's label, which is why "second-hand" is hyphenated
            // there.
            summary.Add($"{all.Split(' ')[1]} {string.Join("/", totals.Select(t => percent(t).ToString("F1", CultureInfo.InvariantCulture)))}");
        }
        Console.WriteLine("why honest letters failed (hard):");
        foreach (var c in JudgeLabVariants.HonestClasses.Concat(JudgeLabSecondHand.Classes))
        {
            var reasons = tallies.GetValueOrDefault((c, "DIFFICULTY_HARD"))?.Reasons.OrderByDescending(r => r.Value).Take(5).Select(r => $"{r.Key} {r.Value}");
            if (reasons != null && reasons.Any()) Console.WriteLine($"  {c}: {string.Join(", ", reasons)}");
        }
        var nextFirst = difficulties.Select(d => tallies.GetValueOrDefault(("next stroke first", d))?.Reasons.GetValueOrDefault(nameof(RefusalReason.WrongOrder)) ?? 0);
        Console.WriteLine($"next stroke first refused as written out of order (easy/medium/hard): {string.Join("/", nextFirst)}");
        foreach (var (kind, classes) in new[] { ("honest", JudgeLabVariants.HonestClasses), ("second hand", JudgeLabSecondHand.Classes), ("wrong", JudgeLabVariants.WrongClasses) })
        {
            // Failures are counted over all classes of the group and all difficulties, and ties
            // are ordered by letter. In the wrong group one letter can fail once per stroke, so
            // letters with many strokes have more chances to appear.
            var worst = failures.Where(f => classes.Contains(f.Class)).GroupBy(f => f.Letter).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).Take(20)
                .Select(g => $"{g.Key} {g.Count()} ({g.First().Class}, {g.First().What})");
            Console.WriteLine($"worst letters, {kind}: {string.Join("; ", worst)}");
        }
        Console.WriteLine($"summary: {string.Join("  ", summary)}  (% easy/medium/hard, {letterCount} letters)");
    }

    /// <summary>
    /// Each cell is 10 characters wide, 9 for the number and 1 for the percent sign, to line up
    /// with the header. A class with no trials shows a dash, to tell it from a true 0 %.
    /// </summary>
    static string row(string name, IReadOnlyList<Tally?> cells) =>
        $"{name,-34}" + string.Concat(cells.Select(t => t == null || t.Total == 0 ? $"{"-",10}" : $"{percent(t),9:F1}%")) +
        $"   (n {string.Join("/", cells.Select(t => t?.Total ?? 0))})";

    /// <summary>
    /// The zero check keeps an empty total from becoming NaN in the summary line, which does not go
    /// through row's dash.
    /// </summary>
    static double percent(Tally t) => t.Total == 0 ? 0 : 100.0 * t.Good / t.Total;

    /// <summary>
    /// The letters come in table order, which makes the picks by position repeatable from run to
    /// run.
    /// </summary>
    static List<string> allLetters()
    {
        var table = Json.Parse<KanjiGradeTable>(ResourceLoader.Default.LoadText("Questions/kanji_grade")!, "grades")!;
        return table.KanjiGradeEntries.SelectMany(e => textElements(e.Letters)).ToList();
    }

    /// <summary>
    /// Splits by text element rather than by char, so a letter stored as a surrogate pair stays one
    /// letter instead of two broken halves.
    /// </summary>
    static List<string> textElements(string text)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }

    /// <summary>
    /// An FNV-1a style hash over the UTF-16 units, used because string.GetHashCode differs between
    /// processes and would make runs impossible to repeat. The separators keep neighbouring fields
    /// apart, the multiplication relies on wrapping at 32 bits, and the mask clears the top bit so
    /// the seed is never negative.
    /// </summary>
    static int hash(int seed, string letter, string variant_class, int v)
    {
        uint h = 2166136261;
        foreach (char ch in $"{seed}|{letter}|{variant_class}|{v}") h = (h ^ ch) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>
    /// Gives the argument after the first occurrence of name, or null when name is absent or is the
    /// last argument.
    /// </summary>
    static string? option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Missing, unreadable, zero and negative values all give the fallback, so "--sample 0" means 1
    /// and the modulo in Run never divides by zero.
    /// </summary>
    static int intOption(string[] args, string name, int fallback) =>
        int.TryParse(option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
