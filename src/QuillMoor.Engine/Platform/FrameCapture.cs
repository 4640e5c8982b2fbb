using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>Cuts a rectangle out of a frame and writes it as PNG: the common part of every host's capture.</summary>
public static class FrameCapture
{
    public static bool SaveRegion(SKBitmap? frame, SKRectI rect, string path)
    {
        if (frame == null)
        {
            Log.Error($"Screen capture to {path}: no frame has been drawn");
            return false;
        }
        var region = SKRectI.Intersect(rect, new SKRectI(0, 0, frame.Width, frame.Height));
        if (region.IsEmpty)
        {
            Log.Error($"Screen capture to {path}: the rectangle {rect} lies outside the {frame.Width}x{frame.Height} frame");
            return false;
        }
        try
        {
            using var cut = new SKBitmap(region.Width, region.Height, frame.ColorType, frame.AlphaType);
            if (!frame.ExtractSubset(cut, region)) throw new IOException("the frame could not be cut");
            using var image = SKImage.FromBitmap(cut);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            // The folder is the caller's to make: a mistyped path must not leave new folders behind.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null && !Directory.Exists(dir)) throw new DirectoryNotFoundException($"the folder {dir} does not exist");
            using var file = File.Create(path);
            png.SaveTo(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screen capture to {path} failed: {e.Message}");
            return false;
        }
    }
}
