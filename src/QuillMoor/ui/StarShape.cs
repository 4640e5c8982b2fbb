/*
 * Builds the outline from ten points around a centre at every paint, then draws it twice, rim
 * first and fill second. Sizes are fractions of half the shorter side, so the star scales with its
 * rectangle.
 */
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Ui;

/// <summary>A plump five-pointed star filling its rectangle, with a darker rim.</summary>
public sealed class StarShape(string name = "Star") : UiDrawable(name)
{
    public SKColor Edge { get; set; } = ShellLooks.StarEdge;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var radius = MathF.Min(r.Width, r.Height) / 2;
        // Lowered a little because the top point reaches 0.92 of the radius up, the bottom ones
        // only about 0.74 down.
        using var path = Path(r.MidX, r.MidY + radius * 0.06f, radius);
        using var fill = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
        using var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round,
            StrokeWidth = radius * 0.14f, Color = Faded(Edge, paint.Opacity),
        };
        // An opaque fill then covers the stroke's inner half, leaving 0.07 of the radius outside
        // the points at 0.92.
        canvas.DrawPath(path, rim);
        canvas.DrawPath(path, fill);
    }

    static SKPath Path(float cx, float cy, float radius)
    {
        using var builder = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = (i % 2 == 0 ? 0.92f : 0.46f) * radius;
            var p = new SKPoint(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
            if (i == 0) builder.MoveTo(p); else builder.LineTo(p);
        }
        builder.Close();
        return builder.Detach();
    }
}
