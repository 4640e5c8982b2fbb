using System.Collections.Concurrent;
using QuillMoor.Engine;
using QuillMoor.Tests.Driver;
using QuillMoor.Progress;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Data;

/// <summary>
/// Writes every committed letter through a letter frame's input driver on the hard level, once
/// for all the letter checks, letters side by side and without rendering: forwards stroke by
/// stroke (each counted stroke first tried backwards, which must be refused), and on a fresh frame
/// the second stroke first.
/// </summary>
public sealed class LetterCheckFixture
{
    public sealed record LetterResult(
        string Letter,
        bool Loaded,
        string? WriteThroughFailure,
        int Misses,
        List<string> BackwardsAccepted,
        PenOutcome? SecondFirst,
        bool SecondFirstHinted);

    public readonly ResourceLoader Resources = new(RepoFolders.Resources);
    public readonly List<string> Letters;
    public readonly ConcurrentDictionary<string, LetterResult> Results = new();

    public LetterCheckFixture()
    {
        var table = Json.Parse<KanjiGradeTable>(Resources.LoadText("Questions/kanji_grade")!, "grades")!;
        Letters = table.KanjiGradeEntries.SelectMany(e => System.Globalization.StringInfo.GetTextElementEnumerator(e.Letters).AsStrings()).ToList();
        // Frames ask the scene's settings for the layout; make that store once, before the letters run side by side.
        _ = SettingManager.Instance.GetValue("LAYOUT_MODE");
        Parallel.ForEach(Letters, letter => Results[letter] = check(letter));
    }

    /// <summary>The letter in a frame in drawing mode, with its driver set up on the hard level.</summary>
    internal DriverWorld Open(string letter) => new(letter, letters: Resources);

    public LetterPathChecker Load(string letter) => Open(letter).Checker;

    LetterResult check(string letter)
    {
        var world = Open(letter);
        var judge = world.Checker;
        if (judge.StrokePathCheckers.Count == 0) return new LetterResult(letter, false, "not loaded", 0, [], null, false);
        var pen = new DriverPen(world.Drawer);
        var failure = pen.WriteThrough();
        if (failure == null && world.Drawn.Count != 1) failure = "the letter was never reported as drawn";
        var backwardsAccepted = new List<string>();
        writeBackwardsFirst(Open(letter), backwardsAccepted);

        PenOutcome? secondFirst = null;
        bool hinted = false;
        if (judge.GetKakuIndexFromStrokeInex(judge.StrokePathCheckers.Count - 1) >= 1)
        {
            var fresh = Open(letter);
            int second = Enumerable.Range(0, fresh.Checker.StrokePathCheckers.Count).First(i => fresh.Checker.GetKakuIndexFromStrokeInex(i) == 1);
            secondFirst = new DriverPen(fresh.Drawer).WriteLine(ReferenceTouches.KakuLineFrom(fresh.Checker, second));
            hinted = fresh.Panel.HintKeys.Contains("NEXT_STROKE_IS_HERE");
        }
        if (failure == null && pen.EarlyTurns > 0) failure = $"{pen.EarlyTurns} turn(s) into a connected entry far from the corner";
        return new LetterResult(letter, true, failure, world.Drawer.MissedScore, backwardsAccepted, secondFirst, hinted);
    }

    /// <summary>
    /// Each counted stroke is first written tail to head, then along its reference; a backwards
    /// stroke that is accepted is listed (the letter has then moved on, so the walk stops there).
    /// </summary>
    static void writeBackwardsFirst(DriverWorld world, List<string> accepted)
    {
        var pen = new DriverPen(world.Drawer);
        for (int kaku = 1; ; kaku++)
        {
            int first = world.Checker.GetCurrentStrokeInex();
            var line = pen.NextLine();
            if (pen.WriteLine(Enumerable.Reverse(line).ToList()) == PenOutcome.Accepted)
            {
                accepted.Add($"{world.Frame.LetterToDraw} stroke {kaku} ({entriesInKaku(world.Checker, first)} entries)");
                return;
            }
            if (pen.WriteLine(line) != PenOutcome.Accepted || world.Checker.HasFinishedAllStrokes()) return;
        }
    }

    static int entriesInKaku(LetterPathChecker judge, int entry_index)
    {
        int count = 1;
        for (int i = entry_index; i + 1 < judge.StrokePathCheckers.Count && judge.StrokePathCheckers[i].IsConnectedToNextStroke(); i++) count++;
        return count;
    }
}

static class TextElements
{
    public static IEnumerable<string> AsStrings(this System.Globalization.TextElementEnumerator e)
    {
        while (e.MoveNext()) yield return (string)e.Current;
    }
}
