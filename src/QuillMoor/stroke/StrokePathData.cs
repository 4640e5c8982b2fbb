using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>One stroke shape: the centre line from head to tail and the closed outline of the brush mark.</summary>
public sealed class StrokePathData
{
    /// <summary>Carried in the files; the judges do not read it.</summary>
    public int CurrentGateIndex;
    public List<Vector2> Center = new();
    public List<Vector2> Contour = new();

    public StrokePathData Copy() => new() { CurrentGateIndex = CurrentGateIndex, Center = [.. Center], Contour = [.. Contour] };
}
