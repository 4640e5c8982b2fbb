using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>A filled rectangle, optionally with rounded corners and an outline, in the tint colour.</summary>
public sealed class UiPanel(string name = "Panel") : UiDrawable(name)
{
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public SKColor OutlineColor { get; set; } = SKColors.Black;
    /// <summary>False draws the outline alone (a focus ring); the colour's alpha still sets the opacity.</summary>
    public bool Filled { get; set; } = true;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var radius = CornerRadius * paint.PixelsPerUnit;
        if (Filled)
        {
            using var fill = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
            canvas.DrawRoundRect(paint.Pixels, radius, radius, fill);
        }
        if (OutlineWidth <= 0) return;
        var width = OutlineWidth * paint.PixelsPerUnit;
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = Faded(OutlineColor, paint.Opacity) };
        var inset = paint.Pixels;
        inset.Inflate(-width / 2, -width / 2);
        canvas.DrawRoundRect(inset, MathF.Max(0, radius - width / 2), MathF.Max(0, radius - width / 2), stroke);
    }
}
