using System.Numerics;

namespace QuillMoor.DataBuilder.Geometry;

/// <summary>Arc-length helpers over an open polyline.</summary>
public static class Polyline
{
    public static float[] CumulativeLengths(IReadOnlyList<Vector2> points)
    {
        var lengths = new float[points.Count];
        for (int i = 1; i < points.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        return lengths;
    }

    /// <summary>The point at arc length s (clamped to the ends).</summary>
    public static Vector2 PointAt(IReadOnlyList<Vector2> points, float[] lengths, float s)
    {
        if (s <= 0) return points[0];
        if (s >= lengths[^1]) return points[^1];
        int hi = Array.BinarySearch(lengths, s);
        if (hi >= 0) return points[hi];
        hi = ~hi;
        int lo = hi - 1;
        float span = lengths[hi] - lengths[lo];
        return span <= 0 ? points[lo] : Vector2.Lerp(points[lo], points[hi], (s - lengths[lo]) / span);
    }

    /// <summary>
    /// Points evenly spaced along the line, both ends included, as many as the spacing asks for
    /// but never fewer than minCount.
    /// </summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> points, float spacing, int minCount)
    {
        var lengths = CumulativeLengths(points);
        float total = lengths[^1];
        int count = Math.Max(minCount, (int)MathF.Ceiling(total / spacing) + 1);
        var result = new List<Vector2>(count);
        for (int i = 0; i < count; i++) result.Add(PointAt(points, lengths, total * i / (count - 1)));
        return result;
    }

    /// <summary>The part of the line between arc lengths from and to.</summary>
    public static List<Vector2> Slice(IReadOnlyList<Vector2> points, float[] lengths, float from, float to)
    {
        var result = new List<Vector2> { PointAt(points, lengths, from) };
        for (int i = 0; i < points.Count; i++)
            if (lengths[i] > from && lengths[i] < to) result.Add(points[i]);
        result.Add(PointAt(points, lengths, to));
        return result;
    }

    public static float AngleDegrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    /// <summary>Unsigned difference of two directions, wrapped into [0, 180].</summary>
    public static float AngleBetween(Vector2 a, Vector2 b)
    {
        float d = MathF.Abs(AngleDegrees(a) - AngleDegrees(b));
        return d > 180 ? 360 - d : d;
    }
}
