using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>What the letter judge reads of a stroke already written: the points it was judged by.</summary>
public interface IDrawnStroke
{
    Vector2 GetStartPos();
    Vector2 GetMiddlePos();
    Vector2 GetEndPos();
    List<Vector2> GetReferencePoints();
}
