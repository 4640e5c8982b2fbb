using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// The filled shape of a variable-width strip, as one path filled non-zero. Normally a single
/// outline: one side forward, a round cap, the other side back, a round cap; a side that opens a
/// gap at a join gets a round arc, a side whose neighbouring pieces overlap is joined through the
/// centre point, so the overlap winds the same way and is covered once. Strips whose discs
/// swallow their neighbours (a width changing faster than the points move) fall back to the union
/// of a disc per position and the tangent hulls between them, all wound the same way round.
/// Never two contours that share an edge: Skia's analytic antialiasing leaves a faint seam there.
/// </summary>
internal sealed class StripOutline
{
    const float Epsilon = 1e-6f;

    Vector2[] kept = [];
    float[] keptRadius = [];
    Vector2[] sideA = [];
    Vector2[] sideB = [];

    readonly SKPathBuilder builder = new();

    /// <summary>The outline of the last <see cref="Build"/>; replaced (and the old one disposed) by the next.</summary>
    public SKPath Path { get; private set; } = new();

    /// <summary>Cumulative length at each position.</summary>
    public float[] Arc { get; private set; } = [];
    /// <summary>Half the width at each position.</summary>
    public float[] Radius { get; private set; } = [];
    public float TotalLength { get; private set; }
    public int Count { get; private set; }

    public void Build(IReadOnlyList<Vector2> points, WidthCurve curve, float width)
    {
        var n = points.Count;
        Count = n;
        EnsureCapacity(n);
        builder.Reset();
        if (n == 0)
        {
            Publish();
            return;
        }

        Arc[0] = 0;
        for (var i = 1; i < n; i++) Arc[i] = Arc[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        TotalLength = Arc[n - 1];
        for (var i = 0; i < n; i++)
        {
            var t = TotalLength > Epsilon ? Arc[i] / TotalLength : n > 1 ? i / (float)(n - 1) : 0f;
            Radius[i] = MathF.Max(0f, curve.Evaluate(t) * width * 0.5f);
        }

        if (!TryOutline(points)) AddUnion(points);
        Publish();
    }

    void Publish()
    {
        var previous = Path;
        Path = builder.Detach();
        previous.Dispose();
    }

    void EnsureCapacity(int n)
    {
        if (Arc.Length >= n) return;
        var size = Math.Max(16, Math.Max(n, Arc.Length * 2));
        Arc = new float[size];
        Radius = new float[size];
        kept = new Vector2[size];
        keptRadius = new float[size];
        sideA = new Vector2[size];
        sideB = new Vector2[size];
    }

    bool TryOutline(IReadOnlyList<Vector2> points)
    {
        // Repeated positions add nothing to the shape.
        var m = 0;
        for (var i = 0; i < points.Count; i++)
        {
            if (m > 0 && Vector2.DistanceSquared(kept[m - 1], points[i]) < Epsilon * Epsilon)
            {
                keptRadius[m - 1] = MathF.Max(keptRadius[m - 1], Radius[i]);
                continue;
            }
            kept[m] = points[i];
            keptRadius[m] = Radius[i];
            m++;
        }
        if (m < 2) return false;
        for (var j = 0; j + 1 < m; j++)
        {
            var delta = kept[j + 1] - kept[j];
            var d = delta.Length();
            var r0 = keptRadius[j];
            var r1 = keptRadius[j + 1];
            if (MathF.Abs(r0 - r1) >= d * 0.999f || r0 <= 0f || r1 <= 0f) return false;
            var u = delta / d;
            var normal = new Vector2(-u.Y, u.X);
            var s = (r0 - r1) / d;
            var c = MathF.Sqrt(1f - s * s);
            sideA[j] = s * u + c * normal;
            sideB[j] = s * u - c * normal;
        }

        var last = m - 1;
        MoveTo(kept[0] + keptRadius[0] * sideA[0]);
        for (var j = 0; j < last; j++)
        {
            LineTo(kept[j + 1] + keptRadius[j + 1] * sideA[j]);
            if (j + 1 < last) Join(kept[j + 1], keptRadius[j + 1], sideA[j], sideA[j + 1]);
        }
        ArcAround(kept[last], keptRadius[last], sideA[last - 1], sideB[last - 1]);
        for (var j = last - 1; j >= 0; j--)
        {
            LineTo(kept[j] + keptRadius[j] * sideB[j]);
            if (j > 0) Join(kept[j], keptRadius[j], sideB[j], sideB[j - 1]);
        }
        ArcAround(kept[0], keptRadius[0], sideB[0], sideA[0]);
        builder.Close();
        return true;
    }

    // The outline turns the clockwise way (falling angles) all round. At a join, moving from one
    // piece's side to the next: turning clockwise as well opens a gap, closed with an arc (so does
    // turning right back); turning the other way the pieces overlap, and the outline passes through
    // the centre.
    void Join(Vector2 centre, float radius, Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        if (cross < 0 || (cross == 0 && Vector2.Dot(from, to) < 0)) ArcAround(centre, radius, from, to);
        else if (cross > 0)
        {
            LineTo(centre);
            LineTo(centre + radius * to);
        }
    }

    /// <summary>An arc on the circle from one direction to another, turning clockwise (falling angles).</summary>
    void ArcAround(Vector2 centre, float radius, Vector2 from, Vector2 to)
    {
        var start = MathF.Atan2(from.Y, from.X) * (180f / MathF.PI);
        var end = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        var sweep = -(((start - end) % 360f + 360f) % 360f);
        if (sweep > -0.01f) { LineTo(centre + radius * to); return; }
        builder.ArcTo(new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius), start, sweep, false);
    }

    void MoveTo(Vector2 p) => builder.MoveTo(p.X, p.Y);
    void LineTo(Vector2 p) => builder.LineTo(p.X, p.Y);

    void AddUnion(IReadOnlyList<Vector2> points)
    {
        for (var j = 0; j + 1 < points.Count; j++) AddHull(points[j], points[j + 1], Radius[j], Radius[j + 1]);
        for (var i = 0; i < points.Count; i++)
            if (Radius[i] > 0f) builder.AddCircle(points[i].X, points[i].Y, Radius[i], SKPathDirection.Clockwise);
    }

    void AddHull(Vector2 p0, Vector2 p1, float r0, float r1)
    {
        var delta = p1 - p0;
        var d = delta.Length();
        if (d < Epsilon || MathF.Abs(r0 - r1) >= d || r0 + r1 <= 0f) return;
        var u = delta / d;
        var normal = new Vector2(-u.Y, u.X);
        var s = (r0 - r1) / d;
        var c = MathF.Sqrt(1f - s * s);
        var a = s * u + c * normal;
        var b = s * u - c * normal;
        AddPolygon(p0 + r0 * a, p1 + r1 * a, p1 + r1 * b, p0 + r0 * b);
    }

    // Positive shoelace area, the same turning sense as a clockwise circle in Skia.
    void AddPolygon(params ReadOnlySpan<Vector2> corners)
    {
        var area = 0f;
        for (var k = 0; k < corners.Length; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < Epsilon * Epsilon) return;
        if (area > 0)
        {
            builder.MoveTo(corners[0].X, corners[0].Y);
            for (var k = 1; k < corners.Length; k++) builder.LineTo(corners[k].X, corners[k].Y);
        }
        else
        {
            builder.MoveTo(corners[^1].X, corners[^1].Y);
            for (var k = corners.Length - 2; k >= 0; k--) builder.LineTo(corners[k].X, corners[k].Y);
        }
        builder.Close();
    }
}
