/*
 * Turns linear progress between two keys into eased progress; every curve runs from 0 to 1, so a
 * segment still meets its keys.
 */
namespace QuillMoor.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InSine, OutSine, InOutSine, Smooth }

/// <summary>Easing curves over t in [0, 1] (t is clamped).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Linear and undefined values reach the last arm; InOutQuad at 0.75 gives 1 - 2 * 0.25 *
        // 0.25 = 0.875.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
    }
}
