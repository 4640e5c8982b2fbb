/*
 * Paints one of three vector pictures, picked by the kind given at construction. PaintUi moves the
 * canvas origin to the middle of the rectangle and scales it before calling a drawing method, so
 * those methods use fixed units whatever the real size. The ink paint they receive already carries
 * the tint and the opacity.
 */
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>The little pictures of the home screen's buttons, drawn in the ink colour to fill their rectangle.</summary>
public sealed class ShellIcon(ShellIcon.Kind kind) : UiDrawable("ShellIcon_" + kind)
{
    public enum Kind { Gear, Brush, Cards }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var size = MathF.Min(r.Width, r.Height);
        canvas.Translate(r.MidX, r.MidY);
        // The shorter side becomes 100 units: a 60 by 80 pixel rectangle scales by 0.6, so the
        // picture keeps its proportions.
        canvas.Scale(size / 100f);
        using var ink = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
        switch (kind)
        {
            case Kind.Gear: gear(canvas, ink); break;
            case Kind.Brush: brush(canvas, ink); break;
            default: cards(canvas, ink, paint.Opacity); break;
        }
    }

    // Drawn on a 100 x 100 box around the centre, y down.
    static void gear(SKCanvas canvas, SKPaint ink)
    {
        using var builder = new SKPathBuilder();
        const int teeth = 8;
        for (var i = 0; i < teeth * 4; i++)
        {
            var angle = i * MathF.PI * 2 / (teeth * 4);
            // Four points, 11.25 degrees apart, make one tooth and its gap: 0 and 1 lie on the
            // outer radius, 2 and 3 on the inner.
            var radius = (i % 4) is 0 or 1 ? 46f : 34f;
            var p = new SKPoint(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
            if (i == 0) builder.MoveTo(p); else builder.LineTo(p);
        }
        builder.Close();
        // Runs against the clockwise outline, so the winding fill leaves the hub as a hole.
        builder.AddCircle(0, 0, 15, SKPathDirection.CounterClockwise);
        using var path = builder.Detach();
        canvas.DrawPath(path, ink);
    }

    static void brush(SKCanvas canvas, SKPaint ink)
    {
        canvas.Save();
        canvas.RotateDegrees(40);
        canvas.DrawRoundRect(new SKRect(-9, -48, 9, 14), 6, 6, ink);
        using var builder = new SKPathBuilder();
        // Starts 4 units below the handle's end at 14, which keeps a gap between them.
        builder.MoveTo(-12, 18);
        builder.CubicTo(-14, 32, -6, 44, 0, 52);
        builder.CubicTo(6, 44, 14, 32, 12, 18);
        builder.Close();
        using var tip = builder.Detach();
        canvas.DrawPath(tip, ink);
        canvas.Restore();
    }

    static void cards(SKCanvas canvas, SKPaint ink, float opacity)
    {
        canvas.Save();
        canvas.RotateDegrees(-12);
        canvas.DrawRoundRect(new SKRect(-38, -34, 14, 40), 8, 8, ink);
        canvas.Restore();
        canvas.Save();
        canvas.RotateDegrees(10);
        // White does not come from the tint, so the opacity is applied here; drawn after the first
        // card, this face covers part of it.
        using var face = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(255 * opacity)) };
        var card = new SKRect(-14, -40, 38, 34);
        canvas.DrawRoundRect(card, 8, 8, face);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = ink.Color };
        canvas.DrawRoundRect(card, 8, 8, edge);
        canvas.DrawCircle(12, -3, 9, ink);
        canvas.Restore();
    }
}
