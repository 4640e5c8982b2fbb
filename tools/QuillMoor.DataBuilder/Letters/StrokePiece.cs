using System.Numerics;
using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>The brush shape of a piece: decides its outline.</summary>
public enum PieceProfile { Body, Sweep, Rise, Hook, Dot }

/// <summary>
/// One stroke entry of a letter: a piece of a counted stroke between two corners, with its
/// centre line in letter units.
/// </summary>
public sealed record StrokePiece(
    int Kaku,
    int PieceIndex,
    bool IsConnectedToPrev,
    bool IsLastOfKaku,
    string KvgType,
    StrokeEnding Ending,
    PieceProfile Profile,
    IReadOnlyList<Vector2> Center)
{
    public Vector2 Head => Center[0];
    public Vector2 Tail => Center[^1];
}
