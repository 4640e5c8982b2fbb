/*
 * Draws line strips off screen and reads the pixels back to check shape, opacity, gradient,
 * texture and response to changes; two further tests check width interpolation and cloning on
 * plain values. The drawing tests place points in world units, render through Draw or a
 * HeadlessHost of their own, and use Pixel to find where a world point lands. The shape builders
 * at the end feed the translucency cases, whose pixels are judged against DistanceToPolyline.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;

namespace QuillMoor.Tests.Engine.Rendering;

public class LineStripTests
{
    // 200 x 200 pixels, 10 units high: 20 pixels per unit, the origin at the centre.
    const int Size = 200;
    const float PixelsPerUnit = Size / Camera.ViewHeight;

    /// <summary>
    /// The bitmap has its own copy of the pixels, so it outlives the host; the caller disposes it.
    /// The transparent background makes each pixel's alpha the strip's alone.
    /// </summary>
    static SKBitmap Draw(params Drawable[] drawables)
    {
        using var host = new HeadlessHost(Size, Size);
        host.Renderer.ClearColor = SKColors.Transparent;
        foreach (var d in drawables) host.Scene.Add(d);
        host.Step();
        return SKBitmap.FromImage(host.Draw());
    }

    /// <summary>
    /// Bitmap rows count downwards while world y points up: world (0.5, 0.5) lands at (110, 90).
    /// Holds only while the camera is centred on the origin.
    /// </summary>
    static Vector2 Pixel(Vector2 world) => new(world.X * PixelsPerUnit + Size / 2f, Size / 2f - world.Y * PixelsPerUnit);

    /// <summary>
    /// A segment of no length has no direction, so only the round ends remain: a disc of radius 40
    /// pixels. Total coverage must also match its area, about 5027 pixels, which judges the edge
    /// that the 1.5-pixel margin leaves out.
    /// </summary>
    [Fact]
    public void TwoEqualPointsDrawARoundDisc()
    {
        var strip = new LineStrip { Width = 4f, StartColor = SKColors.Black, EndColor = SKColors.Black };
        strip.SetPositions([new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)]);
        using var bitmap = Draw(strip);

        var centre = Pixel(new Vector2(0.5f, 0.5f));
        const float radius = 2f * PixelsPerUnit;
        double covered = 0;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var alpha = bitmap.GetPixel(x, y).Alpha;
            covered += alpha / 255.0;
            var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
            if (distance < radius - 1.5f) Assert.Equal(255, alpha);
            if (distance > radius + 1.5f) Assert.Equal(0, alpha);
        }
        Assert.InRange(covered, Math.PI * radius * radius * 0.98, Math.PI * radius * radius * 1.02);
    }

    /// <summary>
    /// Shapes whose joins, turns or repeated points make the strip cover itself. In each case start
    /// and end have the same alpha, because the test compares pixels with the start's alone.
    /// </summary>
    public static TheoryData<string, Vector2[], WidthCurve, SKColor, SKColor> TranslucentStrips => new()
    {
        { "zigzag with sharp turns", Zigzag(), WidthCurve.Constant(1), new SKColor(20, 40, 200, 128), new SKColor(20, 40, 200, 128) },
        { "many collinear points", Line(30), WidthCurve.FromValues(0.4f, 1f, 0.6f), new SKColor(0, 0, 0, 100), new SKColor(0, 0, 0, 100) },
        { "tight arc, tapering, gradient", Arc(60), new WidthCurve(new WidthKey(0, 0.3f), new WidthKey(0.4f, 1f), new WidthKey(1, 0.2f)),
            new SKColor(250, 40, 20, 128), new SKColor(20, 40, 250, 128) },
        { "hairpin back onto itself, gradient", Hairpin(), WidthCurve.FromValues(1f, 0.5f), new SKColor(0, 120, 0, 90), new SKColor(200, 0, 200, 90) },
        { "thick ink in tiny steps round a spiral", Spiral(), new WidthCurve(new WidthKey(0, 0.5f), new WidthKey(0.2f, 1f), new WidthKey(1, 0.6f)),
            new SKColor(30, 30, 60, 128), new SKColor(30, 30, 60, 128) },
        { "a repeated point and an exact reversal", [new(-3, 0), new(-3, 0), new(1, 0), new(-2, 0), new(-2, 2)], WidthCurve.Constant(1),
            new SKColor(200, 50, 0, 128), new SKColor(0, 50, 200, 128) },
    };

    /// <summary>
    /// Overlapping pieces must blend as one shape: at alpha 128, a pixel painted twice would reach
    /// about 192. The margin of 1 allows for rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(TranslucentStrips))]
    public void TranslucentStripHasOneAlphaInsideAndNeverMore(string shape, Vector2[] points, WidthCurve curve, SKColor start, SKColor end)
    {
        var strip = new LineStrip { Width = 1.2f, WidthCurve = curve, StartColor = start, EndColor = end };
        strip.SetPositions(points);
        using var bitmap = Draw(strip);

        // The thinnest half-width anywhere, in pixels; pixels that deep inside must be fully covered.
        var minRadius = curve.Keys.Min(k => k.Value) * strip.Width / 2 * PixelsPerUnit;
        var pixels = points.Select(Pixel).ToArray();
        var inside = 0;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var alpha = bitmap.GetPixel(x, y).Alpha;
            Assert.True(alpha <= start.Alpha + 1, $"{shape}: alpha {alpha} at ({x},{y}) is above the strip's {start.Alpha}");
            if (DistanceToPolyline(new Vector2(x + 0.5f, y + 0.5f), pixels) < minRadius - 1.5f)
            {
                inside++;
                Assert.True(alpha >= start.Alpha - 1, $"{shape}: alpha {alpha} at ({x},{y}) inside the strip is below {start.Alpha}");
            }
        }
        // Without this count, a strip too thin to have inner pixels would pass with its lower
        // limit never checked.
        Assert.True(inside > 100, $"{shape}: too few inner pixels to judge");
    }

    [Fact]
    public void GradientRunsAlongTheLengthNotAcrossTheBox()
    {
        // A U shape: both ends sit at the same height, so only a colour by length tells them apart.
        var points = Enumerable.Range(0, 41).Select(i =>
        {
            // Half a circle in 40 equal steps, from (-3, 1.5) down to (0, -1.5) and up to (3,
            // 1.5), so the index is proportional to the length. Points 1 and 39 lie 2.5 % in from
            // the ends, and point 20 halfway, where red and blue should both be near 128.
            var a = MathF.PI * i / 40f;
            return new Vector2(-3f * MathF.Cos(a), -3f * MathF.Sin(a) + 1.5f);
        }).ToArray();
        var strip = new LineStrip { Width = 0.8f, StartColor = SKColors.Red, EndColor = SKColors.Blue };
        strip.SetPositions(points);
        using var bitmap = Draw(strip);

        SKColor At(Vector2 world) { var p = Pixel(world); return bitmap.GetPixel((int)p.X, (int)p.Y); }
        var first = At(points[1]);
        var middle = At(points[20]);
        var last = At(points[39]);
        Assert.True(first.Red > 220 && first.Blue < 35, $"start {first}");
        Assert.True(last.Blue > 220 && last.Red < 35, $"end {last}");
        Assert.InRange((int)middle.Red, 100, 155);
        Assert.InRange((int)middle.Blue, 100, 155);
    }

    /// <summary>
    /// Stretch splits the whole 8 units at x = 0; Tile repeats red and blue every 2 units from -4;
    /// DistributePerSegment gives each of two segments half the texture, so the colour changes at
    /// the middle point, x = 3; RepeatPerSegment lays the whole texture on each segment.
    /// </summary>
    public static TheoryData<StripTextureMode, float[], float, float[], float[]> TextureCases => new()
    {
        // mode, positions along y = 0, tile length, x where the texture's left (red) half shows, x where its right (blue) half shows
        { StripTextureMode.Stretch, [-4, 3, 4], 0, [-3.5f, -1f], [1f, 3.5f] },
        { StripTextureMode.Tile, [-4, 4], 2, [-3.5f, -1.5f, 2.5f], [-2.5f, 1.5f, 3.5f] },
        { StripTextureMode.DistributePerSegment, [-4, 3, 4], 0, [-3.5f, 2f], [3.3f, 3.8f] },
        { StripTextureMode.RepeatPerSegment, [-4, -2, 0, 2, 4], 0, [-3.5f, -1.5f, 0.5f], [-2.5f, -0.5f, 3.5f] },
    };

    [Theory]
    [MemberData(nameof(TextureCases))]
    public void TextureLiesAlongTheStripByMode(StripTextureMode mode, float[] xs, float tileLength, float[] redAt, float[] blueAt)
    {
        using var halves = new SKBitmap(8, 2);
        for (var x = 0; x < 8; x++) { halves.SetPixel(x, 0, x < 4 ? SKColors.Red : SKColors.Blue); halves.SetPixel(x, 1, x < 4 ? SKColors.Red : SKColors.Blue); }
        using var texture = SKImage.FromBitmap(halves);
        var strip = new LineStrip { Width = 1f, Texture = texture, TextureMode = mode, TileLength = tileLength, StartColor = SKColors.White, EndColor = SKColors.White };
        strip.SetPositions(xs.Select(x => new Vector2(x, 0)));
        using var bitmap = Draw(strip);

        SKColor At(float x) { var p = Pixel(new Vector2(x, 0)); return bitmap.GetPixel((int)p.X, (int)p.Y); }
        foreach (var x in redAt) Assert.True(At(x).Red > 200 && At(x).Blue < 60, $"{mode} at x = {x}: {At(x)}, expected red");
        foreach (var x in blueAt) Assert.True(At(x).Blue > 200 && At(x).Red < 60, $"{mode} at x = {x}: {At(x)}, expected blue");
    }

    /// <summary>
    /// Each place shows another colour before the change. The strip runs from x = -4 to 2 with
    /// half-width 0.5, so -4.3 and 2.3 lie in its round ends, and y = 1.2 is covered only once the
    /// half-width is 1.5.
    /// </summary>
    public static TheoryData<string, Action<LineStrip>, Vector2, SKColor> Changes => new()
    {
        // what changes after the first frame, where to look (world), what must be seen there
        { "start colour", s => s.StartColor = SKColors.Blue, new Vector2(-4.3f, 0), SKColors.Blue },
        { "gradient end", s => s.EndColor = SKColors.Blue, new Vector2(2.3f, 0), SKColors.Blue },
        { "a new position", s => s.AddPosition(new Vector2(2, 3)), new Vector2(2, 2.5f), SKColors.Red },
        { "width", s => s.Width = 3f, new Vector2(0, 1.2f), SKColors.Red },
        { "placement", s => s.LocalPosition2 = new Vector2(0, -2), new Vector2(0, 0), SKColors.White },
        { "opacity", s => s.Opacity = 0f, new Vector2(0, 0), SKColors.White },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void NextFrameShowsEveryChange(string change, Action<LineStrip> apply, Vector2 look, SKColor expected)
    {
        using var host = new HeadlessHost(Size, Size);
        host.Renderer.ClearColor = SKColors.White;
        var strip = host.Scene.Add(new LineStrip { Width = 1f, StartColor = SKColors.Red, EndColor = SKColors.Red });
        strip.SetPositions([new Vector2(-4, 0), new Vector2(2, 0)]);
        // Drawn once before the change, so that anything kept from one frame to the next holds the
        // old look and must be renewed.
        host.Draw();
        apply(strip);
        using var bitmap = SKBitmap.FromImage(host.Draw());
        var p = Pixel(look);
        var seen = bitmap.GetPixel((int)p.X, (int)p.Y);
        // Red, blue and white differ from one another by 510 in this sum, so 24 forgives rounding
        // but not a wrong colour.
        var close = Math.Abs(seen.Red - expected.Red) + Math.Abs(seen.Green - expected.Green) + Math.Abs(seen.Blue - expected.Blue) < 24;
        Assert.True(close, $"after a change of {change}: {seen} at {look}, expected {expected}");
    }

    [Fact]
    public void WidthCurveIsLinearBetweenKeysAndFlatBeyond()
    {
        // Halfway between the keys at 0.2 and 0.6 the width is (1 + 3) / 2 = 2; at 0, before the
        // first key, it stays at that key's 1.
        var curve = new WidthCurve(new WidthKey(0.2f, 1f), new WidthKey(0.6f, 3f), new WidthKey(1f, 0f));
        Assert.Equal([1f, 1f, 2f, 3f, 1.5f, 0f], new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }.Select(t => MathF.Round(curve.Evaluate(t), 4)));
    }

    [Fact]
    public void CloneCopiesPositionsAndLookButNotTheTree()
    {
        var strip = new LineStrip("main") { Width = 0.3f, StartColor = SKColors.Red, EndColor = SKColors.Blue, Order = 4, UseWorldSpace = true };
        strip.SetPositions([Vector2.Zero, Vector2.One]);
        var copy = strip.Clone("copy_of_main_line_renderer");
        // Added after cloning: the copy must still have two points, so it cannot share the
        // original's list.
        strip.AddPosition(new Vector2(2, 0));

        Assert.Equal([Vector2.Zero, Vector2.One], copy.Positions);
        Assert.Equal((0.3f, (SKColorF)SKColors.Red, (SKColorF)SKColors.Blue, 4, true), (copy.Width, copy.StartColor, copy.EndColor, copy.Order, copy.UseWorldSpace));
        Assert.Null(copy.Parent);
    }

    static Vector2[] Zigzag() => Enumerable.Range(0, 9).Select(i => new Vector2(-3.2f + i * 0.8f, i % 2 == 0 ? 1.2f : -1.2f)).ToArray();
    /// <summary>
    /// n must be at least 2: a single point would divide zero by zero and give NaN.
    /// </summary>
    static Vector2[] Line(int n) => Enumerable.Range(0, n).Select(i => new Vector2(-3.5f + 7f * i / (n - 1), 0.3f)).ToArray();
    static Vector2[] Arc(int n) => Enumerable.Range(0, n).Select(i =>
    {
        var a = 1.6f * MathF.PI * i / (n - 1);
        return new Vector2(2.2f * MathF.Cos(a), 2.2f * MathF.Sin(a));
    }).ToArray();
    /// <summary>
    /// About 1.7 turns, some 1.5 units apart, so a strip 1.2 wide stays clear of its neighbouring
    /// turn. Near the centre the steps are about 0.04 units, far shorter than the half-width.
    /// </summary>
    static Vector2[] Spiral() => Enumerable.Range(0, 120).Select(i =>
    {
        var a = i * 0.09f;
        var r = 0.4f + 0.022f * i;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }).ToArray();
    static Vector2[] Hairpin() => [new(-3, 1), new(2, 1), new(3, 0.4f), new(2, -0.2f), new(-3, -0.2f)];

    static float DistanceToPolyline(Vector2 p, Vector2[] line)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            // Projects p onto the segment and clamps to its ends. A repeated point has no length,
            // and dividing by it would give NaN, which MathF.Min would carry into the result, so
            // no pixel would count as inside.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
