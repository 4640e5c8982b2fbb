/*
 * Paints one of two states, fixed at construction: an empty ring in the card edge colour, or a
 * tinted disc with a white tick over it. Both are sized from the shorter side and faded by the
 * paint's opacity.
 */
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Ui;

/// <summary>A round check box: a filled disc with a tick when <see cref="Ticked"/>, else an empty ring.</summary>
public sealed class CheckMark(string name, bool ticked) : UiDrawable(name)
{
    public bool Ticked { get; } = ticked;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var radius = MathF.Min(r.Width, r.Height) / 2 * 0.9f;
        var ring = radius * 0.16f;
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = ring, Color = Faded(ShellLooks.CardEdge, paint.Opacity) };
        if (!Ticked)
        {
            // A stroke straddles its circle, so the radius is pulled in by half the ring to end
            // where the disc would. In a 100 pixel square the radius is 45 and the ring 7.2, drawn
            // at 41.4.
            canvas.DrawCircle(r.MidX, r.MidY, radius - ring / 2, edge);
            return;
        }
        using var disc = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
        canvas.DrawCircle(r.MidX, r.MidY, radius, disc);
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius * 0.24f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Faded(SKColors.White, paint.Opacity) };
        using var builder = new SKPathBuilder();
        builder.MoveTo(r.MidX - radius * 0.45f, r.MidY + radius * 0.02f);
        builder.LineTo(r.MidX - radius * 0.12f, r.MidY + radius * 0.34f);
        builder.LineTo(r.MidX + radius * 0.48f, r.MidY - radius * 0.32f);
        using var path = builder.Detach();
        canvas.DrawPath(path, tick);
    }
}
