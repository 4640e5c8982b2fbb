using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Pictures;

/// <summary>A cell of the grade picture that, switched on, lets the coloured picture through the grey one.</summary>
public sealed class UnmaskTile() : UiDrawable("UnmaskTile")
{
    public SKImage? ColorImage { get; set; }
    /// <summary>The cell's part of the picture, as fractions (0, 0 = top left).</summary>
    public SKRect Source { get; set; }
    public bool IsOn { get; private set; }

    public void Switch(bool on) => IsOn = on;

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        if (!IsOn || ColorImage == null) return;
        var src = SKRect.Create(Source.Left * ColorImage.Width, Source.Top * ColorImage.Height, Source.Width * ColorImage.Width, Source.Height * ColorImage.Height);
        using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * paint.Opacity)) };
        canvas.DrawImage(ColorImage, src, paint.Pixels, new SKSamplingOptions(SKFilterMode.Linear), p);
    }
}
