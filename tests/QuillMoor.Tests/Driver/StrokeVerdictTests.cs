using System.Numerics;
using QuillMoor.Stroke;
using QuillMoor.Tests.Stroke;
using static QuillMoor.Tests.Driver.HandwritingTests;

namespace QuillMoor.Tests.Driver;

/// <summary>
/// The verdicts the driver tells for each touch, read without a scene: taken, turned into the next
/// entry, or refused with the reason a record of the child's writing keeps; and what each
/// difficulty shows the child of a refusal.
/// </summary>
public class StrokeVerdictTests
{
    static (DriverWorld World, List<StrokeVerdict> Verdicts) world(string kanji, string difficulty = "DIFFICULTY_HARD", bool fixture = false, bool withScene = false)
    {
        var w = new DriverWorld(kanji, difficulty, withScene, letters: fixture ? StrokeFixture.Resources : null);
        var verdicts = new List<StrokeVerdict>();
        w.Drawer.StrokeJudged += verdicts.Add;
        return (w, verdicts);
    }

    /// <summary>The expected stroke with its end moved along its last direction by a share of the frame (negative: stopping short).</summary>
    static List<Vector2> endMoved(List<Vector2> line, float share, float F)
    {
        var way = Vector2.Normalize(line[^1] - line[^2]);
        var end = line[^1] + way * share * F;
        return share < 0 ? [.. line.Where(p => Vector2.Dot(end - p, way) > 0), end] : [.. line, end];
    }

    public static TheoryData<string, bool, int, string, RefusalReason> Refusals => new()
    {
        { "一", false, 1, "reversed", RefusalReason.WrongDirection },
        { "一", false, 1, "away", RefusalReason.WrongStart },
        { "三", false, 1, "next stroke", RefusalReason.WrongOrder },
        { "一", false, 1, "off the path", RefusalReason.OffThePath },
        { "一", false, 1, "two fifths", RefusalReason.TooShort },
        { "小", false, 1, "no hook", RefusalReason.HookMissing },
        { "乙", true, 1, "no turn", RefusalReason.TurnMissing },
        { "干", true, 2, "end -0.05", RefusalReason.MustRunThrough },
        { "丄", true, 2, "end 0.15", RefusalReason.RanThrough },
        { "リ", true, 2, "end 0.15", RefusalReason.LengthMismatch },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_is_told_with_its_reason_and_the_stroke_it_concerns(string kanji, bool fixture, int kaku, string written, RefusalReason reason)
    {
        var (w, verdicts) = world(kanji, fixture: fixture);
        float F = w.Frame.FrameWidth;
        var pen = new DriverPen(w.Drawer);
        for (int k = 1; k < kaku; k++) Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        var line = pen.NextLine();
        var checker = w.Checker;
        var touch = written switch
        {
            "reversed" => Enumerable.Reverse(line).ToList(),
            "away" => [Vector2.Lerp(line[0], line[^1], 0.5f) + new Vector2(0, 0.3f * F), line[^1]],
            "next stroke" => childLetter(w)[kaku],
            "off the path" => [line[0], Vector2.Lerp(line[0], line[^1], 0.3f), Vector2.Lerp(line[0], line[^1], 0.3f) + new Vector2(0, 0.5f * F)],
            "two fifths" => cut(line, 0, 0.6f * PathShape.ArcLength(line)),
            "no hook" or "no turn" => Enumerable.Range(0, checker.StrokePathCheckers[0].GetNumPathCenter()).Select(i => checker.StrokePathCheckers[0].GetPathCenter(i, true)).ToList(),
            _ => endMoved(line, float.Parse(written[4..], System.Globalization.CultureInfo.InvariantCulture), F),
        };
        verdicts.Clear();
        Assert.NotEqual(PenOutcome.Accepted, pen.WriteLine(touch));

        var refusal = Assert.Single(verdicts, v => v.Kind == StrokeVerdictKind.Refused);
        Assert.Equal((reason, kaku - 1), (refusal.Reason, refusal.KakuIndex));
        Assert.True(refusal.IsMiss);
        Assert.Equal(1, w.Drawer.MissedScore);
        Assert.Equal(reason == RefusalReason.LengthMismatch, refusal.GuideLine != null);

        // Written as the reference has it, the stroke is taken and told so.
        verdicts.Clear();
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        Assert.Equal(StrokeVerdictKind.Accepted, verdicts[^1].Kind);
        Assert.Equal(kaku - 1, verdicts[^1].KakuIndex);
    }

    [Fact]
    public void A_turn_is_told_before_the_stroke_it_belongs_to_is_taken()
    {
        var (w, verdicts) = world("乙", fixture: true);
        Assert.Equal(PenOutcome.Accepted, new DriverPen(w.Drawer).WriteNext());
        Assert.Equal([StrokeVerdictKind.TurnedIntoNextEntry, StrokeVerdictKind.Accepted], verdicts.Select(v => v.Kind));
        Assert.All(verdicts, v => Assert.Equal(0, v.KakuIndex));
    }

    // What each difficulty asks of a stroke's borders and length, and what it tells of a refusal:
    // the run-through (干, 丄) and length (リ) hints only on hard, where proportions count. On easy
    // 干's vertical need only reach the bar, and リ's length is not judged; medium gives the length
    // half as much room again as hard.
    [Theory]
    [InlineData("干", -0.05f, "DIFFICULTY_HARD", false, "MUST_EXTRUDE_HERE")]
    [InlineData("干", -0.05f, "DIFFICULTY_EASY", true, null)]
    [InlineData("丄", 0.15f, "DIFFICULTY_EASY", false, null)]
    [InlineData("リ", 0.12f, "DIFFICULTY_HARD", false, "MUST_ALIGN_LENGTH")]
    [InlineData("リ", 0.12f, "DIFFICULTY_MEDIUM", true, null)]
    [InlineData("リ", 0.25f, "DIFFICULTY_MEDIUM", false, null)]
    [InlineData("リ", 0.25f, "DIFFICULTY_EASY", true, null)]
    public void Proportions_count_and_are_hinted_on_hard(string kanji, float end_shift, string difficulty, bool taken, string? hint)
    {
        var (w, _) = world(kanji, difficulty, fixture: true, withScene: true);
        var pen = new DriverPen(w.Drawer);
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        Assert.Equal(taken, pen.WriteLine(endMoved(pen.NextLine(), end_shift, w.Frame.FrameWidth)) == PenOutcome.Accepted);
        w.Step(1f / 60f, 240);
        Assert.Equal(hint == null ? [] : [hint], w.Panel.HintKeys);
    }
}
