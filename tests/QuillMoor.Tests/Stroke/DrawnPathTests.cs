/*
 * Checks how a drawn stroke is recorded: DrawnPath keeps the drawn points, their reference points
 * and the pen widths as lists that run in step. AddPoint takes the drawn point, the reference
 * point, the width and a flag for a point on the extension, which reshapes the points before it.
 * The tests use small coordinates, so each expected value can be worked out by hand.
 */
using System.Numerics;
using static QuillMoor.Tests.Stroke.LetterLoadingTests;
using QuillMoor.Ink;

namespace QuillMoor.Tests.Stroke;

public class DrawnPathTests
{
    [Fact]
    public void Head_middle_and_tail_are_reference_points()
    {
        var path = new DrawnPath();
        Assert.Equal(Vector2.Zero, path.GetMiddlePos());
        // The drawn points lie at y = 9 and the references at y = 0, so a getter that returned a
        // drawn point would show up.
        for (int i = 0; i < 4; i++) path.AddPoint(new Vector2(i, 9), new Vector2(i, 0), 0.1f, false);
        Assert.Equal(new Vector2(0, 0), path.GetStartPos());
        Assert.Equal(new Vector2(2, 0), path.GetMiddlePos()); // index 4 / 2
        Assert.Equal(new Vector2(3, 0), path.GetEndPos());
        Assert.Equal(4, path.GetNumPoints());
    }

    [Fact]
    public void A_continuation_starts_at_the_previous_end_with_the_mean_width()
    {
        var path = new DrawnPath();
        // The stored end becomes the first point of the new path, with the mean of its own width
        // and the next one: (0.4 + 0.2) / 2 = 0.3.
        path.SetLastStrokeEndPoint(new Vector2(1, 1), new Vector2(1, 0.9f), 0.4f);
        path.AddPoint(new Vector2(2, 1), new Vector2(2, 0.9f), 0.2f, false);
        path.AddPoint(new Vector2(3, 1), new Vector2(3, 0.9f), 0.2f, false);
        Assert.Equal([new Vector2(1, 1), new Vector2(2, 1), new Vector2(3, 1)], path.Points);
        Assert.Equal(new Vector2(1, 0.9f), path.GetStartPos());
        Assert.Equal([0.3f, 0.2f, 0.2f], path.PenWidth.Select(w => MathF.Round(w, 5)));
    }

    [Fact]
    public void A_point_on_the_extension_stretches_the_earlier_deviation_over_the_whole_path()
    {
        var path = new DrawnPath();
        var d0 = new Vector2(0, 0.2f);
        var d1 = new Vector2(0, -0.4f);
        path.AddPoint(new Vector2(0, 0) + d0, new Vector2(0, 0), 0.2f, false);
        path.AddPoint(new Vector2(1, 0) + d1, new Vector2(1, 0), 0.6f, false);
        // The two earlier deviations are spread over three points: the first keeps d0, the last
        // gets d1 and the middle their mean, (0, -0.1). Widths go the same way, 0.2, 0.4, 0.6, so
        // the 0 passed here is not used.
        path.AddPoint(new Vector2(2, 0), new Vector2(2, 0), 0, true);
        AssertNear(new Vector2(0, 0) + d0, path.Points[0]);
        AssertNear(new Vector2(1, 0) + (d0 + d1) / 2, path.Points[1]);
        AssertNear(new Vector2(2, 0) + d1, path.Points[2]);
        Assert.Equal([0.2f, 0.4f, 0.6f], path.PenWidth.Select(w => MathF.Round(w, 5)));
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0)], path.ReferencePoints);
    }

    [Fact]
    public void A_lone_extension_point_is_kept_as_it_is()
    {
        var path = new DrawnPath();
        // With no earlier point there is no deviation to stretch, so the drawn point stays 1 above
        // its reference.
        path.AddPoint(new Vector2(2, 1), new Vector2(2, 0), 0, true);
        Assert.Equal([new Vector2(2, 1)], path.Points);
    }

    [Fact]
    public void A_skipped_stroke_gets_the_last_two_points_in_reverse()
    {
        var path = StrokeFixture.Drawn(new(0, 0), new(1, 0), new(2, 0));
        var placeholder = new DrawnPath("DrawnPath_Dummy");
        // The placeholder runs from the end backwards: (2, 0) first, then (1, 0). The path's first
        // point is not copied.
        path.copyEndPointsTo(placeholder);
        Assert.Equal([new Vector2(2, 0), new Vector2(1, 0)], placeholder.ReferencePoints);
        Assert.Equal([new Vector2(2, 0), new Vector2(1, 0)], placeholder.Points);
        Assert.Equal(2, placeholder.PenWidth.Count);
    }
}
