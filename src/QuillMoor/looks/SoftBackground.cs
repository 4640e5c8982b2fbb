using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Looks;

/// <summary>
/// A full-window backdrop: a vertical wash between two warm colours with a few large, soft,
/// pale circles. Placed as fractions of the window so it follows any size. The gradients are
/// painted once into an image of the window's size and the image is drawn each frame: painting
/// them costs most of a frame's time on the raster path.
/// </summary>
public sealed class SoftBackground(string name = "SoftBackground") : Drawable(name)
{
    /// <summary>A soft circle: centre as fractions of width and height, radius as a fraction of the height.</summary>
    public readonly record struct Blob(float X, float Y, float Radius, SKColor Color);

    readonly SKPaint paint = new() { IsAntialias = true };

    public override bool ScreenSpace => true;
    public SKColor TopColor { get; set; } = new(0xFF, 0xF5, 0xE1);
    public SKColor BottomColor { get; set; } = new(0xFF, 0xE4, 0xE1);
    public IReadOnlyList<Blob> Blobs { get; set; } = [];

    SKImage? cached;
    (int W, int H, float Opacity, SKColor Top, SKColor Bottom, IReadOnlyList<Blob> Blobs) cachedFor;

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        var key = (context.Camera.PixelWidth, context.Camera.PixelHeight, WorldOpacity, TopColor, BottomColor, Blobs);
        if (cached == null || key != cachedFor)
        {
            cached?.Dispose();
            cached = null;
            using var surface = SKSurface.Create(new SKImageInfo(key.PixelWidth, key.PixelHeight, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            if (surface == null) return;
            paintBackdrop(surface.Canvas, key.PixelWidth, key.PixelHeight);
            cached = surface.Snapshot();
            cachedFor = key;
        }
        canvas.DrawImage(cached, 0, 0, SKSamplingOptions.Default);
    }

    void paintBackdrop(SKCanvas canvas, int w, int h)
    {
        var alpha = (byte)Math.Clamp(MathF.Round(WorldOpacity * 255f), 0, 255);
        using (var wash = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                   [TopColor.WithAlpha(alpha), BottomColor.WithAlpha(alpha)], SKShaderTileMode.Clamp))
        {
            paint.Shader = wash;
            paint.IsDither = true;
            canvas.DrawRect(0, 0, w, h, paint);
        }
        foreach (var blob in Blobs)
        {
            var centre = new SKPoint(blob.X * w, blob.Y * h);
            var radius = blob.Radius * h;
            var color = blob.Color.WithAlpha((byte)(blob.Color.Alpha * WorldOpacity));
            using var glow = SKShader.CreateRadialGradient(centre, radius, [color, color.WithAlpha((byte)(color.Alpha * 0.75f)), color.WithAlpha(0)],
                [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
            paint.Shader = glow;
            canvas.DrawCircle(centre, radius, paint);
        }
        paint.Shader = null;
    }

    protected override void OnDestroyed()
    {
        cached?.Dispose();
        cached = null;
    }
}
