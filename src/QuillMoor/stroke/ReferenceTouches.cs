using System.Numerics;

namespace QuillMoor.Stroke;

/// <summary>
/// Touches that write a letter along its own reference: the centre line of the counted stroke
/// the judge expects next, as it is placed now, walked in small steps. The morph screen writes its
/// recorded attempts with them, and the checks and the benchmark drive the input driver with them.
/// </summary>
public static class ReferenceTouches
{
    /// <summary>The centre line of the counted stroke beginning at the judge's current entry, relocations applied.</summary>
    public static List<Vector2> NextKakuLine(LetterPathChecker checker) => KakuLineFrom(checker, checker.GetCurrentStrokeInex());

    /// <summary>The centre line of the counted stroke whose first entry is entry_index.</summary>
    public static List<Vector2> KakuLineFrom(LetterPathChecker checker, int entry_index)
    {
        var line = new List<Vector2>();
        var strokes = checker.StrokePathCheckers;
        for (int i = entry_index; i < strokes.Count; i++)
        {
            var stroke = strokes[i];
            for (int k = 0; k < stroke.GetNumPathCenter(); k++) line.Add(stroke.GetPathCenter(k, true) + stroke.RelocationOffset);
            if (!stroke.IsConnectedToNextStroke()) break;
        }
        return line;
    }

    /// <summary>The line walked from its first point in steps no longer than step, the first point included.</summary>
    public static List<Vector2> Walk(IReadOnlyList<Vector2> line, float step)
    {
        var points = new List<Vector2>();
        if (line.Count == 0) return points;
        points.Add(line[0]);
        for (int i = 1; i < line.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(line[i - 1], line[i]) / step));
            for (int s = 1; s <= steps; s++) points.Add(Vector2.Lerp(line[i - 1], line[i], (float)s / steps));
        }
        return points;
    }
}
