using System.Numerics;
using QuillMoor.Tests.Stroke;
using QuillMoor.Ink;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Driver;

/// <summary>
/// What the driver decides about a stroke a child writes not quite right: the border and length
/// hints, where the next stroke is placed, and when a turn of the pen starts the connected entry.
/// </summary>
public class StrokeDecisionTests
{
    static DriverWorld fixtureLetter(string kanji, bool withScene = false) =>
        new(kanji, "DIFFICULTY_HARD", withScene, letters: StrokeFixture.Resources);

    static List<Vector2> entryLine(LetterPathChecker checker, int entry)
    {
        var stroke = checker.StrokePathCheckers[entry];
        return Enumerable.Range(0, stroke.GetNumPathCenter()).Select(k => stroke.GetPathCenter(k, true) + stroke.RelocationOffset).ToList();
    }

    // 干: the vertical must run through the low horizontal; 丄: it must stop on it; リ: the right
    // vertical must end level with the left one. Each second stroke is written along its reference
    // with its end moved by a share of the frame width (negative: stopping short).
    [Theory]
    [InlineData("干", -0.05f, ExtrusionAndLenJudgement.HaveToGoThrough, "MUST_EXTRUDE_HERE")]
    [InlineData("丄", 0.15f, ExtrusionAndLenJudgement.ShouldntGoThrough, "MUST_NOT_EXTRUDE_HERE")]
    [InlineData("リ", 0.15f, ExtrusionAndLenJudgement.LengthMismatch, "MUST_ALIGN_LENGTH")]
    public void A_stroke_refused_at_its_border_or_length_is_traced_then_told_what_was_wrong(string kanji, float endShift, ExtrusionAndLenJudgement judgement, string hint)
    {
        var world = fixtureLetter(kanji, withScene: true);
        var pen = new DriverPen(world.Drawer);
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        var line = pen.NextLine();
        var end = line[^1] + Vector2.Normalize(line[^1] - line[^2]) * endShift * world.Frame.FrameWidth;
        var written = endShift < 0 ? line.Where(p => Vector2.Dot(end - p, line[^1] - line[0]) > 0).Append(end).ToList() : [.. line, end];

        Assert.Equal(PenOutcome.Extrusion, pen.WriteLine(written));
        Assert.Equal(judgement, pen.LastJudgement);
        Assert.Equal(1, world.Drawer.MissedScore);
        Assert.Single(world.Drawer.DrawnPaths);
        Assert.Equal(1, world.Checker.GetCurrentStrokeInex());
        Assert.Empty(world.Panel.Hints);   // not before the correct stroke has been traced

        world.Step(1f / 60f, 240);
        var shown = Assert.Single(world.Panel.Hints);
        Assert.Equal((hint, HintMessage.FrameType.BottomCorner), (shown.Key, shown.Type));
        Assert.Equal(world.Frame.ConvertToScreenRelativePos(pen.LastIndication), shown.Position);

        // Written as the reference has it, the stroke is taken.
        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        Assert.Equal([kanji], world.Drawn);
    }

    [Fact]
    public void The_next_stroke_follows_where_the_last_one_was_written_and_a_refused_touch_leaves_it_there()
    {
        var world = fixtureLetter("十");
        var pen = new DriverPen(world.Drawer);
        var startBefore = world.Checker.StrokePathCheckers[1].GetStartPos(true);
        var shift = new Vector2(0.2f, -0.14f);
        Assert.Equal(PenOutcome.Accepted, pen.WriteLine(entryLine(world.Checker, 0).Select(p => p + shift).ToList()));

        // The vertical follows both ends of the horizontal as written (its ink, which the pull towards
        // the path brought part of the way back), on a 0.02 grid: the same way, never farther.
        var realigned = world.Checker.GetCurrentStartPos();
        var moved = realigned - startBefore;
        Assert.True(moved.X > shift.X / 2 && moved.X <= shift.X + 0.03f && moved.Y < shift.Y / 4 && moved.Y >= shift.Y - 0.03f, $"moved by {moved}, written {shift} away");

        // A touch beside the start moves the stroke towards it while it lasts; running off the path puts it back.
        var aside = realigned + new Vector2(0.2f * world.Frame.FrameWidth, 0);
        world.Drawer.HandleMouseInput(aside, true, false);
        Assert.True(world.Drawer.IsDrawing);
        Assert.True(Vector2.Distance(world.Checker.GetCurrentStartPos(), realigned) > 0.1f);
        world.Drawer.HandleMouseInput(aside + new Vector2(world.Frame.FrameWidth, 0), true, false);
        world.Drawer.HandleMouseInput(aside + new Vector2(world.Frame.FrameWidth, 0), false, true);
        Assert.Equal(1, world.Drawer.MissedScore);
        Assert.True(Vector2.Distance(realigned, world.Checker.GetCurrentStartPos()) < 1e-5f, $"left at {world.Checker.GetCurrentStartPos()}, was {realigned}");

        Assert.Equal(PenOutcome.Accepted, pen.WriteNext());
        Assert.Equal(["十"], world.Drawn);
    }

    // 乙: a vertical whose end turns into a connected horizontal. The pen runs down the vertical,
    // then on in a straight line bent by the angle from the downward direction, a logged motion at
    // a time: a bend over 60° starts the horizontal as soon as the pen has run one chord of the turn
    // tests past the corner (sharp; 0.025 of the frame, two motions here), one over 45° a few motions
    // later (round), a smaller one never.
    [Theory]
    [InlineData(90f, 2)]
    [InlineData(62f, 2)]
    [InlineData(58f, 2)]
    [InlineData(47f, 3)]
    [InlineData(43f, 0)]
    public void A_turn_starts_the_connected_entry_only_beyond_its_angle(float bend, int startedAtMotion)
    {
        var world = fixtureLetter("乙");
        var drawer = world.Drawer;
        var down = ReferenceTouches.Walk(entryLine(world.Checker, 0), 0.06f);
        drawer.HandleMouseInput(down[0], true, false);
        foreach (var p in down.Skip(1)) drawer.HandleMouseInput(p, true, false);
        Assert.Equal(0, world.Checker.GetCurrentStrokeInex());

        var radians = bend * MathF.PI / 180;
        var heading = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        int started = 0;
        for (int motion = 1; motion <= 8 && started == 0; motion++)
        {
            drawer.HandleMouseInput(down[^1] + heading * 0.06f * motion, true, false);
            if (world.Checker.GetCurrentStrokeInex() == 1) started = motion;
        }
        Assert.Equal(startedAtMotion, started);
        Assert.True(drawer.IsDrawing);
        Assert.Equal(0, drawer.MissedScore);
        if (started > 0) Assert.True(drawer.DrawnPaths[^1].IsConnectedToPrevPath);
    }
}
