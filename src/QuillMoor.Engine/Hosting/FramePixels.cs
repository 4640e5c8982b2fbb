using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Tells whether a frame in memory differs from the one at the last look. It keeps a copy of the
/// pixels and copies again only when they changed, so a still window costs one comparison a look.
/// </summary>
public sealed class FramePixels
{
    byte[] kept = [];
    int width, height;

    public bool Changed(SKPixmap frame)
    {
        var rowBytes = frame.Width * frame.BytesPerPixel;
        var size = rowBytes * frame.Height;
        var sameShape = frame.Width == width && frame.Height == height && kept.Length == size;
        var source = frame.GetPixelSpan();
        if (sameShape)
        {
            var equal = true;
            for (var y = 0; y < frame.Height && equal; y++)
                equal = source.Slice(y * frame.RowBytes, rowBytes).SequenceEqual(kept.AsSpan(y * rowBytes, rowBytes));
            if (equal) return false;
        }
        else
        {
            kept = new byte[size];
            (width, height) = (frame.Width, frame.Height);
        }
        for (var y = 0; y < frame.Height; y++) source.Slice(y * frame.RowBytes, rowBytes).CopyTo(kept.AsSpan(y * rowBytes, rowBytes));
        return true;
    }
}
