using System.Runtime.CompilerServices;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Halved copies of a texture, made once and kept with it. Drawing a texture much smaller than its
/// pixels picks the nearest larger copy and samples it linearly: the look of mipmapping without
/// Skia rebuilding the levels on every draw, which made stamp pens slow.
/// </summary>
public static class TextureLevels
{
    static readonly ConditionalWeakTable<SKImage, SKImage[]> levels = new();
    static readonly SKSamplingOptions halving = new(SKFilterMode.Linear, SKMipmapMode.None);
    public static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>The smallest copy at least as wide as the drawn width in device pixels (the texture itself when drawn larger).</summary>
    public static SKImage For(SKImage texture, float deviceWidth)
    {
        var chain = levels.GetValue(texture, Build);
        foreach (var level in chain)
            if (level.Width >= deviceWidth) return level;
        return texture;
    }

    /// <summary>The width in device pixels of a rectangle drawn under the canvas's current matrix.</summary>
    public static float DeviceWidth(SKCanvas canvas, SKRect dest)
    {
        var m = canvas.TotalMatrix;
        return MathF.Abs(dest.Width) * MathF.Sqrt(m.ScaleX * m.ScaleX + m.SkewY * m.SkewY);
    }

    // Smallest first, so the first fit is the closest.
    static SKImage[] Build(SKImage texture)
    {
        var chain = new List<SKImage>();
        var current = texture;
        while (current.Width >= 16 && current.Height >= 16)
        {
            var info = new SKImageInfo(current.Width / 2, current.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawImage(current, new SKRect(0, 0, info.Width, info.Height), halving);
            current = surface.Snapshot();
            chain.Add(current);
        }
        chain.Reverse();
        return chain.ToArray();
    }
}
