using System.Numerics;

namespace QuillMoor.DataBuilder.Geometry;

/// <summary>A place on a line where it turns, with how much it turns there.</summary>
public readonly record struct Corner(float ArcLength, float Turn);

/// <summary>
/// Finds where a brush line turns: the direction over a window before a point is compared with
/// the one after it. KanjiVG rounds its corners over a few units, so the window is wide enough to
/// see a rounded corner as one turn, while a gentle curve turns too little over it to count.
/// </summary>
public static class CornerFinder
{
    /// <summary>Half the window over which the turn is measured, letter units.</summary>
    public const float Window = 400f;

    /// <summary>Smallest turn, in degrees over the window, that counts as a corner at all.</summary>
    public const float SmallestTurn = 30f;

    const float scanStep = 20f;
    const float shortestEndWindow = 120f;

    /// <summary>Turn angle at arc length s, in degrees; 0 where the window does not fit.</summary>
    public static float TurnAt(IReadOnlyList<Vector2> points, float[] lengths, float s)
    {
        float total = lengths[^1];
        float back = MathF.Min(Window, s), ahead = MathF.Min(Window, total - s);
        if (back < shortestEndWindow || ahead < shortestEndWindow) return 0;
        var p = Polyline.PointAt(points, lengths, s);
        var before = p - Polyline.PointAt(points, lengths, s - back);
        var after = Polyline.PointAt(points, lengths, s + ahead) - p;
        return Polyline.AngleBetween(before, after);
    }

    /// <summary>Every local turn peak above <see cref="SmallestTurn"/>, in order along the line.</summary>
    public static List<Corner> Find(IReadOnlyList<Vector2> points)
    {
        var lengths = Polyline.CumulativeLengths(points);
        var corners = new List<Corner>();
        var best = new Corner(-1, 0);
        for (float s = 0; s <= lengths[^1]; s += scanStep)
        {
            float turn = TurnAt(points, lengths, s);
            if (turn > SmallestTurn)
            {
                if (turn > best.Turn) best = new Corner(s, turn);
            }
            else if (best.ArcLength >= 0)
            {
                corners.Add(best);
                best = new Corner(-1, 0);
            }
        }
        if (best.ArcLength >= 0) corners.Add(best);
        return corners;
    }
}
