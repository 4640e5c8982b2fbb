using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Keeps what a drawable painted as device pixels and blits that again while neither its content
/// nor its placement on the canvas changed: still ink costs one image draw a frame. The pixels line
/// up with the device grid, so the copy is exactly what painting would give; a move by whole
/// pixels (a capture into another canvas) reuses them too.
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

        // Moved by whole pixels and still wholly visible: the same pixels, drawn elsewhere.
        if (image != null && version == contentVersion && isWholePixelShift(current, out var dx, out var dy)
            && visible == new SKRectI(area.Left + dx, area.Top + dy, area.Right + dx, area.Bottom + dy))
        {
            matrix = current;
            area = visible;
        }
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

    bool isWholePixelShift(SKMatrix current, out int dx, out int dy)
    {
        dx = dy = 0;
        if (current.ScaleX != matrix.ScaleX || current.ScaleY != matrix.ScaleY || current.SkewX != matrix.SkewX || current.SkewY != matrix.SkewY
            || current.Persp0 != matrix.Persp0 || current.Persp1 != matrix.Persp1 || current.Persp2 != matrix.Persp2) return false;
        float x = current.TransX - matrix.TransX, y = current.TransY - matrix.TransY;
        // A thousandth of a pixel is what float sums of a shift leave over.
        if (MathF.Abs(x - MathF.Round(x)) > 1e-3f || MathF.Abs(y - MathF.Round(y)) > 1e-3f) return false;
        dx = (int)MathF.Round(x);
        dy = (int)MathF.Round(y);
        return true;
    }

    public void Dispose()
    {
        image?.Dispose();
        surface?.Dispose();
        image = null;
        surface = null;
    }
}
