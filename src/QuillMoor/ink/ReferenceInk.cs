using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// Ink written from a letter's reference, the way a player who hits every gate centre writes it:
/// one ink path per stroke entry, continuations joined at the previous path's end. For previews,
/// icons and benchmarks.
/// </summary>
public static class ReferenceInk
{
    sealed record Frame(Vector3 DrawingModePosition, float FrameWidth, string LetterToDraw) : ILetterFrame;

    /// <summary>A pen manager on a store of its own, so writing samples touches no player's choice.</summary>
    public static PenManager SamplePens() =>
        new(new SettingManager(new MemoryPreferencesStore(), new FixedClock(new DateTime(2026, 1, 1)), ResourceLoader.Default, new ParamTable(), Language.Jp),
            ResourceLoader.Default);

    /// <summary>Writes the whole letter with the pen manager's active pen, centred at center, the frame frameWidth wide.</summary>
    public static List<DrawnPath> WriteLetter(SceneObject parent, PenManager pens, string kanji, Vector2 center, float frameWidth, float frameRelativeWidth)
    {
        var paths = new List<DrawnPath>();
        foreach (var path in WritePointByPoint(parent, pens, kanji, center, frameWidth, frameRelativeWidth))
            if (!paths.Contains(path)) paths.Add(path);
        return paths;
    }

    /// <summary>Writes the letter a point at a time: each step adds one point and yields the path it went to.</summary>
    public static IEnumerable<DrawnPath> WritePointByPoint(SceneObject parent, PenManager pens, string kanji, Vector2 center, float frameWidth, float frameRelativeWidth)
    {
        var letter = parent.AddChild(new LetterPathChecker { LetterFrame = new Frame(new Vector3(center, 0), frameWidth, kanji) });
        if (!letter.SetLetter(kanji)) yield break;
        DrawnPath? prev = null;
        int seed = 1;
        foreach (var stroke in letter.StrokePathCheckers)
        {
            var path = parent.AddChild(new DrawnPath
            {
                Pens = pens, Random = new RandomSource(seed++), FrameRelativeWidth = frameRelativeWidth,
                IsHaraiOrHane = stroke.IsStrokeHane || stroke.IsStrokeHarai,
                IsConnectedToPrevPath = stroke.IsConnectedToPrevStroke() && prev != null,
            });
            if (path.IsConnectedToPrevPath && prev!.GetNumPoints() > 0)
            {
                int last = prev.GetNumPoints() - 1;
                path.SetLastStrokeEndPoint(prev.GetPoint(last), prev.GetReferencePoint(last), prev.GetPenWidth(last));
            }
            foreach (var gate in stroke.Gates.Where(g => !g.IsExtended))
            {
                path.AddPoint(gate.GetCenter(), gate.GetCenter(), gate.PenWidth, false);
                yield return path;
            }
            prev = path;
        }
        letter.Destroy();
    }

    /// <summary>Writes one stroke through the given points and widths.</summary>
    public static DrawnPath WriteStroke(SceneObject parent, PenManager pens, IReadOnlyList<Vector2> points, IReadOnlyList<float> widths, float frameRelativeWidth, bool harai)
    {
        var path = parent.AddChild(new DrawnPath { Pens = pens, Random = new RandomSource(7), FrameRelativeWidth = frameRelativeWidth, IsHaraiOrHane = harai });
        for (int i = 0; i < points.Count; i++) path.AddPoint(points[i], points[i], widths[i], false);
        return path;
    }
}
