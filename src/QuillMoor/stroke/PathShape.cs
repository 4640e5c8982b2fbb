using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>
/// How closely a pen path follows a reference line: the mean distance of the pen to the line and
/// of the line, as far as the pen got along it, to the pen, the larger of the two; and whether the
/// pen went the line's way. Lines are polylines in scene units.
/// </summary>
public static class PathShape
{
    const int samples = 12;

    /// <summary>The larger of the two mean distances; 0 for a pen or line of fewer than two points.</summary>
    public static float Distance(IReadOnlyList<Vector2> pen, IReadOnlyList<Vector2> line, float line_length_to_tail)
    {
        if (pen.Count < 2 || line.Count < 2) return 0;
        float penToLine = resample(pen, ArcLength(pen)).Average(p => distanceTo(line, p));
        float reach = MathF.Min(ArcPositionOf(line, pen[^1]), line_length_to_tail);
        float lineToPen = reach <= 0 ? Vector2.Distance(pen[0], pen[^1]) : resample(line, reach).Average(p => distanceTo(pen, p));
        return MathF.Max(penToLine, lineToPen);
    }

    /// <summary>How far the pen's last point lies from the line.</summary>
    public static float EndDistance(IReadOnlyList<Vector2> pen, IReadOnlyList<Vector2> line) => pen.Count == 0 || line.Count < 2 ? 0 : distanceTo(line, pen[^1]);

    /// <summary>
    /// The angle between the pen's chord and the line's chord from its start to where the pen's end
    /// lies along it, degrees; 180 when the pen moved but got nowhere along the line.
    /// </summary>
    public static float DirectionDifference(IReadOnlyList<Vector2> pen, IReadOnlyList<Vector2> line, float line_length_to_tail)
    {
        var chord = pen[^1] - pen[0];
        float reach = MathF.Min(ArcPositionOf(line, pen[^1]), line_length_to_tail);
        var along = pointAt(line, reach) - line[0];
        if (along.LengthSquared() < 1e-12f) return 180;
        float cos = Vector2.Dot(chord, along) / (chord.Length() * along.Length());
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * PathGate.RadToDeg;
    }

    /// <summary>
    /// The sharpest turn of the path, degrees, between successive chords at least chord long: over
    /// such chords a shaky pen does not turn much, a scribble turns back.
    /// </summary>
    public static float SharpestTurn(IReadOnlyList<Vector2> path, float chord)
    {
        float sharpest = 0;
        Vector2? previous = null;
        var from = path.Count > 0 ? path[0] : Vector2.Zero;
        for (int i = 1; i < path.Count; i++)
        {
            var step = path[i] - from;
            if (step.Length() < chord) continue;
            if (previous is { } before)
            {
                float cos = Vector2.Dot(before, step) / (before.Length() * step.Length());
                sharpest = MathF.Max(sharpest, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * PathGate.RadToDeg);
            }
            previous = step;
            from = path[i];
        }
        return sharpest;
    }

    /// <summary>The farthest the line gets from its first point.</summary>
    public static float Extent(IReadOnlyList<Vector2> line)
    {
        float extent = 0;
        foreach (var p in line) extent = MathF.Max(extent, Vector2.Distance(line[0], p));
        return extent;
    }

    public static float ArcLength(IReadOnlyList<Vector2> line)
    {
        float s = 0;
        for (int i = 1; i < line.Count; i++) s += Vector2.Distance(line[i - 1], line[i]);
        return s;
    }

    static float distanceTo(IReadOnlyList<Vector2> line, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.Count; i++) best = MathF.Min(best, PathGate.lineToPointDistance(line[i - 1], line[i], p, true));
        return best;
    }

    /// <summary>Arc length along the line to the point of the line nearest to p.</summary>
    public static float ArcPositionOf(IReadOnlyList<Vector2> line, Vector2 p)
    {
        float best = float.MaxValue, at = 0, s = 0;
        for (int i = 1; i < line.Count; i++)
        {
            var nearest = PathGate.nearestPointOnLine(line[i - 1], line[i], p, true);
            float d = Vector2.Distance(nearest, p);
            if (d < best)
            {
                best = d;
                at = s + Vector2.Distance(line[i - 1], nearest);
            }
            s += Vector2.Distance(line[i - 1], line[i]);
        }
        return at;
    }

    static Vector2 pointAt(IReadOnlyList<Vector2> line, float arc)
    {
        float s = 0;
        for (int i = 1; i < line.Count; i++)
        {
            float d = Vector2.Distance(line[i - 1], line[i]);
            if (s + d >= arc && d > 0) return Vector2.Lerp(line[i - 1], line[i], (arc - s) / d);
            s += d;
        }
        return line[^1];
    }

    /// <summary>Points evenly spaced along the first `length` of the line.</summary>
    static IEnumerable<Vector2> resample(IReadOnlyList<Vector2> line, float length)
    {
        for (int i = 0; i < samples; i++) yield return pointAt(line, length * i / (samples - 1));
    }
}
