using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Tests.Driver;
using Xunit.Abstractions;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Data;

/// <summary>The checks that prove the committed letters work with the judges, over all 1,026 kanji.</summary>
public class LetterCheckTests(LetterCheckFixture fixture, ITestOutputHelper output) : IClassFixture<LetterCheckFixture>
{
    [Fact]
    public void EveryLetterLoadsIntoTheFrameAndKeepsTheFileInvariants()
    {
        Assert.Equal(1026, fixture.Letters.Count);
        var broken = new List<string>();
        foreach (var letter in fixture.Letters)
        {
            if (!fixture.Results[letter].Loaded) { broken.Add($"{letter}: not loaded"); continue; }
            var data = LetterFileJson.ParseLetter(fixture.Resources.LoadText("LetterPaths/" + letter)!, letter)!;
            for (int i = 0; i < data.StrokeEntries.Count; i++)
            {
                var e = data.StrokeEntries[i];
                var shape = LetterFileJson.ParseStroke(fixture.Resources.LoadText("LetterPaths/Strokes/" + e.Name)!, e.Name)!;
                if (shape.Center.Count < 5) broken.Add($"{letter}[{i}]: {shape.Center.Count} centre points");
                if (i > 0 && !e.AlignTo.Any(a => a.Start || a.Middle || a.End)) broken.Add($"{letter}[{i}]: no alignment target");
                foreach (var offset in e.AlignTo.Select(a => a.StrokeOffset).Concat(e.LenRef.Concat(e.StartBorder).Concat(e.EndBorder).Select(r => r.StrokeOffset)))
                    if (offset >= 0 || i + offset < 0) broken.Add($"{letter}[{i}]: offset {offset} is not an earlier entry");
                foreach (var (list, name) in new[] { (e.LenRef, "LenRef"), (e.StartBorder, "StartBorder"), (e.EndBorder, "EndBorder") })
                    if (list.Count > 0 && (list.Count(r => r.Type == "start") != 1 || list.Count(r => r.Type == "end") != 1 || list.Any(r => r.Ref is not ("head" or "tail"))))
                        broken.Add($"{letter}[{i}]: {name} is not one start and one end");
                if (e.IsSkippable || e.CanBeConnectedToPrev) broken.Add($"{letter}[{i}]: skippable or optionally connected");
                if (i == 0 && e.IsConnectedToPrev) broken.Add($"{letter}[0]: connected to nothing");
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    /// <summary>Every gate's pen probe meets the outline on both sides, at a width no wider than the brush.</summary>
    [Fact]
    public void EveryGateFindsTheBrushWidthInTheOutline()
    {
        // The widest outline is a swollen dot, 7.2 KanjiVG units (0.31 in a frame 4.7 wide); a probe
        // on a curve sees it a little obliquely. Wider means the probe ran into another arm of the stroke.
        const float widestBrush = 0.42f;
        var bad = new List<string>();
        foreach (var letter in fixture.Letters)
        {
            var judge = fixture.Load(letter);
            foreach (var stroke in judge.StrokePathCheckers)
                foreach (var gate in stroke.Gates.Where(g => !g.IsExtended))
                    if (gate.PenWidth <= 0 || gate.PenWidth > widestBrush)
                    {
                        bad.Add($"{letter} {stroke.StrokePathName}: {gate.PenWidth}");
                        break;
                    }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void EveryLetterWrittenAlongItsReferenceIsAcceptedWithoutAMiss()
    {
        var failed = fixture.Results.Values.Where(r => r.WriteThroughFailure != null || r.Misses > 0)
            .OrderBy(r => r.Letter, StringComparer.Ordinal).Select(r => $"{r.Letter}: {r.WriteThroughFailure} misses {r.Misses}").ToList();
        output.WriteLine($"write-through: {fixture.Letters.Count - failed.Count} of {fixture.Letters.Count} letters pass");
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    /// <summary>
    /// Every stroke written backwards is refused, chains of entries (a zigzag, a V) too: the pen
    /// must follow the stroke's line its own way. The second stroke written first is refused, the
    /// twists of 糸 too, whose first two strokes start together and run alike.
    /// </summary>
    [Fact]
    public void BackwardsStrokesAndTheSecondStrokeFirstAreRefused()
    {
        var backwards = fixture.Results.Values.SelectMany(r => r.BackwardsAccepted).Order(StringComparer.Ordinal).ToList();
        var multi = fixture.Results.Values.Where(r => r.SecondFirst != null).ToList();
        var secondAccepted = multi.Where(r => r.SecondFirst == PenOutcome.Accepted).Select(r => r.Letter).Order(StringComparer.Ordinal).ToList();
        var refusedAtStart = multi.Where(r => r.SecondFirst == PenOutcome.StartRefused).ToList();
        output.WriteLine($"backwards: {fixture.Letters.Count - backwards.Count} letters refuse every backwards stroke; accepted {backwards.Count}: {string.Join(", ", backwards)}");
        output.WriteLine($"second stroke first: {multi.Count} letters, refused {multi.Count - secondAccepted.Count} (at the start {refusedAtStart.Count}, " +
            $"with the next-stroke hint {refusedAtStart.Count(r => r.SecondFirstHinted)}), accepted {secondAccepted.Count}: {string.Concat(secondAccepted)}");
        Assert.Empty(backwards);
        Assert.Empty(secondAccepted);
    }
}
