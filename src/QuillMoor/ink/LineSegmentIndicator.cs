/*
 * Shows a line between two points once: ShowPath builds the strip and calls FadeOut, whose routine
 * swells, holds and shrinks it, then destroys this object.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Ink;

/// <summary>A line that flashes up where a stroke must or must not reach, then shrinks away (about 1.55 s).</summary>
public sealed class LineSegmentIndicator : SceneObject
{
    const float lineWidth = 0.07f;
    const float stepSeconds = 0.05f;
    const float holdSeconds = 0.5f;

    /// <summary>
    /// Read only when ShowPath first creates the strip, so a replacement must be set before that
    /// call.
    /// </summary>
    public Template<LineStrip> StripTemplate = InkLooks.LineSegmentStrip;
    GuideStrip? line;

    public LineSegmentIndicator() : base("LineSegmentIndicator") { }

    public LineStrip? MainStrip => line?.Strip;

    public void ShowPath(Vector2 p1, Vector2 p2)
    {
        line ??= new GuideStrip(this, StripTemplate);
        line.AddPoint(p1, lineWidth);
        line.AddPoint(p2, lineWidth);
        FadeOut();
    }

    public void FadeOut()
    {
        // Without points the routine that ends in Destroy is not started, so the object is removed
        // here.
        if (line == null || line.Count == 0)
        {
            Destroy();
            return;
        }
        StartRoutine(flash(line));
    }

    IEnumerator<object?> flash(GuideStrip strip)
    {
        float w = 0, o = 0;
        while (w <= 1)
        {
            w += 0.1f;
            strip.ApplyPenWidth(w);
            // Opacity climbs half as fast as the width factor, so it peaks near 0.5 at full width.
            o += 0.05f;
            strip.SetOpacity(o);
            yield return Wait.Seconds(stepSeconds);
        }
        yield return Wait.Seconds(holdSeconds);
        while (w >= 0)
        {
            w -= 0.1f;
            strip.ApplyPenWidth(w);
            o -= 0.05f;
            strip.SetOpacity(o);
            yield return Wait.Seconds(stepSeconds);
        }
        Destroy();
    }
}
