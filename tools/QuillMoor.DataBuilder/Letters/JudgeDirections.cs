using System.Numerics;
using QuillMoor.DataBuilder.Geometry;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>
/// The judge's own direction classes of a centre line, from its first five and last five points,
/// so that the builder decides with the same test the judge will apply.
/// </summary>
public static class JudgeDirections
{
    static (float Head, float Tail) angles(IReadOnlyList<Vector2> c) =>
        (Polyline.AngleDegrees(c[Math.Min(4, c.Count - 1)] - c[0]), Polyline.AngleDegrees(c[^1] - c[Math.Max(0, c.Count - 5)]));

    /// <summary>
    /// The judge's goal-zone walk for a turning stroke (more than ten points, head and tail
    /// directions more than 60 degrees apart as a plain difference): the part of the points that
    /// form its final straight run, times 0.6; null for a stroke that does not turn.
    /// </summary>
    public static float? TurningGoalRatio(IReadOnlyList<Vector2> center)
    {
        int n = center.Count;
        if (n <= 10) return null;
        var (h, t) = angles(center);
        if (MathF.Abs(h - t) <= 60) return null;
        for (int k = 0; ; k++)
        {
            if (5 + 5 * k >= n - 6) return 0;
            float w = Polyline.AngleDegrees(center[n - 5 - 5 * k] - center[n - 9 - 5 * k]);
            if (MathF.Abs(w - t) > 30) return 5f * k / n * 0.6f;
        }
    }

    public static bool IsVertical(IReadOnlyList<Vector2> center)
    {
        var (h, t) = angles(center);
        return (MathF.Abs(h - 90) < 18 && MathF.Abs(t - 90) < 18) || (MathF.Abs(h + 90) < 18 && MathF.Abs(t + 90) < 18);
    }

    public static bool IsHorizontal(IReadOnlyList<Vector2> center)
    {
        var (h, t) = angles(center);
        return (MathF.Abs(h) < 18 && MathF.Abs(t) < 18) || (MathF.Abs(h - 180) < 15 && MathF.Abs(t - 180) < 15);
    }
}
