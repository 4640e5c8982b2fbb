using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>How a texture lies along a strip.</summary>
public enum StripTextureMode
{
    /// <summary>Once over the whole length.</summary>
    Stretch,
    /// <summary>Repeated; one tile is TileLength long (or as long as the texture's aspect at the strip's width).</summary>
    Tile,
    /// <summary>Once over the whole strip, each segment taking an equal share whatever its length.</summary>
    DistributePerSegment,
    /// <summary>Once per segment.</summary>
    RepeatPerSegment,
}

/// <summary>
/// The colour (and texture) field of a strip: rectangles that cover the outline with a margin,
/// coloured by position along the length. The outline is the shape; this only says what colour
/// each covered pixel takes, so rectangles may overlap. Textures get one rectangle per segment, to
/// follow every bend; a plain gradient changes so slowly that one rectangle covers a whole run of
/// nearly straight segments, which keeps the pixels painted close to the ink's own.
/// </summary>
internal sealed class StripMesh
{
    SKPoint[] positions = [];
    SKPoint[] texCoords = [];
    SKColor[] colors = [];

    public SKVertices? Vertices { get; private set; }

    // A run of segments shares a rectangle while it turns less than this and stays this many widths long.
    static readonly float runTurnCos = MathF.Cos(25f * MathF.PI / 180f);
    const float RunLengthInWidths = 3f;

    /// <summary>A gradient field in opaque colours (alpha 1) over runs of segments.</summary>
    public void BuildGradient(IReadOnlyList<Vector2> points, StripOutline outline, SKColorF start, SKColorF end, float margin)
    {
        Vertices?.Dispose();
        Vertices = null;
        var n = points.Count;
        if (n == 0) return;
        var length = outline.TotalLength;
        start = start.WithAlpha(1f);
        end = end.WithAlpha(1f);
        var k = 0;
        var a = 0;
        do
        {
            var b = RunEnd(points, outline, a);
            var chord = points[b] - points[a];
            var chordLength = chord.Length();
            var u = chordLength > 1e-6f ? chord / chordLength : FirstDirection(points, a);
            var normal = new Vector2(-u.Y, u.X);
            float minU = float.MaxValue, maxU = float.MinValue, minN = float.MaxValue, maxN = float.MinValue;
            for (var i = a; i <= b; i++)
            {
                var rel = points[i] - points[a];
                var along = Vector2.Dot(rel, u);
                var across = Vector2.Dot(rel, normal);
                var r = outline.Radius[i] + margin;
                minU = MathF.Min(minU, along - r);
                maxU = MathF.Max(maxU, along + r);
                minN = MathF.Min(minN, across - r);
                maxN = MathF.Max(maxN, across + r);
            }
            var slope = chordLength > 1e-6f ? (outline.Arc[b] - outline.Arc[a]) / chordLength : 0f;
            var c0 = ColorAt(start, end, outline.Arc[a] + slope * minU, length);
            var c1 = ColorAt(start, end, outline.Arc[a] + slope * maxU, length);
            var origin = points[a];
            var q0 = new Vertex(origin + u * minU + normal * maxN, c0, 0, 0);
            var q1 = new Vertex(origin + u * maxU + normal * maxN, c1, 0, 0);
            var q2 = new Vertex(origin + u * maxU + normal * minN, c1, 0, 0);
            var q3 = new Vertex(origin + u * minU + normal * minN, c0, 0, 0);
            EnsureRoom(k + 6);
            Put(ref k, q0); Put(ref k, q1); Put(ref k, q2);
            Put(ref k, q0); Put(ref k, q2); Put(ref k, q3);
            a = b;
        } while (a < n - 1);
        Vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions[..k], null, colors[..k]);
    }

    /// <summary>The last point of the run that starts at a: within the turn and length limits, at least one segment on.</summary>
    static int RunEnd(IReadOnlyList<Vector2> points, StripOutline outline, int a)
    {
        var n = points.Count;
        if (a >= n - 1) return a;
        var first = FirstDirection(points, a);
        var widest = outline.Radius[a];
        var b = a + 1;
        while (b + 1 < n)
        {
            var step = points[b + 1] - points[b];
            var d = step.Length();
            widest = MathF.Max(widest, outline.Radius[b + 1]);
            if (d > 1e-6f && Vector2.Dot(step / d, first) < runTurnCos) break;
            if (outline.Arc[b + 1] - outline.Arc[a] > RunLengthInWidths * 2f * MathF.Max(widest, 1e-6f)) break;
            b++;
        }
        return b;
    }

    static Vector2 FirstDirection(IReadOnlyList<Vector2> points, int a)
    {
        for (var i = a; i + 1 < points.Count; i++)
        {
            var step = points[i + 1] - points[i];
            if (step.LengthSquared() > 1e-12f) return Vector2.Normalize(step);
        }
        return Vector2.UnitX;
    }

    void EnsureRoom(int count)
    {
        if (positions.Length >= count) return;
        var size = Math.Max(count, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref texCoords, size);
    }

    /// <summary>Builds the mesh; margin is in the strip's own units and should span a pixel or two.</summary>
    public void Build(IReadOnlyList<Vector2> points, StripOutline outline, SKColorF start, SKColorF end,
        SKImage? texture, StripTextureMode mode, float tileLength, float width, float margin)
    {
        Vertices?.Dispose();
        Vertices = null;
        var n = points.Count;
        if (n == 0) return;
        var segments = Math.Max(1, n - 1);
        var count = segments * 6 * (texture != null && n > 1 ? 2 : 1);
        EnsureRoom(count);
        var length = outline.TotalLength;
        var texW = texture?.Width ?? 1;
        var texH = texture?.Height ?? 1;
        var tile = tileLength > 0 ? tileLength : MathF.Max(1e-4f, width * texW / (float)texH);
        var lastDirection = Vector2.UnitX;
        var k = 0;
        for (var j = 0; j < segments; j++)
        {
            var i1 = Math.Min(j + 1, n - 1);
            var p0 = points[j];
            var p1 = points[i1];
            var r0 = outline.Radius[j];
            var r1 = outline.Radius[i1];
            var delta = p1 - p0;
            var d = delta.Length();
            var u = d > 1e-6f ? delta / d : lastDirection;
            lastDirection = u;
            var normal = new Vector2(-u.Y, u.X);
            var half = MathF.Max(r0, r1) + margin;
            var s0 = outline.Arc[j] - r0 - margin;
            var s1 = outline.Arc[i1] + r1 + margin;
            var back = p0 - u * (r0 + margin);
            var front = p1 + u * (r1 + margin);
            var c0 = ColorAt(start, end, s0, length);
            var c1 = ColorAt(start, end, s1, length);
            // The texture runs linearly over the segment and on into the margins the same way.
            var u0 = TexU(j, outline.Arc[j], n, length, tile, mode);
            var u1 = TexU(i1, outline.Arc[i1], n, length, tile, mode);
            var slope = d > 1e-6f ? (u1 - u0) / d : 0f;
            var uBack = (u0 - slope * (r0 + margin)) * texW;
            var uFront = (u1 + slope * (r1 + margin)) * texW;
            // Across the strip the texture spans the local width, so tapered ink keeps its pattern.
            var v0 = half / MathF.Max(2f * r0, 1e-6f);
            var v1 = half / MathF.Max(2f * r1, 1e-6f);
            var a = new Vertex(back + normal * half, c0, uBack, (0.5f - v0) * texH);
            var b = new Vertex(front + normal * half, c1, uFront, (0.5f - v1) * texH);
            var c = new Vertex(front - normal * half, c1, uFront, (0.5f + v1) * texH);
            var e = new Vertex(back - normal * half, c0, uBack, (0.5f + v0) * texH);
            Put(ref k, a); Put(ref k, b); Put(ref k, c);
            Put(ref k, a); Put(ref k, c); Put(ref k, e);
        }
        if (texture != null && n > 1) AddRibbon(points, outline, start, end, mode, tile, margin, texW, texH, ref k);
        Vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions[..count], texture != null ? texCoords[..count] : null, colors[..count]);
    }

    /// <summary>
    /// Over the per-segment rectangles, a ribbon whose neighbouring quads share their edges (cut
    /// along the bisector at every point), so a texture runs on across bends without a break.
    /// The rectangles underneath still fill the caps and the outer side of sharp turns.
    /// </summary>
    void AddRibbon(IReadOnlyList<Vector2> points, StripOutline outline, SKColorF start, SKColorF end,
        StripTextureMode mode, float tile, float margin, int texW, int texH, ref int k)
    {
        var n = points.Count;
        var previous = default(Vertex);
        var previousOther = default(Vertex);
        var lastNormal = new Vector2(0, 1);
        for (var i = 0; i < n; i++)
        {
            var incoming = i > 0 ? SegmentNormal(points, i - 1, ref lastNormal) : (Vector2?)null;
            var outgoing = i + 1 < n ? SegmentNormal(points, i, ref lastNormal) : (Vector2?)null;
            var side = incoming ?? outgoing!.Value;
            var across = outgoing ?? side;
            var sum = side + across;
            var bisector = sum.LengthSquared() > 1e-6f ? Vector2.Normalize(sum) : across;
            var miter = 1f / MathF.Max(Vector2.Dot(bisector, across), 0.5f);
            var r = outline.Radius[i];
            var half = (r + margin) * miter;
            var v = half / MathF.Max(2f * r, 1e-6f);
            var color = ColorAt(start, end, outline.Arc[i], outline.TotalLength);
            var u = TexU(i, outline.Arc[i], n, outline.TotalLength, tile, mode) * texW;
            var left = new Vertex(points[i] + bisector * half, color, u, (0.5f - v) * texH);
            var right = new Vertex(points[i] - bisector * half, color, u, (0.5f + v) * texH);
            if (i > 0)
            {
                Put(ref k, previous); Put(ref k, left); Put(ref k, right);
                Put(ref k, previous); Put(ref k, right); Put(ref k, previousOther);
            }
            previous = left;
            previousOther = right;
        }
    }

    /// <summary>The left normal of segment j; a segment of no length keeps the one before.</summary>
    static Vector2 SegmentNormal(IReadOnlyList<Vector2> points, int j, ref Vector2 last)
    {
        var d = points[j + 1] - points[j];
        if (d.LengthSquared() > 1e-12f)
        {
            d = Vector2.Normalize(d);
            last = new Vector2(-d.Y, d.X);
        }
        return last;
    }

    readonly record struct Vertex(Vector2 Position, SKColor Color, float U, float V);

    void Put(ref int k, Vertex v)
    {
        positions[k] = new SKPoint(v.Position.X, v.Position.Y);
        colors[k] = v.Color;
        texCoords[k] = new SKPoint(v.U, v.V);
        k++;
    }

    static SKColor ColorAt(SKColorF start, SKColorF end, float s, float length)
    {
        var t = length > 1e-6f ? Math.Clamp(s / length, 0f, 1f) : 0f;
        return SkiaConversions.Lerp(start, end, t).ToSkColor();
    }

    /// <summary>The texture's u (in texture widths) at position i, lying at arc length s.</summary>
    static float TexU(int i, float s, int count, float length, float tile, StripTextureMode mode) => mode switch
    {
        StripTextureMode.Tile => s / tile,
        StripTextureMode.DistributePerSegment => count > 1 ? i / (float)(count - 1) : 0f,
        StripTextureMode.RepeatPerSegment => i,
        _ => length > 1e-6f ? s / length : 0f,
    };
}
