using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>Small float helpers shared by the game's geometry.</summary>
public static class VectorMath
{
    /// <summary>A vector counts as zero below this squared length.</summary>
    public const float ZeroSqrLength = 9.9999994e-11f;

    public static bool IsZero(Vector2 v) => v.LengthSquared() < ZeroSqrLength;

    /// <summary>Angle of v in degrees counter-clockwise from +x, in (-180, 180].</summary>
    public static float AngleDeg(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The unit vector of v, or zero when v counts as zero.</summary>
    public static Vector2 NormalizedOrZero(Vector2 v) => IsZero(v) ? Vector2.Zero : Vector2.Normalize(v);
}
