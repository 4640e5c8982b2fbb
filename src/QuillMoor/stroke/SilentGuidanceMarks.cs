using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>
/// The marks of a judge that no screen shows (a tool, a check over the data): each mark is a bare
/// scene object under its parent, so the judge's own book-keeping of marks works unchanged. A
/// letter frame gives its judges the drawn marks instead.
/// </summary>
public sealed class SilentGuidanceMarks : IGuidanceMarks
{
    public static readonly SilentGuidanceMarks Instance = new();

    public SceneObject ShowDot(SceneObject parent, string name, Vector2 position, float diameter, float seconds, bool smoothing,
        bool is_permanent, Action? on_shrunk) => parent.AddChild(new SceneObject(name));

    public void StopDot(SceneObject dot) => dot.Destroy();

    public SceneObject TraceStroke(StrokePathChecker stroke, string name, Vector2 relocation_offset, bool trace_next_stroke_too,
        Action? on_finished) => stroke.AddChild(new SceneObject(name));

    public SceneObject ShowStrokeShape(StrokePathChecker stroke, string name, bool show_permanently) => stroke.AddChild(new SceneObject(name));

    public void HideStrokeShape(SceneObject indicator) => indicator.Destroy();

    public void ShowLineSegment(SceneObject parent, Vector2 p1, Vector2 p2) { }

    public IDebugLine CreateDebugLine(SceneObject parent, string name) => new NoLine();

    sealed class NoLine : IDebugLine
    {
        public void SetPoints(IReadOnlyList<Vector2> points) { }
    }
}
