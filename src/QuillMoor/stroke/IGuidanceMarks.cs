using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>
/// Where the judges get the marks they show: dots, traced strokes, stroke ghosts, guide lines and
/// debug lines. Every mark the judges create goes through here, so their look is decided in one place.
/// Marks are scene objects placed under the given parent; a mark that has finished destroys itself.
/// </summary>
public interface IGuidanceMarks
{
    /// <summary>A dot that swells and shrinks at the position; a permanent one pulses until stopped.</summary>
    SceneObject ShowDot(SceneObject parent, string name, Vector2 position, float diameter, float seconds, bool smoothing,
        bool is_permanent, Action? on_shrunk);

    void StopDot(SceneObject dot);

    /// <summary>Traces the stroke (and, when asked, the strokes after it), then calls on_finished.</summary>
    SceneObject TraceStroke(StrokePathChecker stroke, string name, Vector2 relocation_offset, bool trace_next_stroke_too,
        Action? on_finished);

    /// <summary>The ghost of the stroke's shape, faded in and, unless permanent, out again.</summary>
    SceneObject ShowStrokeShape(StrokePathChecker stroke, string name, bool show_permanently);

    void HideStrokeShape(SceneObject indicator);

    /// <summary>A fading guide line from p1 to p2.</summary>
    void ShowLineSegment(SceneObject parent, Vector2 p1, Vector2 p2);

    IDebugLine CreateDebugLine(SceneObject parent, string name);
}

/// <summary>A line strip of debug drawing whose points are replaced as a whole.</summary>
public interface IDebugLine
{
    void SetPoints(IReadOnlyList<Vector2> points);
}
