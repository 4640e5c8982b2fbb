using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;

namespace QuillMoor.Ink;

/// <summary>
/// A red ring drawn like a teacher's brush circle: it starts thin, swells, and ends just past its
/// start with a tapering tail. Progress (0..1) says how much of it has been drawn in. Round in the
/// smaller side of its rectangle.
/// </summary>
public sealed class CorrectCircleRing : UiDrawable
{
    const int segments = 96;
    /// <summary>The ring runs this far round (degrees), overlapping its start.</summary>
    const float sweep = 380f;
    const float startAngle = 100f;

    public CorrectCircleRing() : base("CorrectCircleRing") => Color = InkLooks.CorrectCircleColor;

    public float Progress { get; set; } = 1;

    readonly SKPaint paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };

    protected override void PaintUi(SKCanvas canvas, UiPaint ui)
    {
        float progress = Math.Clamp(Progress, 0f, 1f);
        if (progress <= 0) return;
        var box = ui.Pixels;
        float radius = MathF.Min(box.Width, box.Height) * 0.42f;
        float thickness = MathF.Min(box.Width, box.Height) * 0.075f;
        int count = Math.Max(2, (int)(segments * progress));
        using var builder = new SKPathBuilder();
        var outer = new SKPoint[count];
        var inner = new SKPoint[count];
        for (int i = 0; i < count; i++)
        {
            float f = i / (float)(segments - 1);
            // Brush pressure: a soft entry, a full body and a long thin tail.
            float pressure = MathF.Min(1, f * 8) * (1 - 0.85f * MathF.Pow(f, 3));
            float angle = (startAngle - sweep * f) * MathF.PI / 180;
            // The circle is drawn slightly oval and a little off round, as by hand.
            float r = radius * (1 + 0.04f * MathF.Sin(f * MathF.PI * 2 + 0.6f));
            float half = thickness * 0.5f * pressure;
            var dir = new SKPoint(MathF.Cos(angle), -MathF.Sin(angle));
            var centre = new SKPoint(box.MidX + dir.X * r * 1.04f, box.MidY + dir.Y * r);
            outer[i] = new SKPoint(centre.X + dir.X * half, centre.Y + dir.Y * half);
            inner[i] = new SKPoint(centre.X - dir.X * half, centre.Y - dir.Y * half);
        }
        builder.MoveTo(outer[0]);
        for (int i = 1; i < count; i++) builder.LineTo(outer[i]);
        for (int i = count - 1; i >= 0; i--) builder.LineTo(inner[i]);
        builder.Close();
        using var path = builder.Detach();
        paint.Color = TintWithOpacity(ui);
        canvas.DrawPath(path, paint);
    }
}
