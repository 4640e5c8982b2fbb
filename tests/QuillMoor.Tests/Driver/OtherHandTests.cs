using System.Numerics;
using QuillMoor.Stroke;
using static QuillMoor.Tests.Driver.HandwritingTests;

namespace QuillMoor.Tests.Driver;

/// <summary>
/// Correct letters written by a hand that learned them elsewhere, whose endings, hooks, dots and
/// proportions are its own; and what each difficulty forgives of them.
/// </summary>
public class OtherHandTests
{
    const string Easy = "DIFFICULTY_EASY", Medium = "DIFFICULTY_MEDIUM", Hard = "DIFFICULTY_HARD";

    /// <summary>The counted stroke kaku of the fresh letter, the strokes before it written along the reference, and F.</summary>
    static (DriverWorld World, List<Vector2> Line, float F) before(string kanji, int kaku, string difficulty)
    {
        var world = new DriverWorld(kanji, difficulty);
        var line = childLetter(world)[kaku - 1];
        writeUpTo(world, kaku);
        return (world, line, world.Frame.FrameWidth);
    }

    // Inner strokes that stop before the stroke they meet (田's, 申's and 日's middle horizontals,
    // 里's vertical), a quarter of the frame before the tail, where the goal lay within 0.2. Easy and
    // medium take them (up to 0.32 and 0.26 of the frame, and 55 % and 50 % of the stroke: 日's is
    // 0.4 long); hard holds to the goal. 王's middle horizontal meets nothing at its tail: stopping
    // as short there is more than easy forgives of a stroke that long.
    [Theory]
    [InlineData("日", 3, 0.21f, Easy, true)]
    [InlineData("日", 3, 0.21f, Medium, false)]
    [InlineData("田", 4, 0.25f, Easy, true)]
    [InlineData("田", 4, 0.25f, Medium, true)]
    [InlineData("田", 4, 0.25f, Hard, false)]
    [InlineData("申", 3, 0.24f, Easy, true)]
    [InlineData("里", 5, 0.25f, Medium, true)]
    [InlineData("王", 3, 0.25f, Easy, false)]
    public void A_stroke_stopping_short_where_it_meets_another_is_taken_as_far_as_the_difficulty_forgives(string kanji, int kaku, float short_by, string difficulty, bool taken)
    {
        var (world, line, F) = before(kanji, kaku, difficulty);
        var outcome = new DriverPen(world.Drawer).WriteLine(cut(line, 0, short_by * F));
        Assert.Equal(taken ? PenOutcome.Accepted : PenOutcome.GoalMissed, outcome);
        Assert.Equal(taken ? kaku : kaku - 1, world.Checker.GetCurrentKakuIndex());
    }

    /// <summary>
    /// 事's last stroke, down then a hook, written with a hook a sixth as long as the reference's,
    /// made as the pen is lifted: the turn was never seen and the release found the hook missing. It
    /// is entered where the pen went farthest down, on every difficulty.
    /// </summary>
    [Theory]
    [InlineData(Easy)]
    [InlineData(Hard)]
    public void A_short_hook_made_as_the_pen_is_lifted_is_taken(string difficulty)
    {
        var (world, _, _) = before("事", 8, difficulty);
        var strokes = world.Checker.StrokePathCheckers;
        int hook = Enumerable.Range(0, strokes.Count).Last(i => strokes[i].IsStrokeHane);
        var down = ReferenceTouches.NextKakuLine(world.Checker).Take(strokes[hook - 1].GetNumPathCenter()).ToList();
        var way = strokes[hook].GetPathCenter(strokes[hook].GetNumPathCenter() - 1, true) - strokes[hook].GetPathCenter(0, true);
        var touch = ReferenceTouches.Walk(down, DriverPen.Step).Append(down[^1] + way / 6).ToList();
        Assert.Equal(PenOutcome.Accepted, new DriverPen(world.Drawer).Write(touch));
        Assert.Equal(["事"], world.Drawn);
    }

    // The long dots of 小 and 立, 必's last, turned about their start, were refused for ending off
    // the line; beyond 50° a dot goes another way.
    [Theory]
    [InlineData("小", 3, 42f, true)]
    [InlineData("立", 3, -45f, true)]
    [InlineData("必", 4, 45f, true)]
    [InlineData("決", 1, 75f, false)]
    public void A_dot_is_taken_at_its_own_angle_within_45_degrees_of_ours(string kanji, int kaku, float degrees, bool taken)
    {
        foreach (var difficulty in new[] { Easy, Hard })
        {
            var (world, line, _) = before(kanji, kaku, difficulty);
            var turned = line.Select(p => line[0] + PathGate.RotateVector2(p - line[0], degrees)).ToList();
            Assert.Equal(taken, new DriverPen(world.Drawer).WriteLine(turned) == PenOutcome.Accepted);
        }
    }
}
