/*
 * Drives a letter's stroke sequence without a real pen and checks how it judges touches, counts
 * strokes, realigns and scales later strokes to what was drawn, and shows guidance. Tests build
 * their own letter, usually through StrokeFixture, so no progress carries over between them.
 * Drawing is simulated by appending a path to DrawnPaths before ProceedToNextStroke, because
 * relocation and scaling of the current entry are worked out from the paths of earlier ones.
 * Guidance is checked against RecordingMarks, except in one test that steps a scene with
 * GuidanceMarks.Instance.
 */
using System.Numerics;
using QuillMoor.Engine;
using static QuillMoor.Tests.Stroke.LetterLoadingTests;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

public class LetterPathCheckerTests
{
    static BushuManager bushu() => new(StrokeFixture.Resources);

    /// <summary>
    /// With a frame width of 4 the limit is 0.15 * 4 = 0.6, so 0.59 passes and 0.7 fails; with 5 it
    /// is 0.75 and the same 0.7 passes.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4, true)]
    [InlineData(0.59f, 4, true)]
    [InlineData(0.7f, 4, false)]
    [InlineData(0.7f, 5, true)]   // the tolerance is 0.15 of the frame width
    public void A_touch_must_start_near_the_expected_start(float distance, float frame_width, bool close)
    {
        var letter = StrokeFixture.Letter("十", frame_width);
        var start = letter.GetCurrentStartPos();
        Assert.Equal(close, letter.IsStartPosCloseEnough(start + new Vector2(0, distance)));
    }

    [Fact]
    public void Only_a_strictly_nearer_start_of_another_entry_means_wrong_order()
    {
        // 十: the horizontal starts at (-1.2, 0), the vertical at (0, 1.2).
        var letter = StrokeFixture.Letter("十");
        // The point (-0.6, 0.6) is 0.849 from both starts, and a tie does not count as wrong
        // order. Moving it right to -0.59 makes the distances 0.856 and 0.842, so the vertical's
        // start wins.
        Assert.False(letter.IsAnyOtherStartPosCloser(new Vector2(-0.6f, 0.6f)));
        Assert.True(letter.IsAnyOtherStartPosCloser(new Vector2(-0.59f, 0.6f)));
        Assert.False(letter.IsAnyOtherStartPosCloser(new Vector2(-1.1f, 0)));
    }

    [Fact]
    public void Counted_strokes_move_with_the_entries()
    {
        // 亅: the vertical A, its hook B joined to it, then the horizontal C.
        var letter = StrokeFixture.Letter("亅");
        // Two counters run side by side: the stroke index counts entries, while the kaku index
        // rises only when the next entry is not joined to the current one. A, B and C therefore
        // give (0, 0), (1, 0) and (2, 1).
        Assert.True(letter.IsNextStrokeConnected());
        Assert.True(letter.IsNextStrokeHane());
        Assert.False(letter.IsPrevStrokeConnected());
        letter.ProceedToNextStroke();
        Assert.Equal((1, 0), (letter.GetCurrentStrokeInex(), letter.GetCurrentKakuIndex()));
        Assert.True(letter.IsPrevStrokeConnected());
        Assert.False(letter.IsNextStrokeHane());
        letter.ProceedToNextStroke();
        Assert.Equal((2, 1), (letter.GetCurrentStrokeInex(), letter.GetCurrentKakuIndex()));
        Assert.False(letter.DoesNextStrokeExist());
        // Stepping back must mirror stepping forward: leaving C lowers both counters, while
        // leaving B lowers only the stroke index, because A and B share a kaku.
        letter.GoBackToPrevStroke();
        Assert.Equal((1, 0), (letter.GetCurrentStrokeInex(), letter.GetCurrentKakuIndex()));
        letter.GoBackToPrevStroke();
        Assert.Equal((0, 0), (letter.GetCurrentStrokeInex(), letter.GetCurrentKakuIndex()));
    }

    [Fact]
    public void The_letter_is_finished_only_when_the_last_entry_reaches_its_goal_zone()
    {
        var letter = StrokeFixture.Letter("十");
        // Passing each gate of the horizontal is not enough, since another entry still follows it.
        foreach (var gate in letter.StrokePathCheckers[0].Gates) gate.HasPassed = true;
        Assert.False(letter.HasFinishedAllStrokes());
        letter.ProceedToNextStroke();
        Assert.False(letter.HasFinishedAllStrokes());
        // Only the final gate is marked and the earlier ones stay unpassed, so the check looks at
        // the goal end of the last entry and does not ask for a full set of gates.
        letter.StrokePathCheckers[1].Gates[^1].HasPassed = true;
        Assert.True(letter.HasFinishedAllStrokes());
    }

    /// <summary>
    /// No shift, a small one, and two larger ones that stay within about 2 units per axis, the
    /// reach of the search that the next test pins down.
    /// </summary>
    public static TheoryData<Vector2> Shifts => new() { Vector2.Zero, new(0.37f, -0.21f), new(-1.53f, 1.18f), new(2.0f, -1.95f) };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void The_next_stroke_is_realigned_to_where_the_earlier_strokes_were_drawn(Vector2 shift)
    {
        // 十: the vertical aligns to the head and tail of the horizontal.
        var letter = StrokeFixture.Letter("十");
        // The ends are read before anything is relocated, so the simulated path is the template's
        // horizontal moved by exactly the shift.
        var start = letter.StrokePathCheckers[0].GetStartPos(true);
        var end = letter.StrokePathCheckers[0].GetEndPos(true);
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(start + shift, (start + end) / 2 + shift, end + shift)];
        // The order matters: the search works for the current entry, so the letter must first move
        // on to the vertical. Clearing the offset makes the result count from the unmoved
        // template, which is what lets it be compared with the shift directly.
        letter.ProceedToNextStroke();
        letter.ClearRelocationOffset();
        var relocation = letter.GetRelocationOffsetForEndOfStroke();
        // An unmoved stroke must give practically zero, or well-drawn letters would drift. Other
        // shifts are found by a search and may be off by up to 0.02.
        Assert.True(Vector2.Distance(shift, relocation) <= (shift == Vector2.Zero ? 1e-5f : 0.02f), $"shift {shift}, found {relocation}");
        letter.AddRelocationOffset(relocation);
        // The offset is added to all entries, not only the current one, so the strokes of the
        // letter keep their places relative to each other.
        Assert.All(letter.StrokePathCheckers, s => Assert.Equal(relocation, s.RelocationOffset));
    }

    [Fact]
    public void Realignment_reaches_no_farther_than_the_search_grid()
    {
        var letter = StrokeFixture.Letter("十");
        var stroke = letter.StrokePathCheckers[0];
        // A displacement of 5 per axis lies far outside the reach of the search. The result is
        // then a move of about 2 in the right direction on each axis, not zero and not the full 5.
        var far = new Vector2(5, -5);
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(stroke.GetStartPos(true) + far, stroke.GetEndPos(true) + far)];
        letter.ProceedToNextStroke();
        var relocation = letter.GetRelocationOffsetForEndOfStroke();
        Assert.InRange(relocation.X, 1.9f, 2.2f);
        Assert.InRange(relocation.Y, -2.0f, -1.9f);
    }

    [Fact]
    public void Without_alignment_points_there_is_no_relocation()
    {
        // The first entry has no targets; a letter whose drawn paths are missing has none to compare.
        var letter = StrokeFixture.Letter("十");
        // The two zero results have different causes: the first entry has nothing to align to, and
        // the second has targets but DrawnPaths holds no stroke to look them up in.
        Assert.Equal(Vector2.Zero, letter.GetRelocationOffsetForEndOfStroke());
        letter.ProceedToNextStroke();
        Assert.Equal(Vector2.Zero, letter.GetRelocationOffsetForEndOfStroke());
        Assert.False(letter.IsAlignmentPosCloseToTail());
    }

    /// <summary>
    /// The drawn ratio is used as the scale between 0.7 and 1.3 and is cut to those limits outside
    /// them: 2.0 becomes 1.3 and 0.5 becomes 0.7, while 1.2 and 1.0 pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.3f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.5f, 0.7f)]
    public void A_stroke_with_a_length_reference_is_scaled_to_the_drawn_span_within_limits(float drawn_ratio, float scale)
    {
        // リ: the right vertical is as long as the left one (2.4 scene units).
        var letter = StrokeFixture.Letter("リ");
        var left = letter.StrokePathCheckers[0];
        var head = left.GetStartPos(true);
        // The head stays put and only the tail moves along the stroke, so a ratio of 1.2 gives a
        // drawn length of 2.4 * 1.2 = 2.88.
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(head, head + (left.GetEndPos(true) - head) * drawn_ratio)];
        letter.ProceedToNextStroke();
        var right = letter.StrokePathCheckers[1];
        // Both ends must be read before the scaling call, which changes what GetEndPos returns.
        var start0 = right.GetStartPos(true);
        var end0 = right.GetEndPos(true);
        var displacement = letter.UpdateDynamicScaleOfCurrentStrokes();
        Assert.Equal(scale, right.DynamicScale, 5);
        // Scaling keeps the head fixed and moves the tail. At 1.3 the tail drops from -1.2 to 1.2
        // - 3.12 = -1.92, and the returned displacement (0, 0.72) is what leads from the new tail
        // back to the old one.
        AssertNear(start0, right.GetStartPos(true));
        AssertNear(new Vector2(0.6f, 1.2f - 2.4f * scale), right.GetEndPos(true));
        AssertNear(end0, right.GetEndPos(true) + displacement);
    }

    [Fact]
    public void A_stroke_hanging_from_its_tail_keeps_its_tail_at_the_aligned_place_when_scaled()
    {
        // 丄: the vertical aligns to the middle of the bottom bar, on which its tail rests, and is as
        // long as the bar. The bar is drawn twice as long and shifted right by 0.5.
        var letter = StrokeFixture.Letter("丄");
        var bar = letter.StrokePathCheckers[0];
        var shift = new Vector2(0.5f, 0);
        var middle = bar.GetMiddlePos(true) + shift;
        // This vector spans the whole template bar. Laid out on both sides of the middle it gives
        // a drawn bar of twice the length, whose ratio of 2 is cut to the upper limit 1.3.
        var halfSpan = (bar.GetEndPos(true) - bar.GetStartPos(true));
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(middle - halfSpan, middle, middle + halfSpan)];
        // The assertions below rely on this one call to advance to the vertical, align it and
        // scale it.
        StrokeFixture.PlaceNext(letter);
        var vertical = letter.StrokePathCheckers[1];
        Assert.True(letter.IsAlignmentPosCloseToTail());
        Assert.Equal(1.3f, vertical.DynamicScale, 5);
        // Since the tail is the aligned end, the added length has to go upwards: the tail stays on
        // the drawn bar and the head rises to 2.4 * 1.3 = 3.12 above it. Keeping the head fixed
        // instead would push the tail through the bar. The looser tolerance allows for the inexact
        // alignment search.
        AssertNear(middle, vertical.GetEndPos(true), 0.02f);
        AssertNear(middle + new Vector2(0, 2.4f * 1.3f), vertical.GetStartPos(true), 0.02f);
    }

    [Fact]
    public void A_connected_chain_is_scaled_entry_by_entry()
    {
        // 亅 has no length references: the chain walk leaves every scale at 1 and returns no displacement.
        var letter = StrokeFixture.Letter("亅");
        Assert.Equal(Vector2.Zero, letter.UpdateDynamicScaleOfCurrentStrokes());
        Assert.All(letter.StrokePathCheckers, s => Assert.Equal(1, s.DynamicScale));
    }

    [Fact]
    public void Every_entry_of_a_connected_chain_is_scaled_and_only_the_first_ones_displacement_returned()
    {
        // 也: a vertical and its connected hook, each as long as the horizontal above says; the horizontal is drawn 1.2 times as long.
        var letter = StrokeFixture.Letter("也");
        var top = letter.StrokePathCheckers[0];
        var head = top.GetStartPos(true);
        // The ratio 1.2 lies inside the scaling limits, so it must arrive unchanged in both
        // entries.
        letter.DrawnPaths = [.. letter.DrawnPaths, StrokeFixture.Drawn(head, head + (top.GetEndPos(true) - head) * 1.2f)];
        letter.ProceedToNextStroke();
        var (vertical, hook) = (letter.StrokePathCheckers[1], letter.StrokePathCheckers[2]);
        var (start0, end0) = (vertical.GetStartPos(true), vertical.GetEndPos(true));
        // One call scales the vertical and the hook, although only the vertical is current. The
        // displacement covers the vertical's tail alone; the hook's own change of length is not
        // added to it.
        var displacement = letter.UpdateDynamicScaleOfCurrentStrokes();
        Assert.Equal(1.2f, vertical.DynamicScale, 5);
        Assert.Equal(1.2f, hook.DynamicScale, 5);
        AssertNear(end0, vertical.GetEndPos(true) + displacement);
    }

    [Fact]
    public void Reset_returns_to_the_first_entry_with_clean_gates_scales_and_the_backed_up_place()
    {
        var letter = StrokeFixture.Letter("リ");
        // Two offsets are planted to tell the possible outcomes of the reset apart: (0.1, 0) goes
        // into the backup here, and (1, 1) is added later without a backup. Neither may be left at
        // the end.
        letter.AddRelocationOffset(new Vector2(0.1f, 0));
        letter.BackupRelocationOffset();
        StrokeFixture.WriteCurrent(letter);
        StrokeFixture.PlaceNext(letter);
        letter.StrokePathCheckers[1].ApplyDynamicScale(1.2f);
        letter.AddRelocationOffset(new Vector2(1, 1));
        letter.ResetAll();
        Assert.Equal((0, 0), (letter.GetCurrentStrokeInex(), letter.GetCurrentKakuIndex()));
        Assert.All(letter.StrokePathCheckers, s => Assert.Equal(0, s.GetNumPassedGates()));
        Assert.All(letter.StrokePathCheckers, s => Assert.Equal(1, s.DynamicScale));
        // PlaceNext cleared the relocation and its backup.
        Assert.All(letter.StrokePathCheckers, s => Assert.Equal(Vector2.Zero, s.RelocationOffset));
    }

    [Fact]
    public void A_continued_stroke_keeps_the_pull_of_the_previous_entry()
    {
        var letter = StrokeFixture.Letter("亅");
        letter.SetPosAdjustRatio(0.5f);
        Assert.All(letter.StrokePathCheckers, s => Assert.Equal(0.5f, s.PosAdjustRatio));
        // Called for its side effect: it records in LastMouseAdjustOffset how far the first entry
        // pulled the pen.
        letter.GetAdjustedMousePos(new Vector2(0.4f, 0), false);
        var pull = letter.StrokePathCheckers[0].LastMouseAdjustOffset;
        Assert.NotEqual(Vector2.Zero, pull);
        letter.ProceedToNextStroke();
        var pen = new Vector2(0.1f, -0.9f);
        var hook = letter.StrokePathCheckers[1];
        // With true, the previous entry's pull is added to the pen position before the hook
        // adjusts it, so the line does not jump at the joint. With false the hook starts from the
        // bare pen position.
        Assert.Equal(hook.GetAdjustedMousePos(pen + pull), letter.GetAdjustedMousePos(pen, true));
        Assert.Equal(hook.GetAdjustedMousePos(pen), letter.GetAdjustedMousePos(pen, false));
    }

    [Fact]
    public void The_chain_end_of_a_hook_chain_is_the_hook_tail()
    {
        var letter = StrokeFixture.Letter("亅");
        // Asked at the first entry, the letter looks ahead through the joined entries and reports
        // the tail of the last one, not the tail of the vertical.
        Assert.True(letter.IsEndOfStrokeChainHane(out var end));
        Assert.Equal(letter.StrokePathCheckers[1].GetEndPos(true), end);
        // Two steps lead past the hook to the horizontal, which ends in no hook; the out value is
        // then zero and only the returned bool tells that it means nothing.
        letter.ProceedToNextStroke();
        letter.ProceedToNextStroke();
        Assert.False(letter.IsEndOfStrokeChainHane(out end));
        Assert.Equal(Vector2.Zero, end);
    }

    [Fact]
    public void The_radical_top_lies_above_the_mean_of_its_stroke_ends()
    {
        // 亅: the radical is kaku 1, the vertical (0, 1.2)–(0, -0.8) and its hook (0, -0.8)–(-0.32, -0.56).
        var letter = StrokeFixture.Letter("亅", bushu: bushu());
        // The four ends average to x = -0.32 / 4 = -0.08 and y = (1.2 - 0.8 - 0.8 - 0.56) / 4 =
        // -0.24, the shared joint counting twice. Half the height of 2.0 times 1.45 is then added,
        // which gives y = 1.21.
        AssertNear(new Vector2(-0.08f, -0.24f + 2.0f * 0.5f * 1.45f), letter.GetBushuTopPos());
    }

    [Theory]
    [InlineData("一", "Bushu not found for 一")] // no radical entry
    [InlineData("ノ", null)]                     // an entry naming none of the letter's strokes
    public void Without_radical_strokes_the_radical_top_is_zero(string kanji, string? logged)
    {
        using var log = new LogCapture();
        Assert.Equal(Vector2.Zero, StrokeFixture.Letter(kanji, bushu: bushu()).GetBushuTopPos());
        if (logged != null) Assert.True(log.Contains(logged));
    }

    [Fact]
    public void A_permanent_hint_shows_every_shape_and_pulses_the_current_head()
    {
        var marks = new RecordingMarks();
        var letter = StrokeFixture.Letter("十", marks: marks);
        letter.ShowAllStrokeShape(true);
        // The repeated call must not stack marks: two strokes still give two shapes and one
        // pulsing dot.
        letter.ShowAllStrokeShape(true);
        Assert.Equal(2, marks.Shapes.Count);
        Assert.All(marks.Shapes, s => Assert.True(s.Permanent));
        var dot = Assert.Single(marks.Dots);
        Assert.Equal(("HeadIndicator", 0.3f, true), (dot.Name, dot.Diameter, dot.Permanent));
        Assert.Equal(letter.StrokePathCheckers[0].GetPathCenter(0, false), dot.Position);
        letter.ProceedToNextStroke();
        // The pulse does not follow the current entry by itself; this call removes it from the old
        // entry and puts it on the new one.
        letter.UpdateHeadPosHint();
        Assert.Null(letter.StrokePathCheckers[0].FindChild("HeadIndicator"));
        Assert.NotNull(letter.StrokePathCheckers[1].FindChild("HeadIndicator"));
        letter.HideAllStrokeShape();
        // Once the shapes are hidden, updating the hint must not bring the pulse back.
        letter.UpdateHeadPosHint();
        Assert.All(letter.StrokePathCheckers, s => Assert.Null(s.FindChild("PathIndicator")));
        Assert.All(letter.StrokePathCheckers, s => Assert.Null(s.FindChild("HeadIndicator")));
    }

    [Fact]
    public void Traces_run_once_at_a_time_and_the_whole_letter_is_traced_from_its_first_entry()
    {
        var marks = new RecordingMarks();
        var letter = StrokeFixture.Letter("十", marks: marks);
        // The offset makes the letter's place differ from the template, so marks set at unmoved
        // positions would fail the position checks.
        letter.AddRelocationOffset(new Vector2(0.2f, 0));
        letter.ShowCorrectHeadPos();
        Assert.Equal((0.6f, false), (marks.Dots[0].Diameter, marks.Dots[0].Permanent));
        AssertNear(letter.GetCurrentStartPos(), marks.Dots[0].Position);
        letter.ShowCurrentStrokeTrace();
        // This request is dropped because the first entry still carries a StrokeTrailer child, so
        // one trace is recorded, not two. Destroying that child below makes room for the next
        // trace.
        letter.ShowCorrectStroke(null);
        Assert.Single(marks.Traces);
        letter.StrokePathCheckers[0].FindChild("StrokeTrailer")!.Destroy();
        letter.ShowAllCorrectStrokes(() => { });
        Assert.Equal((letter.StrokePathCheckers[0], true), marks.Traces[^1]);
        letter.ShowCorrectEndPos();
        AssertNear(letter.StrokePathCheckers[0].GetEndPos(false), marks.Dots[^1].Position);
    }

    [Fact]
    public void Marks_run_their_handlers_and_remove_themselves_in_a_scene()
    {
        var scene = new Scene();
        var letter = new LetterPathChecker { Resources = StrokeFixture.Resources, LetterFrame = new StrokeFixture.Frame(default, 4, "十"), Marks = GuidanceMarks.Instance };
        // The letter has to hang in the scene tree, since stepping the scene is what lets its
        // marks play out, call their handlers and remove themselves.
        scene.Root.AddChild(letter);
        Assert.True(letter.SetLetter("十"));
        bool shown = false;
        letter.ShowCorrectHeadPosAndStroke();
        letter.ShowCorrectStroke(() => shown = true);
        // The tracer stays until its last particles have died, a second after the trace.
        for (int i = 0; i < 150; i++) scene.Step(1 / 60f);
        Assert.True(shown);
        Assert.Empty(letter.StrokePathCheckers[0].Children);
    }
}
