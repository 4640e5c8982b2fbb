using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Tells whether a GPU frame differs from the one at the last look without reading the frame back:
/// the GPU takes the difference of the two frames and shrinks it twice, each output pixel the
/// largest of a block of input pixels, so the few pixels read back are all zero only when no pixel
/// of the frame changed.
/// </summary>
public sealed class GpuFrameChanges(GRContext context) : IDisposable
{
    /// <summary>A block of Block x Block pixels becomes one: two steps shrink a frame 225 times.</summary>
    const int Block = 15;
    static readonly SKSamplingOptions exact = new(SKFilterMode.Nearest);
    readonly SKPaint difference = new() { BlendMode = SKBlendMode.Difference };
    readonly SKPaint largestAround = new() { ImageFilter = SKImageFilter.CreateDilate(Block / 2, Block / 2) };
    SKSurface? kept;

    /// <summary>Compares the frame with the one at the last look, keeping a copy of it on the GPU when it changed.</summary>
    public bool Changed(SKImage frame)
    {
        if (kept == null || kept.Canvas.DeviceClipBounds.Width != frame.Width || kept.Canvas.DeviceClipBounds.Height != frame.Height)
        {
            kept?.Dispose();
            kept = surface(frame.Width, frame.Height);
            keep(frame);
            return true;
        }
        if (!differs(frame)) return false;
        keep(frame);
        return true;
    }

    void keep(SKImage frame)
    {
        kept!.Canvas.Clear(SKColors.Transparent);
        kept.Canvas.DrawImage(frame, 0, 0, exact, null);
    }

    bool differs(SKImage frame)
    {
        // Rounded up to whole blocks of blocks; the border beyond the frame stays clear.
        using var both = surface(roundUp(frame.Width), roundUp(frame.Height));
        using (var last = kept!.Snapshot()) both.Canvas.DrawImage(last, 0, 0, exact, null);
        both.Canvas.DrawImage(frame, 0, 0, exact, difference);
        using var full = both.Snapshot();
        using var once = shrink(full);
        using var twice = shrink(once);
        var info = new SKImageInfo(twice.Width, twice.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
                if (!twice.ReadPixels(info, (nint)p, info.RowBytes, 0, 0)) return true;
        }
        // Colour alone tells: the difference of two opaque frames is opaque all over.
        for (var i = 0; i < pixels.Length; i += 4)
            if (pixels[i] != 0 || pixels[i + 1] != 0 || pixels[i + 2] != 0) return true;
        return false;
    }

    SKImage shrink(SKImage image)
    {
        using var spread = surface(image.Width, image.Height);
        spread.Canvas.DrawImage(image, 0, 0, exact, largestAround);
        using var spreadImage = spread.Snapshot();
        using var small = surface(image.Width / Block, image.Height / Block);
        // A nearest sample at each small pixel's centre lands on its block's middle pixel, which holds the block's largest.
        small.Canvas.DrawImage(spreadImage, SKRect.Create(image.Width, image.Height), SKRect.Create(small.Canvas.DeviceClipBounds.Width, small.Canvas.DeviceClipBounds.Height), exact, null);
        return small.Snapshot();
    }

    SKSurface surface(int width, int height)
    {
        var s = SKSurface.Create(context, false, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Skia could not make a GPU surface");
        s.Canvas.Clear(SKColors.Transparent);
        return s;
    }

    static int roundUp(int pixels) => (pixels + Block * Block - 1) / (Block * Block) * (Block * Block);

    public void Dispose()
    {
        kept?.Dispose();
        kept = null;
        difference.Dispose();
        largestAround.Dispose();
    }
}
