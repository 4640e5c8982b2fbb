using System.Globalization;
using QuillMoor.DataBuilder.Geometry;
using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>
/// Names the stroke shape of a piece. The judge reads the kind out of the name: "hane" marks a
/// hook, "naname_left" and "naname_right" a sweep, and their "_cont" forms a slanting piece that
/// turns into a further piece. Every other piece gets a plain direction word, so that no name
/// triggers a rule by accident.
/// </summary>
public static class PieceNames
{
    /// <summary>"05ddd_01_0_naname_left": letter code point, counted stroke, piece, kind.</summary>
    public static string Of(string letter, StrokePiece piece) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{char.ConvertToUtf32(letter, 0):x5}_{piece.Kaku + 1:00}_{piece.PieceIndex}_{KindWord(piece)}");

    public static string KindWord(StrokePiece piece)
    {
        if (piece.IsLastOfKaku)
        {
            switch (piece.Profile)
            {
                case PieceProfile.Hook: return "hane";
                case PieceProfile.Dot: return "ten";
                case PieceProfile.Rise: return "age";
                case PieceProfile.Sweep: return piece.Ending == StrokeEnding.RightSweep ? "naname_right" : "naname_left";
            }
        }
        float angle = Polyline.AngleDegrees(piece.Tail - piece.Head);
        if (MathF.Abs(angle) <= 30 || MathF.Abs(angle) >= 150) return "yoko";
        if (angle > 0) return "age";
        if (angle >= -60) return piece.IsLastOfKaku ? "tome_migi" : "naname_right_cont";
        if (angle <= -120) return piece.IsLastOfKaku ? "tome_hidari" : "naname_left_cont";
        return "tate";
    }
}
