using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Ink;

/// <summary>
/// The strip of a line flash or a stroke ghost: points with widths, a width factor applied to all
/// of them (negative widths draw nothing) and one alpha for the whole strip.
/// </summary>
public sealed class GuideStrip(SceneObject owner, Template<LineStrip> template)
{
    readonly List<Vector2> points = new();
    readonly List<float> penWidth = new();
    LineStrip? mainStrip;

    public float CurrentPenWidth = 1;
    public LineStrip? Strip => mainStrip;
    public int Count => points.Count;

    /// <summary>Adds a point; the strip is created with the first.</summary>
    public void AddPoint(Vector2 point, float width)
    {
        mainStrip ??= template.Instantiate(owner);
        points.Add(point);
        penWidth.Add(width);
        mainStrip.SetPositions(points);
        ApplyPenWidth(CurrentPenWidth);
    }

    public void ApplyPenWidth(float relative_width)
    {
        if (mainStrip == null) return;
        mainStrip.WidthCurve = InkStripShape.WidthsAlong(points, i => penWidth[i] * relative_width);
    }

    public void SetOpacity(float opacity)
    {
        if (mainStrip != null) InkStripShape.SetOpacity(mainStrip, opacity, opacity);
    }
}
