/*
 * Strokes a three-point tick in the tint colour, scaled by the shorter side and placed around the
 * rectangle's centre.
 */
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>A thick hand-drawn tick filling its rectangle.</summary>
public sealed class CheckMarkShape(string name = "CheckMark") : UiDrawable(name)
{
    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var s = MathF.Min(r.Width, r.Height);
        using var builder = new SKPathBuilder();
        builder.MoveTo(r.MidX - s * 0.36f, r.MidY + s * 0.02f);
        builder.LineTo(r.MidX - s * 0.10f, r.MidY + s * 0.28f);
        builder.LineTo(r.MidX + s * 0.38f, r.MidY - s * 0.30f);
        // The path stays open, so both ends get round caps. Half the stroke adds 0.08 s, taking
        // the right end to 0.46 s from the centre, inside the 0.5 s limit.
        using var path = builder.Detach();
        using var ink = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.16f,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = TintWithOpacity(paint),
        };
        canvas.DrawPath(path, ink);
    }
}
