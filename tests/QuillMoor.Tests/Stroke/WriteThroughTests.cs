/*
 * Plays whole fixture letters through LetterPathChecker as a writer would, covering correct
 * writing and three mistakes: starting at the tail, drawing backwards and taking the second stroke
 * first. The correct case leaves the order of calls to StrokeFixture.WriteLetter; the others query
 * a freshly loaded letter, whose current entry is the first stroke.
 */
using System.Numerics;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

public class WriteThroughTests
{
    [Theory]
    [InlineData("一")]
    [InlineData("十")]
    [InlineData("丁")]
    [InlineData("ト")]
    [InlineData("リ")]
    [InlineData("亅")]
    [InlineData("ノ")]
    [InlineData("コ")]
    [InlineData("二")]
    public void A_letter_written_along_its_reference_is_accepted_stroke_by_stroke(string kanji)
    {
        var letter = StrokeFixture.Letter(kanji);
        // The pen starts beside each head, near enough to be accepted, and the reference is then
        // moved under it, so a constant shift must not cost any stroke its verdict.
        var judgements = StrokeFixture.WriteLetter(letter, new Vector2(0.3f, -0.2f));
        Assert.All(judgements, j => Assert.Equal(ExtrusionAndLenJudgement.Ok, j));
        Assert.True(letter.HasFinishedAllStrokes());
        Assert.Equal(letter.StrokePathCheckers.Count, letter.DrawnPaths.Count);
    }

    [Fact]
    public void A_stroke_begun_at_its_tail_is_refused_at_the_start()
    {
        var letter = StrokeFixture.Letter("十");
        var tail = letter.StrokePathCheckers[0].GetEndPos(true);
        Assert.False(letter.IsStartPosCloseEnough(tail));
    }

    [Fact]
    public void A_stroke_written_backwards_from_its_start_never_reaches_its_goal_zone()
    {
        // Pen put down at the head of the horizontal, then drawn leftwards away from it.
        var letter = StrokeFixture.Letter("一");
        var head = letter.GetCurrentStartPos();
        Assert.True(letter.IsStartPosCloseEnough(head));
        var pen = head;
        bool wasOff = false;
        for (int i = 0; i < 40; i++)
        {
            var next = pen - new Vector2(0.05f, 0);
            // One call passes at most one gate, so the loop repeats until this step crosses no
            // more.
            while (letter.CheckGateIntersection(pen, next, out _, out _, out _, out _)) { }
            pen = next;
            // Remembers that the pen was once off the path sideways, not merely too far along it,
            // at some point in its 40 steps of 0.05.
            wasOff |= letter.IsOutOfAcceptablePath(pen, out var tooLong) && !tooLong;
        }
        Assert.False(letter.HasReachedGoalZoneOfCurrentStroke());
        Assert.True(wasOff);
    }

    [Fact]
    public void Writing_the_second_stroke_first_is_seen_as_wrong_order()
    {
        var letter = StrokeFixture.Letter("十");
        var secondStart = letter.StrokePathCheckers[1].GetStartPos(true);
        Assert.False(letter.IsStartPosCloseEnough(secondStart));
        // Refusal alone could mean a careless start; a closer start elsewhere tells wrong order
        // apart from it.
        Assert.True(letter.IsAnyOtherStartPosCloser(secondStart));
    }
}
