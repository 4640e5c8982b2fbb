using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>A rounded triangle pointing left or right, filling its rectangle.</summary>
public sealed class ArrowShape(string name = "Arrow") : UiDrawable(name)
{
    public bool PointsRight { get; set; } = true;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        var dir = PointsRight ? 1f : -1f;
        using var builder = new SKPathBuilder();
        builder.MoveTo(r.MidX + dir * s * 0.75f, r.MidY);
        builder.LineTo(r.MidX - dir * s * 0.45f, r.MidY - s * 0.8f);
        builder.LineTo(r.MidX - dir * s * 0.45f, r.MidY + s * 0.8f);
        builder.Close();
        using var path = builder.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
        using var round = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.3f, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, round);
        canvas.DrawPath(path, fill);
    }
}
