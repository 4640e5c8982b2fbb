using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>Conversions between System.Numerics placement and Skia's types.</summary>
public static class SkiaConversions
{
    /// <summary>The Skia matrix of a row-vector 2D matrix (v' = v * m).</summary>
    public static SKMatrix ToSkMatrix(this Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    public static SKPoint ToSkPoint(this Vector2 v) => new(v.X, v.Y);

    public static SKColorF WithAlpha(this SKColorF c, float alpha) => new(c.Red, c.Green, c.Blue, alpha);

    public static SKColorF Lerp(SKColorF a, SKColorF b, float t) => new(
        a.Red + (b.Red - a.Red) * t,
        a.Green + (b.Green - a.Green) * t,
        a.Blue + (b.Blue - a.Blue) * t,
        a.Alpha + (b.Alpha - a.Alpha) * t);

    /// <summary>The colour with its alpha multiplied by the opacity, as 8-bit.</summary>
    public static SKColor ToSkColor(this SKColorF c, float opacity = 1f) =>
        new(ToByte(c.Red), ToByte(c.Green), ToByte(c.Blue), ToByte(c.Alpha * opacity));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
