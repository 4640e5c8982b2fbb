using System.Numerics;
using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Geometry;

/// <summary>Plain segment geometry in letter units.</summary>
public static class Segment
{
    static float cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Where segment a0-a1 crosses b0-b1: the fractions along each, or null.</summary>
    public static (float T, float U)? Cross(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        var d = a1 - a0;
        var e = b1 - b0;
        float c = cross(d, e);
        if (MathF.Abs(c) < 1e-6f) return null;
        float t = cross(b0 - a0, e) / c;
        float u = cross(b0 - a0, d) / c;
        if (t < 0 || t > 1 || u < 0 || u > 1) return null;
        return (t, u);
    }

    public static float DistanceToPoint(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        float l = d.LengthSquared();
        float t = l == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, d) / l, 0, 1);
        return Vector2.Distance(p, a + d * t);
    }

    /// <summary>The largest distance of any point of the line from its chord.</summary>
    public static float DeviationFromChord(IReadOnlyList<Vector2> points) =>
        points.Max(p => DistanceToPoint(points[0], points[^1], p));

    /// <summary>Smallest distance between two polylines, measured from the vertices of each to the other.</summary>
    public static float Distance(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        float best = float.MaxValue;
        foreach (var p in a)
            for (int i = 1; i < b.Count; i++) best = MathF.Min(best, DistanceToPoint(b[i - 1], b[i], p));
        foreach (var p in b)
            for (int i = 1; i < a.Count; i++) best = MathF.Min(best, DistanceToPoint(a[i - 1], a[i], p));
        return best;
    }
}
