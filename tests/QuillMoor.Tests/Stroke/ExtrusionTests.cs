using System.Numerics;
using static QuillMoor.Tests.Stroke.LetterLoadingTests;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

/// <summary>Frames of width 4: drawn thresholds 0.12 (vertical start), 0.32 (other starts), 0.268 (ends), length 0.4.</summary>
public class ExtrusionTests
{
    /// <summary>The letter with its earlier entries drawn exactly on their reference, and the current entry drawn from head to tail.</summary>
    static LetterPathChecker drawn(string kanji, Vector2 head, Vector2 tail, RecordingMarks? marks = null)
    {
        var letter = StrokeFixture.Letter(kanji, marks: marks);
        foreach (var stroke in letter.StrokePathCheckers.Take(letter.StrokePathCheckers.Count - 1))
        {
            letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(StrokeFixture.Line(stroke.GetStartPos(true), stroke.GetEndPos(true), 7).ToArray())];
            letter.ProceedToNextStroke();
        }
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(StrokeFixture.Line(head, tail, 9).ToArray())];
        return letter;
    }

    public static TheoryData<string, Vector2, Vector2, ExtrusionAndLenJudgement, Vector2> Cases => new()
    {
        // 十: the vertical (0, 1.2)–(0, -1.2) must run through the horizontal at both ends.
        { "十", new(0, 1.2f), new(0, -1.2f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
        { "十", new(0, 1.2f), new(0, -0.1f), ExtrusionAndLenJudgement.HaveToGoThrough, new(0, -1.2f) },  // the tail pokes only 0.1
        { "十", new(0, 1.2f), new(0, 0.3f), ExtrusionAndLenJudgement.HaveToGoThrough, new(0, 1.2f) },
        { "十", new(0, -0.3f), new(0, -1.2f), ExtrusionAndLenJudgement.HaveToGoThrough, new(0, 1.2f) },
        { "十", new(0, 0.2f), new(0, -0.5f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },  // 0.2 ≥ 0.12 above and 0.5 ≥ 0.268 below
        // A stroke drawn shorter than the reference is held to a threshold as much smaller, to no less than 60 %: 0.16 here.
        { "十", new(0, 0.2f), new(0, -0.2f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
        { "十", new(0, 0.2f), new(0, -0.15f), ExtrusionAndLenJudgement.HaveToGoThrough, new(0, -1.2f) }, // the tail pokes too little
        { "十", new(0, 0.1f), new(0, 0.05f), ExtrusionAndLenJudgement.HaveToGoThrough, new(0, 1.2f) },  // both fail: the start is reported
        // 丁: the vertical starts on the top bar at y = 1.2 and must not poke above it.
        { "丁", new(0, 1.2f), new(0, -1.2f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },  // on the border: distance 0
        { "丁", new(0, 1.3f), new(0, -1.2f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
        { "丁", new(0, 1.35f), new(0, -1.2f), ExtrusionAndLenJudgement.ShouldntGoThrough, new(0, 1.2f) },
        // ト: the horizontal starts on the vertical at x = 0; a non-vertical start may poke up to 0.32.
        { "ト", new(-0.3f, 0), new(1.2f, 0), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
        { "ト", new(-0.35f, 0), new(1.2f, 0), ExtrusionAndLenJudgement.ShouldntGoThrough, new(0, 0) },
        // 丄: the vertical ends on the bottom bar at y = -1.2 and must stop there.
        { "丄", new(0, 1.2f), new(0, -1.45f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
        { "丄", new(0, 1.2f), new(0, -1.5f), ExtrusionAndLenJudgement.ShouldntGoThrough, new(0, -1.2f) },
        // リ: the right vertical at x = 0.6 must end level with the left one's drawn tail at y = -1.2.
        { "リ", new(0.6f, 1.2f), new(0.6f, -1.5f), ExtrusionAndLenJudgement.Ok, new(0.6f, -1.2f) },
        { "リ", new(0.6f, 1.2f), new(0.6f, -0.85f), ExtrusionAndLenJudgement.Ok, new(0.6f, -1.2f) },
        { "リ", new(0.6f, 1.2f), new(0.6f, -1.7f), ExtrusionAndLenJudgement.LengthMismatch, new(0.6f, -1.2f) },
        { "リ", new(0.6f, 1.2f), new(0.6f, -0.7f), ExtrusionAndLenJudgement.LengthMismatch, new(0.6f, -1.2f) },
        // A nearly horizontal drawn line never reaches the reference level: the length test is skipped.
        { "リ", new(0.6f, 1.2f), new(1.6f, 1.2f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
        // ニ: a horizontal with a length reference is never length-tested.
        { "ニ", new(-0.2f, -0.6f), new(0.2f, -0.6f), ExtrusionAndLenJudgement.Ok, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stroke_is_judged_at_its_borders_and_by_its_length(string kanji, Vector2 head, Vector2 tail, ExtrusionAndLenJudgement expected, Vector2 indication)
    {
        var letter = drawn(kanji, head, tail);
        Assert.Equal(expected, letter.IsExtrusionAcceptable(out var position));
        AssertNear(indication, position);
    }

    [Fact]
    public void Switched_off_every_stroke_passes()
    {
        var letter = drawn("十", new(0, 0.1f), new(0, 0.05f));
        letter.IsExtrusionAndLenCheckEnabled = false;
        Assert.Equal(ExtrusionAndLenJudgement.Ok, letter.IsExtrusionAcceptable(out var position));
        Assert.Equal(Vector2.Zero, position);
    }

    [Fact]
    public void A_length_mismatch_gives_a_level_guide_line_through_both_ends_and_draws_nothing()
    {
        var marks = new RecordingMarks();
        drawn("リ", new(0.6f, 1.2f), new(0.6f, -1.7f), marks).IsExtrusionAcceptable(out _, out var guide);
        // From the projected point (0.6, -1.2) and the reference tail (-0.6, -1.2), each lengthened by half their distance.
        var (p1, p2) = Assert.NotNull(guide);
        AssertNear(new Vector2(-1.2f, -1.2f), p1);
        AssertNear(new Vector2(1.2f, -1.2f), p2);
        Assert.Empty(marks.LineSegments);
        drawn("リ", new(0.6f, 1.2f), new(0.6f, -1.5f)).IsExtrusionAcceptable(out _, out var none);
        Assert.Null(none);
    }

    [Fact]
    public void A_border_along_one_stroke_follows_that_stroke_as_drawn()
    {
        // 十 with a bowed horizontal: it dips to y = -0.5 in the middle, so a vertical stopping at y = -0.2
        // has not run through it, though it passes the straight line between the bar's ends.
        var letter = StrokeFixture.Letter("十");
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(new(-1.2f, 0), new(-0.6f, -0.4f), new(0, -0.5f), new(0.6f, -0.4f), new(1.2f, 0))];
        letter.ProceedToNextStroke();
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(StrokeFixture.Line(new(0, 1.2f), new(0, -0.2f), 8).ToArray())];
        Assert.Equal(ExtrusionAndLenJudgement.HaveToGoThrough, letter.IsExtrusionAcceptable(out _));
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(2f, true)]     // beyond the drawn end, within the line extended four lengths
    [InlineData(2.6f, false)]  // beyond that: no crossing, the zero vector
    public void Projection_finds_the_point_of_the_drawn_line_level_with_a_point(float level, bool found)
    {
        var projected = LetterPathChecker.findHorizontallyProjectedPoint(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(-3, level));
        Assert.Equal(found ? new Vector2(level, level) : Vector2.Zero, projected);
        var below = LetterPathChecker.findVerticallyProjectedPoint(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(level, -7));
        Assert.Equal(found ? new Vector2(level, level) : Vector2.Zero, below);
    }
}
