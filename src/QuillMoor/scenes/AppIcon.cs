/*
 * Paints the icon back to front on a new bitmap: tile, paper with guide lines, brush sweep, star.
 * One paint serves all the layers, so its shader, colour, style and width carry over from step to
 * step and the order of the calls matters.
 */
using SkiaSharp;
using QuillMoor.Looks;

namespace QuillMoor.Scenes;

/// <summary>
/// The window's icon: a sheet of practice paper on a warm tile, a brush stroke swept across it
/// and a gold star in the corner.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon at a size in pixels, unpremultiplied BGRA.</summary>
    public static SKBitmap Render(int size)
    {
        // Not disposed here, unlike the canvas: the bitmap passes to the caller.
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Coordinates below are on a 256-unit grid; at size 64 each unit is a quarter pixel.
        canvas.Scale(size / 256f);
        using var paint = new SKPaint { IsAntialias = true };

        using (var tile = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), [new SKColor(0xFF, 0xB8, 0x5C), ShellLooks.Accent], SKShaderTileMode.Clamp))
        {
            paint.Shader = tile;
            canvas.DrawRoundRect(new SKRect(8, 8, 248, 248), 56, 56, paint);
            // A shader overrides the paint's colour, so left set it would tint the paper too.
            paint.Shader = null;
        }
        paint.Color = SKColors.White;
        canvas.DrawRoundRect(new SKRect(48, 44, 208, 204), 22, 22, paint);
        paint.Color = new SKColor(0xF2, 0xA8, 0x9E);
        paint.StrokeWidth = 4;
        paint.Style = SKPaintStyle.Stroke;
        canvas.DrawLine(128, 56, 128, 192, paint);
        canvas.DrawLine(60, 124, 196, 124, paint);

        // One sweep of the brush: thick at the press, thinning to a point.
        using (var builder = new SKPathBuilder())
        {
            // The outline follows the outer edge to the tip at (96, 178), then returns along the
            // inner edge; at y 112 it is 20 units wide (170 against 150).
            builder.MoveTo(70, 92);
            builder.CubicTo(110, 70, 160, 84, 170, 112);
            builder.CubicTo(176, 130, 150, 160, 96, 178);
            builder.CubicTo(140, 150, 158, 126, 150, 112);
            builder.CubicTo(140, 96, 108, 94, 70, 100);
            builder.Close();
            using var stroke = builder.Detach();
            paint.Style = SKPaintStyle.Fill;
            paint.Color = ShellLooks.Ink;
            canvas.DrawPath(stroke, paint);
        }

        using (var star = new SKPathBuilder())
        {
            for (var i = 0; i < 10; i++)
            {
                // Ten corners 36 degrees apart, starting straight up at (200, 166); even ones are
                // points, odd ones notches.
                var angle = -MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? 38f : 17f;
                var p = new SKPoint(200 + r * MathF.Cos(angle), 204 + r * MathF.Sin(angle));
                if (i == 0) star.MoveTo(p); else star.LineTo(p);
            }
            star.Close();
            using var path = star.Detach();
            paint.Color = ShellLooks.StarEdge;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 8;
            paint.StrokeJoin = SKStrokeJoin.Round;
            // The edge goes first: the fill then covers its inner half, leaving 4 of the 8 units
            // showing.
            canvas.DrawPath(path, paint);
            paint.Style = SKPaintStyle.Fill;
            paint.Color = ShellLooks.StarGold;
            canvas.DrawPath(path, paint);
        }
        return bitmap;
    }
}
