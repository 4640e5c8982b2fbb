using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// The ghost of a reference stroke: grows in over ten steps and, unless shown permanently, fades
/// out again after half a second.
/// </summary>
public sealed class PathIndicator : SceneObject
{
    const float ghostWidthRatio = 0.5f;
    const float stepSeconds = 0.05f;
    const float holdSeconds = 0.5f;

    public Template<LineStrip> StripTemplate = InkLooks.GhostStrip;
    public StrokePathChecker? StrokeToShow;
    GuideStrip? ghost;
    Routine? fading;
    // Kept on the ghost, so a hide during the fade-in shrinks from where the ghost is.
    float opacity;
    float relative_width;
    bool showPermanently;

    public PathIndicator(string name = "PathIndicator") : base(name) { }

    public LineStrip? MainStrip => ghost?.Strip;
    public float CurrentOpacity => opacity;
    public float RelativeWidth => relative_width;

    public void ShowPath(bool show_permanently)
    {
        showPermanently = show_permanently;
        if (StrokeToShow is not { } stroke) return;
        ghost ??= new GuideStrip(this, StripTemplate);
        for (int i = 0; i < stroke.GetNumPathCenter(); i++)
            ghost.AddPoint(stroke.GetPathCenter(i, false), ghostWidthRatio * GateWidthAtCenter(stroke, i));
        if (ghost.Count == 0)
        {
            Destroy();
            return;
        }
        ghost.SetOpacity(0);
        fading = StartRoutine(fadeIn(ghost));
    }

    /// <summary>
    /// Fades the ghost out from its current width and opacity. The fade-in is stopped first: run
    /// side by side, its steps would cancel the fade-out's and leave the ghost on screen.
    /// </summary>
    public void HidePath()
    {
        if (StrokeToShow == null || ghost == null) return;
        if (fading != null) StopRoutine(fading);
        fading = StartRoutine(fadeOut(ghost));
    }

    /// <summary>
    /// The pen width at a centre point: gate i - 1 ends at centre point i, so the head takes the
    /// first gate's and every later point the gate that reaches it.
    /// </summary>
    public static float GateWidthAtCenter(StrokePathChecker stroke, int center_index)
    {
        if (stroke.Gates.Count == 0) return 0;
        return stroke.Gates[Math.Clamp(center_index - 1, 0, stroke.Gates.Count - 1)].PenWidth;
    }

    IEnumerator<object?> fadeIn(GuideStrip strip)
    {
        opacity = 0;
        relative_width = 0;
        while (relative_width <= 1)
        {
            relative_width += 0.1f;
            strip.ApplyPenWidth(relative_width);
            opacity += 0.1f;
            strip.SetOpacity(opacity);
            yield return Wait.Seconds(stepSeconds);
        }
        if (showPermanently) yield break;
        yield return Wait.Seconds(holdSeconds);
        yield return fadeOut(strip);
    }

    IEnumerator<object?> fadeOut(GuideStrip strip)
    {
        while (relative_width >= 0)
        {
            relative_width -= 0.1f;
            strip.ApplyPenWidth(relative_width);
            opacity -= 0.1f;
            strip.SetOpacity(opacity);
            yield return Wait.Seconds(stepSeconds);
        }
        Destroy();
    }
}
