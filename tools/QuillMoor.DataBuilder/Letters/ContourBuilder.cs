using System.Numerics;
using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>
/// Builds the brush outline of a piece from its centre line: the two sides at a half-width that
/// follows the piece's profile, closed by round caps where the brush lands or stops and left
/// pointed where it sweeps or flicks out.
/// </summary>
public static class ContourBuilder
{
    /// <summary>Half the width of an even brush body, letter units (a 6 unit wide line in KanjiVG's box).</summary>
    public const float BodyHalfWidth = 300f;

    /// <summary>Half-width at a pointed end: thin, but wide enough that the ink there is not zero.</summary>
    public const float TipHalfWidth = 30f;

    const int capSteps = 6;

    /// <summary>
    /// The sides run through points halfway between the centre points, not through the centre
    /// points themselves: the judge probes the outline across every centre point, and a probe
    /// through an outline vertex can slip past it in float rounding.
    /// </summary>
    public static List<Vector2> Build(StrokePiece piece)
    {
        var c = piece.Center;
        int n = c.Count;
        var arc = Geometry.Polyline.CumulativeLengths(c);
        float total = arc[^1];
        var lastDir = direction(c[n - 2], c[n - 1]);
        var spine = new List<(Vector2 Pos, Vector2 Dir, float S)> { (c[0], direction(c[0], c[1]), 0) };
        for (int i = 1; i < n; i++)
            spine.Add(((c[i - 1] + c[i]) / 2, direction(c[i - 1], c[i]), (arc[i - 1] + arc[i]) / 2));
        float beyond = Vector2.Distance(c[n - 2], c[n - 1]) / 4;
        spine.Add((c[n - 1] + lastDir * beyond, lastDir, total));

        var outline = new List<Vector2>();
        var half = spine.Select(p => HalfWidth(piece, total <= 0 ? 0 : p.S / total, p.S)).ToArray();
        for (int i = 0; i < spine.Count; i++) outline.Add(spine[i].Pos + leftOf(spine[i].Dir) * half[i]);
        addCap(outline, spine[^1].Pos, leftOf(lastDir), half[^1], endIsPointed(piece));
        for (int i = spine.Count - 1; i >= 0; i--) outline.Add(spine[i].Pos - leftOf(spine[i].Dir) * half[i]);
        addCap(outline, spine[0].Pos, -leftOf(spine[0].Dir), half[0], false);
        return outline;
    }

    static Vector2 direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    static Vector2 leftOf(Vector2 dir) => new(-dir.Y, dir.X);

    static bool endIsPointed(StrokePiece piece) =>
        piece.IsLastOfKaku && piece.Profile is PieceProfile.Sweep or PieceProfile.Rise or PieceProfile.Hook;

    /// <summary>Half-width at fraction t of the piece, at arc length s from its head.</summary>
    public static float HalfWidth(StrokePiece piece, float t, float s)
    {
        float landing = piece.IsConnectedToPrev ? 1f : 0.8f + 0.2f * smooth(s / 250f);
        switch (piece.Profile)
        {
            case PieceProfile.Dot:
                return BodyHalfWidth * (0.55f + 0.65f * MathF.Pow(t, 0.8f));
            case PieceProfile.Hook:
                return lerp(BodyHalfWidth, TipHalfWidth, MathF.Pow(t, 0.9f));
            case PieceProfile.Sweep:
                return t < 0.45f ? BodyHalfWidth * landing : lerp(BodyHalfWidth, TipHalfWidth, smooth((t - 0.45f) / 0.55f));
            case PieceProfile.Rise:
                return t < 0.3f ? BodyHalfWidth * landing : lerp(BodyHalfWidth, TipHalfWidth, (t - 0.3f) / 0.7f);
            default:
                return BodyHalfWidth * landing;
        }
    }

    /// <summary>A half circle from the left side round the end to the right side; a pointed end needs none.</summary>
    static void addCap(List<Vector2> outline, Vector2 end, Vector2 normal, float radius, bool pointed)
    {
        var forward = new Vector2(normal.Y, -normal.X);
        if (pointed)
        {
            // A point just beyond the end, so that a probe across the last centre point meets both sides.
            outline.Add(end + forward * radius);
            return;
        }
        for (int k = 1; k < capSteps; k++)
        {
            float a = MathF.PI * k / capSteps;
            outline.Add(end + (normal * MathF.Cos(a) + forward * MathF.Sin(a)) * radius);
        }
    }

    static float smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    static float lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
