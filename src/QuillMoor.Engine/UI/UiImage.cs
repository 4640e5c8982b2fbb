using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>An image stretched over its rectangle (or fitted inside it), tinted by the colour.</summary>
public sealed class UiImage(string name = "Image") : UiDrawable(name)
{
    public SKImage? Image { get; set; }

    /// <summary>An image drawable showing a texture resource ("UiImages/SoundOn"); a missing one is logged and draws nothing.</summary>
    public static UiImage Load(string resourceName, string name = "Image") => new(name) { Image = TextureCache.Default.Get(resourceName) };
    /// <summary>Keeps the image's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        if (Image == null) return;
        var dest = paint.Pixels;
        if (PreserveAspect && Image.Width > 0 && Image.Height > 0)
        {
            var scale = MathF.Min(dest.Width / Image.Width, dest.Height / Image.Height);
            var w = Image.Width * scale;
            var h = Image.Height * scale;
            dest = SKRect.Create(dest.MidX - w / 2, dest.MidY - h / 2, w, h);
        }
        var tint = TintWithOpacity(paint);
        using var p = new SKPaint { IsAntialias = true };
        if (tint != SKColors.White)
            p.ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
        canvas.DrawImage(Image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
    }
}
