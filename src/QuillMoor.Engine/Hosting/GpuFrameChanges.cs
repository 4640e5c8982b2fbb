using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Tells whether a GPU frame differs from the one at the last look without reading the frame back:
/// a shader on the GPU writes for each block of 15 x 15 pixels the largest difference of the two
/// frames in it, and then the largest of 15 x 15 of those, so the few pixels read back are all
/// zero only when no pixel changed. Each frame pixel is read once.
/// </summary>
public sealed class GpuFrameChanges : IDisposable
{
    const int Block = 15;
    const string LargestDifference = """
        uniform shader a;
        uniform shader b;
        half4 main(float2 p) {
            float2 corner = floor(p) * 15.0;
            half4 largest = half4(0);
            for (int y = 0; y < 15; y++) {
                for (int x = 0; x < 15; x++) {
                    float2 q = corner + float2(float(x), float(y)) + 0.5;
                    largest = max(largest, abs(a.eval(q) - b.eval(q)));
                }
            }
            return largest;
        }
        """;

    static readonly SKSamplingOptions exact = new(SKFilterMode.Nearest);
    readonly GRContext context;
    readonly SKRuntimeEffect effect;
    readonly SKShader nothing = SKShader.CreateColor(SKColors.Transparent);
    readonly SKPaint copy = new() { BlendMode = SKBlendMode.Src };
    SKSurface? kept;

    public GpuFrameChanges(GRContext context)
    {
        this.context = context;
        effect = SKRuntimeEffect.CreateShader(LargestDifference, out var errors)
            ?? throw new InvalidOperationException($"the frame comparison shader does not compile: {errors}");
    }

    /// <summary>Compares the frame with the one at the last look, keeping a copy of it on the GPU when it changed.</summary>
    public bool Changed(SKImage frame)
    {
        if (kept == null || kept.Canvas.DeviceClipBounds.Width != frame.Width || kept.Canvas.DeviceClipBounds.Height != frame.Height)
        {
            kept?.Dispose();
            kept = surface(frame.Width, frame.Height);
        }
        else if (!differs(frame)) return false;
        kept.Canvas.DrawImage(frame, 0, 0, exact, copy);
        return true;
    }

    bool differs(SKImage frame)
    {
        // Past the edge both frames repeat their edge pixels, which adds no difference.
        using var last = kept!.Snapshot();
        using var frameShader = frame.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, exact);
        using var lastShader = last.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, exact);
        using var blocks = largest(frameShader, lastShader, shrunk(frame.Width), shrunk(frame.Height));
        using var blocksShader = blocks.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, exact);
        using var whole = largest(blocksShader, nothing, shrunk(blocks.Width), shrunk(blocks.Height));
        var info = new SKImageInfo(whole.Width, whole.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
                if (!whole.ReadPixels(info, (nint)p, info.RowBytes, 0, 0)) return true;
        }
        return pixels.AsSpan().ContainsAnyExcept((byte)0);
    }

    SKImage largest(SKShader a, SKShader b, int width, int height)
    {
        var children = new SKRuntimeEffectChildren(effect) { { "a", a }, { "b", b } };
        using var shader = effect.ToShader(new SKRuntimeEffectUniforms(effect), children);
        using var paint = new SKPaint { Shader = shader, BlendMode = SKBlendMode.Src };
        using var target = surface(width, height);
        target.Canvas.DrawPaint(paint);
        return target.Snapshot();
    }

    SKSurface surface(int width, int height) =>
        SKSurface.Create(context, false, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
        ?? throw new InvalidOperationException("Skia could not make a GPU surface");

    static int shrunk(int pixels) => (pixels + Block - 1) / Block;

    public void Dispose()
    {
        kept?.Dispose();
        kept = null;
        effect.Dispose();
        nothing.Dispose();
        copy.Dispose();
    }
}
