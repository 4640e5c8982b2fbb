using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>A wash of a colour over the top and bottom edges of its rectangle, fading towards the middle (a drum's curve).</summary>
public sealed class EdgeFade(SKColor colour, float reach = 0.34f) : UiDrawable("EdgeFade")
{
    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        var r = paint.Pixels;
        var solid = Faded(colour, paint.Opacity);
        var clear = solid.WithAlpha(0);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
            [solid, clear, clear, solid], [0f, reach, 1 - reach, 1f], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawRect(r, fill);
    }
}
