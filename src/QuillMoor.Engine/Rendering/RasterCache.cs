using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Keeps what a drawable painted as device pixels and blits that again while neither its content
/// nor its placement on the canvas changed: still ink costs one image draw a frame. The pixels line
/// up with the device grid, so the copy is exactly what painting would give.
/// </summary>
internal sealed class RasterCache : IDisposable
{
    readonly SKPaint paint = new();
    SKSurface? surface;
    SKImage? image;
    SKMatrix matrix;
    SKRectI area;
    int version = -1;

    /// <summary>
    /// Draws the content (bounded by localBounds in the canvas's current units) with the opacity,
    /// repainting the cache first when the version, the canvas matrix or the visible area changed.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRect localBounds, int contentVersion, float opacity, Action<SKCanvas> paintContent)
    {
        var current = canvas.TotalMatrix;
        var device = current.MapRect(localBounds);
        device.Inflate(2, 2);
        var visible = SKRectI.Ceiling(device, true);
        if (!visible.IntersectsWith(canvas.DeviceClipBounds)) return;
        visible.Intersect(canvas.DeviceClipBounds);

        if (image == null || version != contentVersion || !current.Equals(matrix) || visible != area)
        {
            image?.Dispose();
            image = null;
            if (surface == null || surface.Canvas.DeviceClipBounds.Width != visible.Width || surface.Canvas.DeviceClipBounds.Height != visible.Height)
            {
                surface?.Dispose();
                surface = SKSurface.Create(new SKImageInfo(visible.Width, visible.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
                if (surface == null) return;
            }
            var target = surface.Canvas;
            target.Clear(SKColors.Transparent);
            target.SetMatrix(SKMatrix.CreateTranslation(-visible.Left, -visible.Top).PreConcat(current));
            paintContent(target);
            image = surface.Snapshot();
            matrix = current;
            area = visible;
            version = contentVersion;
        }

        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(opacity * 255f), 0, 255));
        canvas.Save();
        canvas.ResetMatrix();
        canvas.DrawImage(image, visible.Left, visible.Top, SKSamplingOptions.Default, paint);
        canvas.Restore();
    }

    public void Dispose()
    {
        image?.Dispose();
        surface?.Dispose();
        image = null;
        surface = null;
    }
}
