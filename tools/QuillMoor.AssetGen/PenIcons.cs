using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;

namespace QuillMoor.AssetGen;

/// <summary>
/// The pen icons "PenIcons/TYPE": a short sweep written through the real ink path with the pen,
/// and a small pen body at its end in the pen's colour, on a transparent square.
/// </summary>
public static class PenIcons
{
    const int Size = 128;
    const int StrokePoints = 28;
    /// <summary>Sets the stamp size against the stroke width as on a large writing frame.</summary>
    const float FrameRelativeWidth = 0.75f;

    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var pens = ReferenceInk.SamplePens();
        var files = new List<string>();
        foreach (var entry in pens.GetPenTypeList())
        {
            pens.SetActivePenType(entry);
            using var icon = Draw(pens);
            using var data = icon.Encode(SKEncodedImageFormat.Png, 100);
            var file = Path.Combine(folder, entry.Type + ".png");
            File.WriteAllBytes(file, data.ToArray());
            files.Add(file);
        }
        return files;
    }

    /// <summary>The icon of the active pen.</summary>
    public static SKImage Draw(PenManager pens)
    {
        using var host = new HeadlessHost(Size, Size);
        host.Renderer.ClearColor = SKColors.Transparent;
        var root = host.Scene.Add(new SceneObject("icon"));
        var (points, widths) = sweep();
        var path = ReferenceInk.WriteStroke(root, pens, points, widths, FrameRelativeWidth, harai: true);
        host.Step();
        using var ink = host.Draw();
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.DrawImage(ink, 0, 0, SKSamplingOptions.Default);
        var camera = host.Scene.Camera;
        drawBody(c, camera.WorldToScreen(points[^1]), camera.WorldToScreen(points[^1]) - camera.WorldToScreen(points[^4]), bodyColor(path.Pen!));
        return surface.Snapshot();
    }

    /// <summary>A rising sweep from the lower left: full in the middle, thin at both ends.</summary>
    static (Vector2[] points, float[] widths) sweep()
    {
        var points = new Vector2[StrokePoints];
        var widths = new float[StrokePoints];
        for (int i = 0; i < StrokePoints; i++)
        {
            float t = i / (float)(StrokePoints - 1);
            points[i] = new Vector2(-3.9f + 6.2f * t, -2.9f + 4.6f * t - 1.3f * MathF.Sin(MathF.PI * t));
            widths[i] = 1.5f * (0.45f + 0.55f * MathF.Sin(MathF.PI * MathF.Min(1, t * 1.25f))) * (1 - 0.5f * t * t) + 0.12f;
        }
        return (points, widths);
    }

    /// <summary>The pen's own ink colour, or for white (texture-coloured) ink its outline or a soft grey.</summary>
    static SKColor bodyColor(PenTexture pen)
    {
        var c = pen.StripEndColor;
        if (c.Red + c.Green + c.Blue < 2.7f) return c.WithAlpha(1).ToSkColor();
        if (pen.AddOuterColor1) return pen.OuterStartColor1.WithAlpha(1).ToSkColor();
        return new SKColor(0x8A, 0x8E, 0x96);
    }

    /// <summary>A small pencil-like body whose tip touches the end of the stroke.</summary>
    static void drawBody(SKCanvas c, Vector2 tip, Vector2 direction, SKColor color)
    {
        float angle = MathF.Atan2(direction.Y, direction.X) * 180 / MathF.PI;
        c.Save();
        c.Translate(tip.X, tip.Y);
        c.RotateDegrees(angle + 180);
        const float cone = 14, body = 34, half = 7;
        using var wood = new SKPaint { IsAntialias = true, Color = new SKColor(0xF3, 0xD9, 0xB1) };
        using var shell = new SKPaint { IsAntialias = true, Color = color };
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(0x30, 0x30, 0x38, 0xB0) };
        using var conePathBuilder = new SKPathBuilder();
        conePathBuilder.MoveTo(0, 0);
        conePathBuilder.LineTo(cone, -half);
        conePathBuilder.LineTo(cone, half);
        conePathBuilder.Close();
        using var conePath = conePathBuilder.Detach();
        c.DrawPath(conePath, wood);
        using var nibBuilder = new SKPathBuilder();
        nibBuilder.MoveTo(0, 0);
        nibBuilder.LineTo(cone * 0.38f, -half * 0.38f);
        nibBuilder.LineTo(cone * 0.38f, half * 0.38f);
        nibBuilder.Close();
        using var nib = nibBuilder.Detach();
        c.DrawPath(nib, shell);
        var barrel = new SKRoundRect(new SKRect(cone, -half, cone + body, half), 3);
        c.DrawRoundRect(barrel, shell);
        c.DrawRect(new SKRect(cone + 2, -half + 2, cone + body - 2, -half + 4.5f), shine);
        c.DrawPath(conePath, edge);
        c.DrawRoundRect(barrel, edge);
        c.Restore();
    }
}
