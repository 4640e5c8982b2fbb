/*
 * Checks how a StrokePathChecker judges one stroke, with no letter loaded. Each test gets its
 * stroke from StrokeFixture, which loads the centre points, places them, decides the sweep marking
 * and adds the gates; the test then moves a pen across the gates or sets HasPassed by hand and
 * reads the verdict. The expected numbers rest on one layout: gate i sits on centre point i + 1,
 * so n points give n − 1 ordinary gates, followed in the same list by the extension gates past the
 * tail. Passed flags and the relocation offset stay in the stroke between calls.
 */
using System.Numerics;
using static QuillMoor.Tests.Stroke.LetterLoadingTests;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

public class StrokePathCheckerTests
{
    /// <summary>A straight stroke of the given number of points and head-to-tail length in letter units, placed at 1/1000.</summary>
    static StrokePathChecker straight(string name, int points, float length, Vector2 direction = default)
    {
        // An omitted direction arrives as the zero vector and is taken as rightwards; normalising
        // it would give NaN coordinates.
        var dir = direction == default ? new Vector2(1, 0) : Vector2.Normalize(direction);
        // Thresholds such as 1600 and 4000 apply to the length in letter units, not to the placed
        // length, which is 1000 times smaller. The default outline shrinks as well, from a half
        // width of 0.1 to 0.0001, so tests that check pen widths build their strokes at scale 1.
        return StrokeFixture.Stroke(name, StrokeFixture.Line(Vector2.Zero, dir * length, points), null, 0.001f);
    }

    /// <summary>Right for `across` points, then down for `down` more; one letter unit per step, at scale 1.</summary>
    static List<Vector2> turning(int across, int down) =>
        [.. Enumerable.Range(0, across).Select(i => new Vector2(i, 0)), .. Enumerable.Range(1, down).Select(i => new Vector2(across - 1, -i))];

    /// <summary>
    /// Six centre points give 5 ordinary gates, plus 18 extension gates or 30 for the hook. The
    /// goal zone is the ratio times the number of centre points, cut to a whole number, plus every
    /// extension gate: 0.8 × 6 = 4.8 gives 4 + 18 = 22. The rows at 1600 and 4000 pin both length
    /// limits as exclusive.
    /// </summary>
    public static TheoryData<string, int, float, int, int> GoalZones => new()
    {
        // name, centre points, head-to-tail letter units, gates, goal gates
        { "yoko", 6, 2000, 23, 3 + 18 },      // default ratio 0.5
        { "yoko", 6, 1000, 23, 4 + 18 },      // short: 0.8 × 6 = 4.8
        { "yoko", 6, 5000, 23, 2 + 18 },      // long: 0.4 × 6 = 2.4
        { "yoko", 6, 4000, 23, 3 + 18 },      // 4000 is not above the long threshold
        { "yoko", 6, 1600, 23, 3 + 18 },      // 1600 is not below the short threshold
        { "tate_hane", 6, 2000, 35, 5 + 30 }, // a hook: every gate
        { "sonota_042", 6, 2000, 23, 2 + 18 },
        { "sonota_014", 6, 5000, 23, 3 + 18 },
    };

    [Theory]
    [MemberData(nameof(GoalZones))]
    public void Gates_and_goal_zone_follow_kind_and_length(string name, int points, float length, int gates, int goal_gates)
    {
        var stroke = straight(name, points, length);
        Assert.Equal(gates, stroke.Gates.Count);
        Assert.Equal(goal_gates, stroke.NumGoalGates);
        // For 6 points this is 23 − 6 + 1 = 18. Together with the next check it proves that the
        // extension gates fill the list from index 5 to its end, with none among the ordinary
        // gates.
        Assert.Equal(gates - points + 1, stroke.Gates.Count(g => g.IsExtended));
        Assert.All(stroke.Gates.Skip(points - 1), g => Assert.True(g.IsExtended));
    }

    [Fact]
    public void Fixed_settings_by_name_override_the_turn_rule()
    {
        // Both strokes have the same 21 points, 11 across and 10 down, so only the name can cause
        // the difference in ratios. The turn is still detected for the fixed name; just its ratios
        // are overridden.
        var turn = StrokeFixture.Stroke("kagi", turning(11, 10));
        var fixedTurn = StrokeFixture.Stroke("sonota_042", turning(11, 10));
        Assert.True(turn.IsRoundTurnSuppressed());
        // The comparison is exact, so the expected value keeps this order of float operations;
        // regrouping the factors could change the last bit. The turn rule lowers the default and
        // short ratios to about 0.143 and leaves the long one at 0.4.
        Assert.Equal(5f * 1 / 21 * 0.6f, turn.DefaultGoalGateRatio);
        Assert.Equal(turn.DefaultGoalGateRatio, turn.ShortStrokeGoalGateRatio);
        Assert.Equal(0.4f, turn.LongStrokeGoalGateRatio);
        Assert.True(fixedTurn.IsRoundTurnSuppressed());
        Assert.Equal([0.4f, 0.4f, 0.4f], [fixedTurn.ShortStrokeGoalGateRatio, fixedTurn.LongStrokeGoalGateRatio, fixedTurn.DefaultGoalGateRatio]);
    }

    [Theory]
    [InlineData(6, 5, true, 0f)]    // 11 points: the window walk stops at once (5 ≥ 11 − 6)
    [InlineData(11, 10, true, 5f * 1 / 21 * 0.6f)]
    [InlineData(10, 0, false, 0.5f)] // straight
    [InlineData(5, 5, false, 0.5f)]  // 10 points are too few to count as turning
    public void A_turning_stroke_keeps_its_goal_zone_on_its_last_straight_run(int across, int down, bool suppressed, float ratio)
    {
        var stroke = StrokeFixture.Stroke("kagi", turning(across, down));
        Assert.Equal(suppressed, stroke.IsRoundTurnSuppressed());
        Assert.Equal(ratio, stroke.DefaultGoalGateRatio);
        // With a ratio of 0 no ordinary gate belongs to the goal zone, so the pen has to reach an
        // extension gate to finish.
        if (across == 6) Assert.Equal(stroke.NumGatesToExtend, stroke.NumGoalGates);
    }

    /// <summary>
    /// The name may carry a prefix or a number around the sweep part, but "cont" in it rules the
    /// sweep out. The limit of 1600 letter units is inclusive: 1599 is short, 1600 is not.
    /// </summary>
    [Theory]
    [InlineData("naname_left", 2000, true)]
    [InlineData("x_naname_left_2", 2000, true)]
    [InlineData("naname_left_cont", 2000, false)]
    [InlineData("naname_right_1", 2000, true)]
    [InlineData("naname_right_cont_1", 2000, false)]
    [InlineData("sonota_012", 2000, true)]
    [InlineData("naname_left", 1599, false)] // short strokes never sweep
    [InlineData("naname_left", 1600, true)]
    [InlineData("yoko", 5000, false)]
    public void A_sweep_is_known_by_its_name_unless_the_stroke_is_short(string name, float length, bool harai)
    {
        Assert.Equal(harai, straight(name, 6, length, new Vector2(-1, -1)).IsStrokeHarai);
    }

    [Fact]
    public void Gates_widen_along_the_stroke_up_to_a_limit()
    {
        // Thirty ordinary gates are enough to run into the limit. Each gate is 0.3 wider than the
        // one before, so gate i measures 1.6 + 0.3 × i: gate 19 gives 7.3, and gate 20 would give
        // 7.6 but is held at 7.5. The extension gates, from index 30 on, keep that width.
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(15, 0), 31));
        var widths = stroke.Gates.Take(30).Select(g => (g.P1 - g.P2).Length()).ToArray();
        Assert.Equal(1.6f, widths[0], 5);
        Assert.Equal(1.9f, widths[1], 5);
        Assert.Equal(2.2f, widths[2], 5);
        Assert.Equal(7.3f, widths[19], 4);
        Assert.All(widths.Skip(20), w => Assert.Equal(7.5f, w, 5));
        Assert.All(stroke.Gates.Skip(30), g => Assert.Equal(7.5f, (g.P1 - g.P2).Length(), 5));
    }

    [Fact]
    public void Two_equal_centre_points_give_a_gate_of_direction_zero_without_growth()
    {
        // Points 1 and 2 coincide, so gate 1, which takes its direction from the step between
        // them, has none to measure. It falls back to angle 0 and repeats the width of gate 0
        // instead of growing.
        List<Vector2> center = [new(0, 0), new(0, -0.5f), new(0, -0.5f), new(0, -1), new(0, -1.5f), new(0, -2)];
        var stroke = StrokeFixture.Stroke("tate", center);
        Assert.Equal(-90, stroke.Gates[0].DirAngle, 4);
        Assert.Equal(0, stroke.Gates[1].DirAngle);
        Assert.Equal((stroke.Gates[0].P1 - stroke.Gates[0].P2).Length(), (stroke.Gates[1].P1 - stroke.Gates[1].P2).Length());
    }

    [Fact]
    public void Extension_gates_continue_the_tail_with_the_last_gate_width_and_no_pen_width()
    {
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5));
        var last = stroke.Gates[3];
        for (int i = 1; i <= 18; i++)
        {
            // Extension gates repeat the last step of the centre line, here 0.5, so they run from
            // (2.5, 0) to (11, 0). They lie beyond the outline and carry a pen width of 0.
            var gate = stroke.Gates[3 + i];
            AssertNear(last.GetCenter() + new Vector2(0.5f * i, 0), gate.GetCenter());
            Assert.Equal((last.P1 - last.P2).Length(), (gate.P1 - gate.P2).Length(), 5);
            Assert.Equal(0, gate.PenWidth);
        }
        Assert.All(stroke.Gates.Take(4), g => Assert.Equal(0.2f, g.PenWidth, 5));
    }

    [Fact]
    public void Gates_at_a_sharp_corner_fan_out_from_one_pivot_and_are_passed_in_order()
    {
        // Eight points to the right and eight down make 16 points and therefore 15 ordinary gates,
        // with a right-angled corner at (7, 0).
        var center = turning(8, 8);
        var stroke = StrokeFixture.Stroke("kagi", center);
        var corner = stroke.Gates.Where(g => g.IsInCornerZone).ToList();
        Assert.True(corner.Count >= 3);
        // Corner gates share P1 as their pivot and differ in P2, so they spread like a fan.
        Assert.All(corner, g => AssertNear(corner[0].P1, g.P1));
        Assert.All(stroke.Gates, g => AssertNear(g.GetCenter(), (g.P1 + g.P2) / 2));
        // A pen along the centre line passes every ordinary gate, one after the other.
        var order = new List<int>();
        // After each successful call the lowest passed gate not yet listed is recorded. The result
        // equals 0 to 14 only if no gate is skipped or taken early, even where the fan brings the
        // gates close together.
        for (int i = 1; i < center.Count; i++)
            while (stroke.CheckGateIntersection(center[i - 1], center[i], out _, out _, out _, out _))
                order.Add(Enumerable.Range(0, stroke.Gates.Count).First(k => stroke.Gates[k].HasPassed && !order.Contains(k)));
        Assert.Equal(Enumerable.Range(0, center.Count - 1), order);
    }

    [Fact]
    public void One_call_passes_at_most_one_gate_and_repeated_calls_pass_them_in_order()
    {
        // Gates stand at x = 0.5, 1, 1.5 and 2. The pen runs from 0.2 to 1.7 and so crosses the
        // first three. Repeating the call with the same segment ends because a passed gate is not
        // reported again.
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5));
        var from = new Vector2(0.2f, 0.05f);
        var to = new Vector2(1.7f, 0.05f);
        var crossed = new List<Vector2>();
        while (stroke.CheckGateIntersection(from, to, out var ink, out var reference, out var width, out var extended))
        {
            crossed.Add(reference);
            Assert.False(extended);
            Assert.Equal(0.2f, width, 5);
            // The reference point is where the pen met the gate, so it keeps the pen's y of 0.05;
            // the ink point is that point moved by the gate's own centre offset.
            AssertNear(reference + stroke.Gates[crossed.Count - 1].GetCenterOffset(), ink);
        }
        Assert.Equal(3, crossed.Count);
        AssertNear(new Vector2(0.5f, 0.05f), crossed[0]);
        AssertNear(new Vector2(1.5f, 0.05f), crossed[2]);
        Assert.Equal(3, stroke.GetNumPassedGates());
    }

    [Fact]
    public void Crossings_follow_the_relocation_and_report_extension_gates()
    {
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5));
        // The offset moves the first gate from x = 0.5 to 10.5. A pen at the old place now misses
        // it, and the reported reference point is in relocated coordinates.
        stroke.AddRelocationOffset(new Vector2(10, 0));
        Assert.False(stroke.CheckGateIntersection(new(0.2f, 0), new(0.7f, 0), out _, out _, out _, out _));
        Assert.True(stroke.CheckGateIntersection(new(10.2f, 0), new(10.7f, 0), out _, out var reference, out _, out _));
        AssertNear(new Vector2(10.5f, 0), reference);
        // Clears the gate passed above, so the goal zone check below depends on the extension gate
        // alone. That gate, at 12.5, is met although none of the ordinary gates before it has been
        // passed.
        stroke.ResetGates();
        // Past the tail (2, 0) the pen meets the extension gates at 2.5, 3.0 …
        Assert.True(stroke.CheckGateIntersection(new(12.4f, 0), new(12.6f, 0), out _, out _, out var width, out var extended));
        Assert.True(extended);
        Assert.Equal(0, width);
        Assert.True(stroke.HasReachedGoalZone());
    }

    [Fact]
    public void Goal_and_end_tests_count_the_gates_at_the_end_of_the_list()
    {
        var stroke = straight("yoko", 6, 2000);
        stroke.Gates[^1].HasPassed = true;
        Assert.True(stroke.HasReachedEnd());
        Assert.Equal(1, stroke.GetNumPassedGoalGates());
        stroke.ResetGates();
        // The goal zone holds 3 + 18 = 21 of the 23 gates and so begins at index 2. Gate 1 lies
        // just outside it and must not raise the count, while a single goal gate is enough to
        // reach the zone but not the end.
        stroke.Gates[23 - 21].HasPassed = true; // the first goal gate
        stroke.Gates[1].HasPassed = true;       // before the goal zone
        Assert.Equal(1, stroke.GetNumPassedGoalGates());
        Assert.True(stroke.HasReachedGoalZone());
        Assert.False(stroke.HasReachedEnd());
    }

    /// <summary>
    /// No gate is passed in either stroke, so the kind of stroke alone makes the difference.
    /// </summary>
    [Fact]
    public void A_hook_counts_as_finished_as_soon_as_it_is_entered()
    {
        Assert.True(straight("hane", 6, 2000).HasReachedGoalZone());
        Assert.False(straight("yoko", 6, 2000).HasReachedGoalZone());
    }

    [Theory]
    [InlineData("hane", 6, 5, true, false)]   // 5 / 6 > 0.7
    [InlineData("hane", 6, 4, false, false)]  // 4 / 6 is not
    [InlineData("naname_left", 6, 4, false, true)]
    [InlineData("naname_left", 6, 3, false, false)] // 3 / 6 is not above 0.5
    // On the thresholds themselves: 7 / 10 and 5 / 10 are not above them, 8 / 10 and 6 / 10 are.
    [InlineData("hane", 10, 7, false, false)]
    [InlineData("hane", 10, 8, true, false)]
    [InlineData("naname_left", 10, 5, false, false)]
    [InlineData("naname_left", 10, 6, false, true)]
    public void Sweet_spots_need_a_share_of_the_centre_points_passed(string name, int points, int passed, bool hane, bool harai)
    {
        var stroke = straight(name, points, 2000, new Vector2(-1, -1));
        // Passes the first gates directly, without a pen. The share is taken of the centre points,
        // not the gates, so a 6-point stroke with its 5 ordinary gates passed stands at 5 / 6.
        for (int i = 0; i < passed; i++) stroke.Gates[i].HasPassed = true;
        Assert.Equal(hane, stroke.IsInSweetSpotOfHane());
        Assert.Equal(harai, stroke.IsInSweetSpotOfHarai());
        // The need for completion follows the number of passed gates, not their share: 4 of 6
        // still needs it, 5 of 10 does not.
        Assert.Equal(passed < 5, stroke.IsAutoStrokeExtensionNeeded());
    }

    [Fact]
    public void Automatic_completion_passes_gates_up_to_the_extension()
    {
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5));
        stroke.AddRelocationOffset(new Vector2(0, 1));
        // Completion carries on from the gates already passed. It returns the centres of gates 1
        // to 3, raised by the relocation of 1, and passes each as it goes, giving 1 + 3 = 4. It
        // then stops, as the next gate is an extension gate.
        stroke.Gates[0].HasPassed = true;
        var points = new List<Vector2>();
        while (stroke.GetNextAutoExtensionPos(out _, out var reference, out var width))
        {
            points.Add(reference);
            Assert.Equal(0.2f, width, 5);
        }
        Assert.Equal([new Vector2(1, 1), new Vector2(1.5f, 1), new Vector2(2, 1)], points);
        Assert.Equal(4, stroke.GetNumPassedGates());
    }

    [Fact]
    public void Automatic_completion_stops_in_front_of_a_gate_the_outline_never_meets()
    {
        // An outline far away from the centre line: no probe meets it.
        var center = StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5);
        // The outline runs 5 units above the centre line, which leaves every gate with a pen width
        // of 0. Completion then returns false at the first gate and does not mark it as passed.
        var stroke = StrokeFixture.Stroke("yoko", center, StrokeFixture.Ribbon(center.Select(p => p + new Vector2(0, 5)).ToList(), 0.1f));
        Assert.All(stroke.Gates, g => Assert.Equal(0, g.PenWidth));
        Assert.False(stroke.GetNextAutoExtensionPos(out _, out _, out _));
        Assert.Equal(0, stroke.GetNumPassedGates());
    }

    [Fact]
    public void The_pointer_is_pulled_towards_the_centre_of_the_nearest_gate()
    {
        var stroke = StrokeFixture.Stroke("tate", StrokeFixture.Line(new Vector2(2, 3), new Vector2(2, -3), 13));
        // At 0.5 the pointer moves half the way to the gate centre: from (0, 0) towards (2, 0) it
        // lands on (1, 0).
        stroke.PosAdjustRatio = 0.5f;
        AssertNear(new Vector2(1, 0), stroke.GetAdjustedMousePos(Vector2.Zero));
        AssertNear(new Vector2(1, 0), stroke.LastMouseAdjustOffset);
        // The gates move by the same offset, so the nearest centre to (1, 1) is now (3, 1) and
        // half the way there is (2, 1).
        stroke.AddRelocationOffset(new Vector2(1, 1));
        AssertNear(new Vector2(2, 1), stroke.GetAdjustedMousePos(new Vector2(1, 1)));
    }

    /// <summary>
    /// Extension gates count as path, the last one standing at (11, 0). So (5, 0) is still on it,
    /// while (30, 0) is 19 units past the end and is reported as too long as well as off.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, false, false)]   // on the path
    [InlineData(1, 3f, true, false)]      // beside the path
    [InlineData(30, 0, true, true)]       // far past the tail: nearest is the last extension gate
    [InlineData(5, 0, false, false)]      // on the extension
    public void Off_the_path_is_farther_from_the_nearest_gate_than_its_length(float x, float y, bool off, bool too_long)
    {
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5));
        Assert.Equal(off, stroke.IsOutOfPath(new Vector2(x, y), out var isTooLong));
        Assert.Equal(too_long, isTooLong);
    }

    [Fact]
    public void Dynamic_scale_stretches_gates_about_the_first_gate_and_centre_points_about_the_head()
    {
        var stroke = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(2, 0), 5));
        // The two pivots differ, so the last gate and the tail part ways although both start at
        // (2, 0): the gate goes to 0.5 + 1.5 × 1.5 = 2.75, the tail to 2 × 1.5 = 3. The argument
        // of GetEndPos chooses whether the scale is applied.
        stroke.ApplyDynamicScale(1.5f);
        AssertNear(new Vector2(0.5f, 0), stroke.Gates[0].GetCenter());
        AssertNear(new Vector2(2.75f, 0), stroke.Gates[3].GetCenter());
        AssertNear(new Vector2(3, 0), stroke.GetEndPos(true));
        AssertNear(new Vector2(2, 0), stroke.GetEndPos(false));
        AssertNear(new Vector2(3.15f, 0), stroke.GetPathContour(6)); // the cap beyond the tail, (2.1, 0) unscaled
        stroke.ClearDynamicScale();
        AssertNear(new Vector2(2, 0), stroke.Gates[3].GetCenter());
        AssertNear(new Vector2(2, 0), stroke.GetEndPos(true));
    }

    [Fact]
    public void Relocation_is_backed_up_restored_and_cleared()
    {
        var stroke = straight("yoko", 6, 2000);
        stroke.AddRelocationOffset(new Vector2(1, 0));
        stroke.BackupRelocationOffset();
        // Offsets add up, so the stroke returns just what is missing: its head already stands at
        // (1, 0), and a further (4, 5) brings it to (5, 5).
        stroke.AddRelocationOffset(stroke.GetRelocationOffsetForStartOfStroke(new Vector2(5, 5)));
        AssertNear(new Vector2(5, 5), stroke.GetStartPos(true));
        stroke.RestoreRelocationOffset();
        Assert.Equal(new Vector2(1, 0), stroke.RelocationOffset);
        stroke.ClearRelocationOffset();
        // Clearing resets the backup too; otherwise this call would bring (1, 0) back.
        stroke.RestoreRelocationOffset();
        Assert.Equal(Vector2.Zero, stroke.RelocationOffset);
    }

    [Fact]
    public void A_long_continuation_is_relocated_by_its_gate_nearest_the_pen_not_by_its_head()
    {
        var prev = StrokeFixture.Stroke("yoko", StrokeFixture.Line(Vector2.Zero, new Vector2(3, 0), 7));
        // Steps of 0.1 give 33 ordinary gates and, with 18 extension gates, 51 in all, just above
        // the 50 asserted below.
        var next = StrokeFixture.Stroke("tate", StrokeFixture.Line(new Vector2(3, 0), new Vector2(3, -3.3f), 34));
        next.Prev = prev;
        prev.Next = next;
        var pen = new Vector2(3.05f, -1.02f);
        AssertNear(pen - new Vector2(3, 0), next.GetRelocationOffsetForStartOfStroke(pen));
        // Unconnected, the offset runs from the head at (3, 0) to the pen. Once connected, it runs
        // from the nearest gate at (3, −1), which leaves the small (0.05, −0.02) and keeps the
        // letter from being dragged along with the pen.
        next.isConnectedToPrevStroke = true;
        Assert.True(next.Gates.Count > 50);
        AssertNear(new Vector2(0.05f, -0.02f), next.GetRelocationOffsetForStartOfStroke(pen));
    }

    /// <summary>
    /// Both senses of a direction count alike, so leftwards is horizontal and upwards is vertical.
    /// The limit for vertical lies between 68° and 73°. The stroke that turns downwards starts out
    /// horizontal but fails, because its tail run disagrees with its head run.
    /// </summary>
    [Fact]
    public void Direction_classes_read_the_head_and_tail_runs()
    {
        Assert.True(straight("yoko", 6, 2000).isStrokeHorizontal());
        Assert.True(straight("yoko", 6, 2000, new Vector2(-1, 0)).isStrokeHorizontal());
        Assert.True(straight("tate", 6, 2000, new Vector2(0, -1)).isStrokeVertical());
        Assert.True(straight("tate", 6, 2000, new Vector2(0.3f, 1)).isStrokeVertical());   // 73°
        Assert.False(straight("tate", 6, 2000, new Vector2(0.4f, 1)).isStrokeVertical());  // 68°
        Assert.False(StrokeFixture.Stroke("kagi", turning(6, 5)).isStrokeHorizontal());
        Assert.Equal(-45, straight("naname", 6, 2000, new Vector2(1, -1)).GetAverageAngle(), 4);
    }
}
