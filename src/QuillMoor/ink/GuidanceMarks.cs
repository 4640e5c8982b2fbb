/*
 * Turns requests for guidance marks into scene objects. Each method that shows something creates a
 * new mark, attaches it through InkStripShape.AttachInWorldSpace and only then starts it, so
 * positions passed in are world coordinates. Dots and stroke ghosts come back as plain SceneObject
 * handles, which the caller keeps and hands to StopDot or HideStrokeShape. The class has no fields
 * of its own beyond the shared Instance, so several letter frames can use it at once.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// The judges' marks as the writing surface draws them: dots, traced strokes, stroke ghosts and
/// guide line flashes, each placed under its parent in world space like the ink, plus thin debug lines.
/// </summary>
public sealed class GuidanceMarks : IGuidanceMarks
{
    public static readonly GuidanceMarks Instance = new();

    public SceneObject ShowDot(SceneObject parent, string name, Vector2 position, float diameter, float seconds, bool smoothing,
        bool is_permanent, Action? on_shrunk)
    {
        var dot = InkStripShape.AttachInWorldSpace(new Dot(position, name), parent);
        dot.SwellAndShrink(diameter, seconds, smoothing, is_permanent, on_shrunk);
        return dot;
    }

    /// <summary>
    /// The handle's runtime type picks the ending: a Dot ends through its own StopSwellAndShrink,
    /// any other object is destroyed directly.
    /// </summary>
    public void StopDot(SceneObject dot)
    {
        if (dot is Dot d) d.StopSwellAndShrink();
        else dot.Destroy();
    }

    public SceneObject TraceStroke(StrokePathChecker stroke, string name, Vector2 relocation_offset, bool trace_next_stroke_too,
        Action? on_finished)
    {
        // The stroke is both parent and path to follow; offset and handler are set before
        // TraceStrokes, so they hold from its first step.
        var tracer = InkStripShape.AttachInWorldSpace(new StrokeTracer(name), stroke);
        tracer.StrokeToFollow = stroke;
        tracer.RelocationOffset = relocation_offset;
        tracer.OnTraceFinishedHandler = on_finished;
        tracer.TraceStrokes(trace_next_stroke_too);
        return tracer;
    }

    public SceneObject ShowStrokeShape(StrokePathChecker stroke, string name, bool show_permanently)
    {
        var ghost = InkStripShape.AttachInWorldSpace(new PathIndicator(name), stroke);
        ghost.StrokeToShow = stroke;
        ghost.ShowPath(show_permanently);
        return ghost;
    }

    public void HideStrokeShape(SceneObject indicator)
    {
        if (indicator is PathIndicator ghost) ghost.HidePath();
        else indicator.Destroy();
    }

    /// <summary>
    /// Returns no handle, so a caller cannot end the flash through this class.
    /// </summary>
    public void ShowLineSegment(SceneObject parent, Vector2 p1, Vector2 p2) =>
        InkStripShape.AttachInWorldSpace(new LineSegmentIndicator(), parent).ShowPath(p1, p2);

    public IDebugLine CreateDebugLine(SceneObject parent, string name) =>
        new DebugLine(InkStripShape.AttachInWorldSpace(InkLooks.DebugStrip.Instantiate(), parent));

    sealed class DebugLine(LineStrip line) : IDebugLine
    {
        public void SetPoints(IReadOnlyList<Vector2> points) => line.SetPositions(points);
    }
}
