using System.Numerics;

namespace QuillMoor.DataBuilder.KanjiVg;

/// <summary>Turns a KanjiVG path into a dense polyline in letter units (origin at the box centre, y up).</summary>
public static class CenterLineSampler
{
    /// <summary>KanjiVG's view box is 109 units square.</summary>
    public const float KanjiVgBoxSize = 109f;

    /// <summary>Letter units per KanjiVG unit; see resources/README.md for why.</summary>
    public const float LetterUnitsPerKanjiVgUnit = 100f;

    const int stepsPerSegment = 48;

    public static Vector2 ToLetterUnits(Vector2 p) =>
        new((p.X - KanjiVgBoxSize / 2) * LetterUnitsPerKanjiVgUnit, (KanjiVgBoxSize / 2 - p.Y) * LetterUnitsPerKanjiVgUnit);

    public static List<Vector2> Sample(IReadOnlyList<CubicSegment> segments)
    {
        var points = new List<Vector2>();
        foreach (var seg in segments)
        {
            for (int i = points.Count == 0 ? 0 : 1; i <= stepsPerSegment; i++)
            {
                var p = ToLetterUnits(seg.At(i / (float)stepsPerSegment));
                if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-6f) points.Add(p);
            }
        }
        return points;
    }
}
