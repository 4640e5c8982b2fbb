/*
 * Checks the geometry of a single PathGate: where its ends lie, how segments cross it, how it is
 * moved or turned, and how the pen width is measured from an outline. The width tests share one
 * idea: a short probe across the stroke is intersected with the closed outline in edge order, and
 * the two kept crossings give both the width and the offset of the stroke's middle. Most gates sit
 * at the origin with direction 0 and width 2, so the probe runs along x = 0 between y = 0.5 and
 * -0.5 and the expected values can be read off the outline's y coordinates.
 */
using System.Numerics;
using static QuillMoor.Tests.Stroke.LetterLoadingTests;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

public class PathGateTests
{
    /// <summary>
    /// The ends lie half the width from the centre, at right angles to the direction in degrees.
    /// Direction 0 points along +x, so P1 is (0, 1); at 90 it points up and P1 is (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, -1)]
    [InlineData(90, -1, 0, 1, 0)]
    [InlineData(180, 0, -1, 0, 1)]
    [InlineData(-45, 0.70710677f, 0.70710677f, -0.70710677f, -0.70710677f)]
    public void A_gate_lies_across_its_direction_with_P1_on_the_left(float dir, float x1, float y1, float x2, float y2)
    {
        var gate = new PathGate(Vector2.Zero, dir, 2);
        AssertNear(new Vector2(x1, y1), gate.P1, 1e-6f);
        AssertNear(new Vector2(x2, y2), gate.P2, 1e-6f);
        // For this width of 2 the probe ends lie half as far out as the gate ends, 0.5 from the
        // centre.
        AssertNear(new Vector2(x1, y1) / 2, gate.Perp_P1, 1e-6f);
        AssertNear(new Vector2(x2, y2) / 2, gate.Perp_P2, 1e-6f);
    }

    /// <summary>
    /// The parallel limit works on the cross product, which shrinks with the lengths as well as the
    /// angle, so very short segments fail even at right angles. The two short cases bracket it:
    /// 0.03 * 0.03 = 0.0009 is refused and 0.04 * 0.04 = 0.0016 is accepted.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool> Crossings => new()
    {
        // plain crossing
        { new(-1, 0), new(1, 0), new(0, -1), new(0, 1), true },
        // overlapping collinear segments count as parallel
        { new(0, 0), new(2, 0), new(1, 0), new(3, 0), false },
        // 0.03 by 0.03 at right angles: |cross| = 0.0009 is within the parallel limit
        { new(0, 0), new(0.03f, 0), new(0.015f, -0.015f), new(0.015f, 0.015f), false },
        // slightly longer ones cross
        { new(0, 0), new(0.04f, 0), new(0.02f, -0.02f), new(0.02f, 0.02f), true },
        // a segment that ends exactly on the other touches it, which counts
        { new(0, -1), new(0, 1), new(-1, 0), new(0, 0), true },
        // one that stops short does not
        { new(0, -1), new(0, 1), new(-1, 0), new(-0.001f, 0), false },
        // beyond the end of the first segment
        { new(0, -1), new(0, 1), new(-1, 2), new(1, 2), false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Segments_cross_unless_they_miss_or_count_as_parallel(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, bool crosses)
    {
        Assert.Equal(crosses, PathGate.CalcIntersection(p1, p2, p3, p4, out var x));
        // A miss sets the point to zero, but the plain crossing above also meets at (0, 0), so
        // callers must go by the bool and not by the point.
        if (!crosses) Assert.Equal(Vector2.Zero, x);
    }

    [Fact]
    public void The_crossing_point_lies_on_both_segments()
    {
        // The lines are y = x / 2 and y = 3 - x, which meet at x = 2, y = 1.
        Assert.True(PathGate.CalcIntersection(new(0, 0), new(4, 2), new(1, 2), new(3, 0), out var x));
        AssertNear(new Vector2(2, 1), x, 1e-6f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(-120)]
    public void Relocation_turns_the_gate_about_its_centre_onto_the_pivot(float dir)
    {
        var center = new Vector2(3, 4);
        // The pivot lies 1 from the centre, which is half the gate's width, so P1 can land exactly
        // on it and P2 opposite, whatever the starting direction.
        var gate = new PathGate(center, dir, 2) { ReferencePos = center + new Vector2(1, 0) };
        var probe = (gate.Perp_P1, gate.Perp_P2);
        gate.RelocateByReference();
        AssertNear(center + new Vector2(1, 0), gate.P1, 1e-6f);
        AssertNear(center - new Vector2(1, 0), gate.P2, 1e-6f);
        // Only P1 and P2 turn. The probe ends keep the original direction, so width measurement
        // still runs across the stroke after a relocation.
        Assert.Equal(probe, (gate.Perp_P1, gate.Perp_P2));
    }

    [Fact]
    public void Without_a_pivot_relocation_leaves_the_gate_alone()
    {
        // ReferencePos is left unset here, which has to mean that there is no pivot and not a
        // pivot at some default place.
        var gate = new PathGate(new Vector2(3, 4), 30, 2);
        var ends = (gate.P1, gate.P2);
        gate.RelocateByReference();
        Assert.Equal(ends, (gate.P1, gate.P2));
    }

    [Fact]
    public void A_dynamic_offset_shifts_the_whole_gate()
    {
        var gate = new PathGate(Vector2.Zero, 0, 2);
        gate.SetDynamicOffset(new Vector2(1, 0));
        Assert.Equal(new Vector2(1, 0), gate.GetCenter());
        // The unshifted line at x = 0 is missed, the shifted one at x = 1 is crossed.
        Assert.False(gate.CalcPointIntersection(new(-0.5f, 0), new(0.5f, 0), out _));
        Assert.True(gate.CalcPointIntersection(new(0.5f, 0.25f), new(1.5f, 0.25f), out var x));
        AssertNear(new Vector2(1, 0.25f), x, 1e-6f);
        // The point is on the shifted line x = 1, so its distance is zero; measured from the
        // unshifted line it would be 1.
        Assert.Equal(0, gate.GetDistFromGate(new Vector2(1, 0.5f)), 6);
        gate.ClearDynamicOffset();
        Assert.Equal(Vector2.Zero, gate.GetCenter());
    }

    [Fact]
    public void Pen_width_is_the_span_between_the_outline_crossings()
    {
        // Probe from (0, 0.5) to (0, -0.5); outline from y = -0.1 to 0.3, so its middle is 0.1 above the centre.
        var gate = new PathGate(Vector2.Zero, 0, 2);
        // The outline crosses the probe at y = -0.1 and 0.3: the width is 0.4 and the middle (0.3
        // - 0.1) / 2 = 0.1.
        gate.CalcAndSetPenWidth(rectangle(-0.1f, 0.3f), false);
        Assert.Equal(0.4f, gate.PenWidth, 5);
        AssertNear(new Vector2(0, 0.1f), gate.GetCenterOffset(), 1e-6f);
    }

    [Fact]
    public void A_probe_that_meets_the_outline_once_finds_no_width()
    {
        var gate = new PathGate(Vector2.Zero, 0, 2);
        // The upper edge at y = 3 is far beyond the probe, so only the crossing at -0.1 is found.
        // It is kept in ContourPos1, but a width needs two crossings, so width and offset stay
        // zero.
        gate.CalcAndSetPenWidth(rectangle(-0.1f, 3f), false);
        Assert.Equal(0, gate.PenWidth);
        Assert.Equal(Vector2.Zero, gate.GetCenterOffset());
        Assert.NotEqual(Vector2.Zero, gate.ContourPos1);
        Assert.Equal(Vector2.Zero, gate.ContourPos2);
    }

    [Fact]
    public void Of_further_crossings_only_one_farther_from_both_kept_points_replaces_the_second()
    {
        // A zig-zag outline crossed in edge order at y = 0.1, 0.3, 0.2 and -0.3.
        var outline = new List<Vector2>
        {
            new(-1, 0.1f), new(1, 0.1f), new(1, 0.3f), new(-1, 0.3f), new(-1, 0.2f), new(1, 0.2f), new(1, -0.3f), new(-1, -0.3f),
        };
        var gate = new PathGate(Vector2.Zero, 0, 2);
        gate.CalcAndSetPenWidth(outline, false);
        // 0.2 lies within 0.2 of both 0.1 and 0.3 and is dropped; -0.3 lies farther from both and replaces 0.3.
        AssertNear(new Vector2(0, 0.1f), gate.ContourPos1, 1e-6f);
        // The new point is 0.4 from the first and 0.6 from the second, both more than the 0.2
        // between the kept pair. The width becomes 0.1 + 0.3 = 0.4 and the middle -0.1.
        AssertNear(new Vector2(0, -0.3f), gate.ContourPos2, 1e-6f);
        Assert.Equal(0.4f, gate.PenWidth, 5);
        AssertNear(new Vector2(0, -0.1f), gate.GetCenterOffset(), 1e-6f);
    }

    [Fact]
    public void A_further_crossing_far_from_only_one_kept_point_is_dropped()
    {
        // Crossed at y = 0.1, 0.3, then 0.45: 0.35 from 0.1 but only 0.15 from 0.3, so it is dropped.
        // (The edge at 0.6 lies beyond the probe.)
        var outline = new List<Vector2>
        {
            new(-1, 0.1f), new(1, 0.1f), new(1, 0.3f), new(-1, 0.3f), new(-1, 0.45f), new(1, 0.45f), new(1, 0.6f), new(-1, 0.6f),
        };
        var gate = new PathGate(Vector2.Zero, 0, 2);
        gate.CalcAndSetPenWidth(outline, false);
        AssertNear(new Vector2(0, 0.1f), gate.ContourPos1, 1e-6f);
        AssertNear(new Vector2(0, 0.3f), gate.ContourPos2, 1e-6f);
        // Accepting the crossing at 0.45 would have given 0.35; the width stays at the distance of
        // the first pair.
        Assert.Equal(0.2f, gate.PenWidth, 5);
    }

    [Fact]
    public void The_contour_limiter_caps_the_width_at_the_nearest_outline_point()
    {
        var plain = new PathGate(Vector2.Zero, 0, 2);
        plain.CalcAndSetPenWidth(rectangle(-0.2f, 0.2f, 0.1f), true);
        // The corners lie 0.2236 from the middle, beyond half the width 0.4.
        Assert.Equal(0.4f, plain.PenWidth, 5);
        // A spike of the outline reaching to 0.03 beside the middle limits the width to 0.06.
        List<Vector2> spiked = [new(-1, 0.2f), new(1, 0.2f), new(1, 0.01f), new(0.03f, 0), new(1, -0.01f), new(1, -0.2f), new(-1, -0.2f)];
        // The tip at x = 0.03 stops short of the probe at x = 0, so the crossings are still 0.2
        // and -0.2. Only the limiter notices the spike: the nearest outline point is 0.03 from the
        // middle, and twice that is 0.06.
        var limited = new PathGate(Vector2.Zero, 0, 2);
        limited.CalcAndSetPenWidth(spiked, true);
        Assert.Equal(0.06f, limited.PenWidth, 5);
        // The same outline without the limiter shows that the cap, not the crossings, made the
        // width smaller.
        var unlimited = new PathGate(Vector2.Zero, 0, 2);
        unlimited.CalcAndSetPenWidth(spiked, false);
        Assert.Equal(0.4f, unlimited.PenWidth, 5);
    }

    [Fact]
    public void Nearest_point_on_a_segment_is_clamped_to_its_ends()
    {
        // The point (-1, 1) projects to (-1, 0), before the start of the segment; the last
        // argument decides whether that is pulled back to (0, 0) or kept on the endless line.
        Assert.Equal(new Vector2(0, 0), PathGate.nearestPointOnLine(new(0, 0), new(2, 0), new(-1, 1), true));
        Assert.Equal(new Vector2(-1, 0), PathGate.nearestPointOnLine(new(0, 0), new(2, 0), new(-1, 1), false));
        Assert.Equal(new Vector2(2, 0), PathGate.nearestPointOnLine(new(0, 0), new(2, 0), new(5, 1), true));
        // A segment of zero length has no direction to project on, so its single point is the
        // answer.
        Assert.Equal(new Vector2(3, 3), PathGate.nearestPointOnLine(new(3, 3), new(3, 3), new(5, 1), true));
        Assert.Equal(1, PathGate.lineToPointDistance(new(0, 0), new(2, 0), new(1, 1), true));
    }

    /// <summary>
    /// The corners run round the shape from the bottom left, and the last one joins back to the
    /// first. A probe along x = 0 therefore meets the bottom edge first and the top edge second,
    /// which decides the order of the contour points.
    /// </summary>
    static List<Vector2> rectangle(float bottom, float top, float half_width = 1) =>
        [new(-half_width, bottom), new(half_width, bottom), new(half_width, top), new(-half_width, top)];
}
