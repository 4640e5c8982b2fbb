using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Ink;

/// <summary>Widths of ink and mark strips: one key per point at its share of the strip's length.</summary>
public static class InkStripShape
{
    /// <summary>
    /// Each point's cumulative length as a share of the total; points that all coincide (no length)
    /// are spread evenly by index instead.
    /// </summary>
    public static float[] LengthShares(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        var shares = new float[n];
        float total = DrawnPath.GetTotalLength(points), s = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) s += Vector2.Distance(points[i - 1], points[i]);
            shares[i] = total > 0 ? s / total : n > 1 ? i / (float)(n - 1) : 0;
        }
        return shares;
    }

    /// <summary>A width curve with one key per point; the value of key i comes from width(i).</summary>
    public static WidthCurve WidthsAlong(IReadOnlyList<Vector2> points, Func<int, float> width)
    {
        var shares = LengthShares(points);
        var keys = new WidthKey[shares.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new WidthKey(shares[i], width(i));
        return new WidthCurve(keys);
    }

    /// <summary>Sets the alpha of the strip's two colours, keeping their RGB; below 0 draws nothing.</summary>
    public static void SetOpacity(LineStrip strip, float start_opacity, float end_opacity)
    {
        strip.StartColor = strip.StartColor.WithAlpha(Math.Clamp(start_opacity, 0f, 1f));
        strip.EndColor = strip.EndColor.WithAlpha(Math.Clamp(end_opacity, 0f, 1f));
    }

    /// <summary>Places a new mark under parent so that its own space is world space, like the ink.</summary>
    public static T AttachInWorldSpace<T>(T mark, SceneObject parent) where T : SceneObject
    {
        mark.SetParent(parent, keepWorldPlacement: true);
        return mark;
    }
}
