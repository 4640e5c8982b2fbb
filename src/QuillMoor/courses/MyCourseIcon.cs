using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Courses;

/// <summary>A little pencil, the mark of a course the player made; drawn in its tint colour.</summary>
public sealed class MyCourseIcon(string name = "MyCourseIcon") : UiDrawable(name)
{
    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var s = MathF.Min(r.Width, r.Height);
        canvas.Translate(r.MidX, r.MidY);
        canvas.RotateDegrees(45);
        using var ink = new SKPaint { IsAntialias = true, Color = TintWithOpacity(paint) };
        var half = s * 0.13f;
        // Body, then the sharpened tip below it, and a rubber cap above.
        canvas.DrawRoundRect(SKRect.Create(-half, -s * 0.30f, half * 2, s * 0.46f), half * 0.3f, half * 0.3f, ink);
        using var tip = new SKPathBuilder();
        tip.MoveTo(-half, s * 0.20f);
        tip.LineTo(half, s * 0.20f);
        tip.LineTo(0, s * 0.44f);
        tip.Close();
        using var tipPath = tip.Detach();
        canvas.DrawPath(tipPath, ink);
        canvas.DrawRoundRect(SKRect.Create(-half, -s * 0.44f, half * 2, s * 0.10f), half * 0.4f, half * 0.4f, ink);
    }
}
