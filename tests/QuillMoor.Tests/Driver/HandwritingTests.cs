using System.Numerics;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Driver;

/// <summary>
/// Real letters written as a child writes them, not along the judge's own lines: ends a little
/// short, proportions a little off, a shaky pointer; and wrong strokes that must be refused.
/// </summary>
public class HandwritingTests
{
    /// <summary>The counted strokes of the fresh letter as placed before any writing: the child's letter starts from these.</summary>
    internal static List<List<Vector2>> childLetter(DriverWorld world)
    {
        var judge = world.Checker;
        return Enumerable.Range(0, judge.StrokePathCheckers.Count)
            .Where(i => i == 0 || !judge.StrokePathCheckers[i - 1].IsConnectedToNextStroke())
            .Select(i => ReferenceTouches.KakuLineFrom(judge, i)).ToList();
    }

    /// <summary>The line with head and tail cut short by the given lengths along it.</summary>
    internal static List<Vector2> cut(List<Vector2> line, float head, float tail)
    {
        float total = 0;
        for (int i = 1; i < line.Count; i++) total += Vector2.Distance(line[i - 1], line[i]);
        var points = ReferenceTouches.Walk(line, 0.005f);
        var kept = new List<Vector2>();
        float s = 0;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) s += Vector2.Distance(points[i - 1], points[i]);
            if (s >= head && s <= total - tail) kept.Add(points[i]);
        }
        return kept;
    }

    internal static void writeUpTo(DriverWorld world, int kaku)
    {
        var pen = new DriverPen(world.Drawer);
        for (int k = 1; k < kaku; k++) Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
    }

    // Inner horizontals that stop against the frame of their box, the short dots of 立, and a
    // sweep that bends all along (開's), whose goal was kept to a final run too short to find.
    [Theory]
    [InlineData("日", 3, 0.04f, 0.12f)]
    [InlineData("目", 4, 0.04f, 0.12f)]
    [InlineData("門", 7, 0.03f, 0.09f)]
    [InlineData("立", 3, 0.03f, 0.13f)]
    [InlineData("開", 11, 0.01f, 0.06f)]
    public void A_stroke_that_stops_a_little_short_of_its_tail_is_accepted(string kanji, int kaku, float head, float tail)
    {
        foreach (var difficulty in new[] { "DIFFICULTY_HARD", "DIFFICULTY_EASY" })
        {
            var world = new DriverWorld(kanji, difficulty);
            float F = world.Frame.FrameWidth;
            var line = childLetter(world)[kaku - 1];
            writeUpTo(world, kaku);
            Assert.Equal(PenOutcome.Accepted, new DriverPen(world.Drawer).WriteLine(cut(line, head * F, tail * F)));
            Assert.Equal(0, world.Drawer.MissedScore);
        }
    }

    /// <summary>
    /// The bottom of 鳴's 口 is stretched to the span between the two verticals' tails as drawn; written
    /// short, the slanting tails lie farther apart and stretch it by more than a fifth, and the bottom,
    /// written a little short of the reference, stopped before the stretched goal.
    /// </summary>
    [Fact]
    public void A_stroke_stretched_between_short_ends_reaches_its_goal_at_its_own_length()
    {
        var world = new DriverWorld("鳴", "DIFFICULTY_HARD");
        float F = world.Frame.FrameWidth;
        var letter = childLetter(world);
        var pen = new DriverPen(world.Drawer);
        Assert.Equal(PenOutcome.Accepted, pen.WriteLine(cut(letter[0], 0, 0.05f * F)));
        Assert.Equal(PenOutcome.Accepted, pen.WriteLine(cut(letter[1], 0, 0.07f * F)));
        Assert.True(world.Checker.StrokePathCheckers[world.Checker.GetCurrentStrokeInex()].DynamicScale > 1.2f);
        Assert.Equal(PenOutcome.Accepted, pen.WriteLine(cut(letter[2], 0.02f * F, 0.045f * F)));
        Assert.Equal(0, world.Drawer.MissedScore);
    }

    /// <summary>
    /// A child who writes the whole letter smaller and stops each stroke a little short does so on
    /// every stroke; a short stroke of such a letter (食's) fell short of a goal made for the model's
    /// length.
    /// </summary>
    [Theory]
    [InlineData("飯")]
    [InlineData("飲")]
    public void A_letter_written_smaller_and_short_reaches_every_goal(string kanji)
    {
        var world = new DriverWorld(kanji, "DIFFICULTY_MEDIUM");
        float F = world.Frame.FrameWidth;
        var center = new Vector2(world.Frame.DrawingModePosition.X, world.Frame.DrawingModePosition.Y);
        var pen = new DriverPen(world.Drawer);
        foreach (var line in childLetter(world))
            Assert.Equal(PenOutcome.Accepted, pen.WriteLine(cut(line.Select(p => center + (p - center) * 0.8f).ToList(), 0, 0.05f * F)));
        Assert.Equal([kanji], world.Drawn);
    }

    /// <summary>
    /// The off-path tolerance is the nearest gate's length, kept between 0.15 and 0.3 of the frame:
    /// the fanned gates round the bend of 氵's rising stroke are under 0.1 long, and the gates of a
    /// long stroke grow wider than the frame.
    /// </summary>
    [Theory]
    [InlineData("汽", 2, true, 0.1f, false)]
    [InlineData("茨", 4, true, 0.1f, false)]
    [InlineData("日", 0, false, 0.35f, true)]
    public void The_pen_is_off_the_path_by_a_share_of_the_frame_whatever_the_gates_length(string kanji, int entry, bool shortest_corner_gate, float aside, bool off)
    {
        var world = new DriverWorld(kanji);
        float F = world.Frame.FrameWidth;
        var stroke = world.Checker.StrokePathCheckers[entry];
        var inner = stroke.Gates.Where(g => !g.IsExtended).ToList();
        var gate = shortest_corner_gate ? inner.Where(g => g.IsInCornerZone).MinBy(g => (g.P1 - g.P2).Length())! : inner[inner.Count / 2];
        var side = PathGate.RotateVector2(new Vector2(1, 0), gate.DirAngle + 90);
        Assert.Equal(off, stroke.IsOutOfPath(gate.GetCenter() + aside * F * side, out _));
    }

    [Fact]
    public void A_stroke_that_stops_after_a_third_is_still_refused()
    {
        var world = new DriverWorld("日");
        float F = world.Frame.FrameWidth;
        var line = childLetter(world)[2];
        writeUpTo(world, 3);
        Assert.Equal(PenOutcome.GoalMissed, new DriverPen(world.Drawer).WriteLine(cut(line, 0, 0.26f * F)));
    }

    /// <summary>The line moved so that it starts at the given point.</summary>
    static List<Vector2> movedTo(List<Vector2> line, Vector2 start) => line.Select(p => p - line[0] + start).ToList();

    /// <summary>A zigzag from start, turning sharply at each of its teeth, that wanders towards target.</summary>
    static List<Vector2> zigzag(Vector2 start, Vector2 target, float amplitude, int teeth = 12)
    {
        var along = target - start;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * amplitude;
        return Enumerable.Range(0, teeth + 1).Select(i => start + along * i / teeth + (i % 2 == 0 ? Vector2.Zero : side)).ToList();
    }

    /// <summary>
    /// Another stroke, or a scribble, begun at the expected start and running into the goal zone is
    /// not the expected stroke: refused with a miss and the expected stroke traced. 永's long sweep
    /// was taken as its dot and its ink moved onto the dot's shape; a zigzag close along a long
    /// stroke stayed near its line on average and was taken too.
    /// </summary>
    [Theory]
    [InlineData("永", 1, 5, 0f)]
    [InlineData("日", 1, -1, 0.25f)]
    [InlineData("十", 2, -1, 0.25f)]
    [InlineData("右", 2, 1, 0f)]
    [InlineData("十", 1, -1, 0.07f)]
    [InlineData("川", 3, -1, 0.07f)]
    [InlineData("正", 5, -1, 0.06f)]
    public void A_wrong_stroke_from_the_right_start_is_refused_and_the_right_one_traced(string kanji, int kaku, int other_kaku, float zigzag_amplitude)
    {
        var world = new DriverWorld(kanji, "DIFFICULTY_EASY", withScene: true);
        float F = world.Frame.FrameWidth;
        var letter = childLetter(world);
        writeUpTo(world, kaku);
        var expected = ReferenceTouches.NextKakuLine(world.Checker);
        var wrong = other_kaku > 0 ? movedTo(letter[other_kaku - 1], expected[0]) : zigzag(expected[0], expected[^1], zigzag_amplitude * F, zigzag_amplitude < 0.1f ? 24 : 12);

        Assert.NotEqual(PenOutcome.Accepted, new DriverPen(world.Drawer).WriteLine(wrong));
        Assert.Equal(1, world.Drawer.MissedScore);
        Assert.Equal(world.Checker.GetCurrentStrokeInex(), world.Drawer.DrawnPaths.Count);
        Assert.NotNull(world.Checker.StrokePathCheckers[world.Checker.GetCurrentStrokeInex()].FindChild("StrokeTrailer"));
        Assert.Equal(PenOutcome.Accepted, new DriverPen(world.Drawer).WriteNext());
    }

    /// <summary>
    /// The next stroke written first, where it belongs: its start passes the lenient start test,
    /// but the path is the later stroke's, so it is refused and the hint says where the expected
    /// stroke starts. 三, 川 and 口 took the second stroke for the first, and 紀 and 線 too: their
    /// second twist starts and runs down as the first does, and the order was not judged once the
    /// pen had turned into the twist's rising entry.
    /// </summary>
    [Theory]
    [InlineData("三", "DIFFICULTY_HARD")]
    [InlineData("紀", "DIFFICULTY_HARD")]
    [InlineData("線", "DIFFICULTY_EASY")]
    [InlineData("三", "DIFFICULTY_EASY")]
    [InlineData("川", "DIFFICULTY_EASY")]
    [InlineData("口", "DIFFICULTY_MEDIUM")]
    public void The_second_stroke_written_first_is_refused_with_the_next_stroke_hint(string kanji, string difficulty)
    {
        var world = new DriverWorld(kanji, difficulty);
        var second = childLetter(world)[1];
        var pen = new DriverPen(world.Drawer);

        Assert.NotEqual(PenOutcome.Accepted, pen.WriteLine(second));
        Assert.Equal(0, world.Checker.GetCurrentKakuIndex());
        Assert.Equal("NEXT_STROKE_IS_HERE", world.Panel.Hints.Last().Key);
        Assert.Equal(world.Frame.ConvertToScreenRelativePos(world.Checker.GetCurrentStartPos()), world.Panel.Hints.Last().Position);
        Assert.Null(pen.WriteThrough());
    }

    /// <summary>
    /// A whole letter written narrower, wider or smaller than the reference, on easy: the strong pull
    /// towards the path kept the ink, and so the placed letter, near the reference, and a stroke of
    /// the child's 巾 or 青, closer together than the reference's, sat on the next one's place and was
    /// refused as written out of order. A horizontal that must run through a vertical (健, 構)
    /// runs through by less in a narrower letter, and was held to the full size's threshold.
    /// </summary>
    [Theory]
    [InlineData("帳", 1f, 0.85f)]
    [InlineData("晴", 1f, 0.85f)]
    [InlineData("健", 0.85f, 1f)]
    [InlineData("構", 0.85f, 1f)]
    public void A_letter_written_out_of_proportion_on_easy_is_taken_stroke_by_stroke(string kanji, float width, float height)
    {
        var world = new DriverWorld(kanji, "DIFFICULTY_EASY");
        var center = new Vector2(world.Frame.DrawingModePosition.X, world.Frame.DrawingModePosition.Y);
        var pen = new DriverPen(world.Drawer);
        foreach (var line in childLetter(world))
            Assert.Equal(PenOutcome.Accepted, pen.WriteLine(line.Select(p => center + (p - center) * new Vector2(width, height)).ToList()));
        Assert.Equal([kanji], world.Drawn);
        Assert.Empty(world.Panel.HintKeys);
    }

    /// <summary>The line sampled every step, each sample pushed to alternate sides by up to amplitude: a shaky pointer.</summary>
    static List<Vector2> shaky(List<Vector2> line, float step, float amplitude, int seed)
    {
        var rng = new Random(seed);
        var points = ReferenceTouches.Walk(line, step);
        return points.Select((p, i) => p + amplitude * (float)rng.NextDouble() * new Vector2(i % 2 == 0 ? 1 : -1, i % 3 == 0 ? 1 : -1)).ToList();
    }

    /// <summary>
    /// Pointer noise of about 1 % of the frame turned every few steps into a sharp turn, and in the
    /// goal zone that turn moved on into the connected entry before the corner; 南's 冂 was taken
    /// on into its vertical while the pen was still coming to the corner.
    /// </summary>
    [Theory]
    [InlineData("利", 6)]
    [InlineData("事", 1)]
    [InlineData("口", 2)]
    [InlineData("南", 4)]
    public void A_shaky_stroke_turns_into_its_connected_entry_only_at_the_corner(string kanji, int kaku)
    {
        for (int seed = 0; seed < 4; seed++)
        {
            var world = new DriverWorld(kanji, "DIFFICULTY_MEDIUM");
            float F = world.Frame.FrameWidth;
            writeUpTo(world, kaku);
            var pen = new DriverPen(world.Drawer);
            var outcome = pen.Write(shaky(ReferenceTouches.NextKakuLine(world.Checker), 0.06f, 0.012f * F, seed));
            Assert.Equal(PenOutcome.Accepted, outcome);
            Assert.Equal(0, pen.EarlyTurns);
        }
    }

    /// <summary>
    /// A shaky pen sees the turn into a short hook before the corner, and the hook was placed there:
    /// the pen's real hook, from the corner on, lay far from it. The hook is judged from where the pen
    /// went farthest the previous entry's way.
    /// </summary>
    [Theory]
    [InlineData("丸", 2, 0.04f, 0.015f, 1)]
    [InlineData("弓", 3, 0.06f, 0.012f, 0)]
    [InlineData("母", 2, 0.04f, 0.012f, 1)]
    [InlineData("男", 6, 0.04f, 0.012f, 3)]
    [InlineData("能", 10, 0.06f, 0.012f, 3)]
    public void A_shaky_hook_entered_before_its_corner_is_judged_from_the_corner(string kanji, int kaku, float step, float amplitude, int seed)
    {
        var world = new DriverWorld(kanji, "DIFFICULTY_MEDIUM");
        writeUpTo(world, kaku);
        var touch = shaky(ReferenceTouches.NextKakuLine(world.Checker), step, amplitude * world.Frame.FrameWidth, seed);
        Assert.Equal(PenOutcome.Accepted, new DriverPen(world.Drawer).Write(touch));
        Assert.Equal(0, world.Drawer.MissedScore);
    }

    /// <summary>The line kept to its middle, then bent by the given degrees about the middle point.</summary>
    static List<Vector2> bentHalfway(List<Vector2> line, float degrees)
    {
        var points = ReferenceTouches.Walk(line, 0.01f);
        var middle = points[points.Count / 2];
        return points.Select((p, i) => i <= points.Count / 2 ? p : middle + PathGate.RotateVector2(p - middle, degrees)).ToList();
    }

    /// <summary>
    /// A stroke that follows its line to the middle and then bends away runs close enough on
    /// average, but ends well off the line: refused. One bent a little, as a hand does, is taken.
    /// </summary>
    [Theory]
    [InlineData("日", 4, -50f, false)]
    [InlineData("十", 1, 30f, false)]
    [InlineData("日", 4, -8f, true)]
    public void A_stroke_that_bends_away_from_its_line_is_refused(string kanji, int kaku, float degrees, bool accepted)
    {
        var world = new DriverWorld(kanji, "DIFFICULTY_EASY");
        writeUpTo(world, kaku);
        var outcome = new DriverPen(world.Drawer).WriteLine(bentHalfway(ReferenceTouches.NextKakuLine(world.Checker), degrees));
        Assert.Equal(accepted, outcome == PenOutcome.Accepted);
    }

    /// <summary>
    /// A stroke written low, its start nearer the next stroke's start but its path between the two
    /// lines, is the expected stroke written a little out of place, not the next one out of order.
    /// </summary>
    [Theory]
    [InlineData("三", "DIFFICULTY_EASY")]
    [InlineData("三", "DIFFICULTY_HARD")]
    public void A_stroke_written_between_its_place_and_the_next_is_not_taken_for_the_next(string kanji, string difficulty)
    {
        var world = new DriverWorld(kanji, difficulty);
        var letter = childLetter(world);
        var between = letter[0].Select(p => p + 0.55f * (letter[1][0] - letter[0][0])).ToList();
        Assert.True(world.Checker.GetLaterStrokeStartingNearer(between[0]) == 1);
        Assert.Equal(PenOutcome.Accepted, new DriverPen(world.Drawer).WriteLine(between));
    }
}
