using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// The last frame a host drew, kept as an image so that a rectangle of it can be saved after the
/// window has presented (and forgotten) it.
/// </summary>
public sealed class LastFrame : IScreenCapture, IDisposable
{
    SKImage? image;

    public SKImage? Image => image;

    /// <summary>Keeps a snapshot of the surface (replacing the previous one).</summary>
    public void Keep(SKSurface surface)
    {
        image?.Dispose();
        image = surface.Snapshot();
    }

    public bool CaptureToPng(SKRectI rect, string path) => SaveRegion(image, rect, path);

    /// <summary>Saves the whole frame.</summary>
    public bool SaveToPng(string path) => SaveWhole(image, path);

    /// <summary>Saves a rectangle of a frame as PNG; false (logged) when there is no frame or the rectangle is off it.</summary>
    public static bool SaveRegion(SKImage? image, SKRectI rect, string path)
    {
        using var frame = ReadBack(image);
        return FrameCapture.SaveRegion(frame, rect, path);
    }

    public static bool SaveWhole(SKImage? image, string path) => SaveRegion(image, new SKRectI(0, 0, image?.Width ?? 0, image?.Height ?? 0), path);

    // Reading the pixels back works for GPU frames as well as raster ones.
    static SKBitmap? ReadBack(SKImage? image)
    {
        if (image == null) return null;
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        if (image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0)) return bitmap;
        Log.Error("Screen capture: the last frame could not be read back");
        bitmap.Dispose();
        return null;
    }

    public void Dispose()
    {
        image?.Dispose();
        image = null;
    }
}
