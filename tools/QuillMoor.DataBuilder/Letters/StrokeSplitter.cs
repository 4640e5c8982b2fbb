using System.Numerics;
using QuillMoor.DataBuilder.Geometry;
using QuillMoor.DataBuilder.KanjiVg;
using QuillMoor.Ink;

namespace QuillMoor.DataBuilder.Letters;

/// <summary>
/// Cuts one counted stroke into the pieces that become its stroke entries. The stroke kind says how
/// many corners the brush turns; the geometry says where: the strongest turns of the line.
/// </summary>
public static class StrokeSplitter
{
    /// <summary>Centre point spacing in letter units: a long stroke gets about 60 points.</summary>
    public const float PointSpacing = 135f;

    /// <summary>A piece shorter than this is no piece: the turn is a wobble at the end.</summary>
    const float shortestPiece = 200f;

    /// <summary>A stroke read as either of two kinds takes the one with more corners only when they are this sharp.</summary>
    const float clearCornerTurn = 70f;

    public static List<StrokePiece> Split(KanjiVgStroke stroke, int kaku)
    {
        var dense = CenterLineSampler.Sample(stroke.Segments);
        var lengths = Polyline.CumulativeLengths(dense);
        float total = lengths[^1];
        var found = CornerFinder.Find(dense).Where(c => c.ArcLength >= shortestPiece && total - c.ArcLength >= shortestPiece).ToList();

        var kind = chooseKind(stroke.Kind, found);
        if (kind.Ending == StrokeEnding.Dot && found.Count > 0 && total - found[0].ArcLength < curlFraction * total)
        {
            // A dot drawn with a curl at its end (心) is taught as a dot: the curl is left out.
            total = found[0].ArcLength;
            found.Clear();
        }
        float head = 0;
        if (kind.Corners == 0 && kind.Ending != StrokeEnding.Dot)
        {
            // A landing curl (氵's rising stroke) is no part the judge can follow: the line starts after it.
            var curl = found.FirstOrDefault(c => c.ArcLength <= MathF.Min(curlFraction * total, longestCurl) && c.Turn >= sharpTurn);
            if (curl.Turn > 0)
            {
                head = curl.ArcLength;
                found = found.Where(c => c.ArcLength >= head + shortestPiece).ToList();
            }
            // A stroke of a plain kind that the line shows flicking at its end (示's vertical) has a hook.
            if (kind.Ending == StrokeEnding.Stop && found.Any(c => c.Turn >= sharpTurn && total - c.ArcLength <= MathF.Min(longestHookFraction * total, longestHook)))
                kind = kind with { Corners = 1, Ending = StrokeEnding.Hook };
        }
        var (cuts, hookCut) = chooseCuts(kind, found, total);
        // Whatever the kind, a turn this sharp cannot stay inside one entry: its gates would cross.
        cuts = cuts.Concat(found.Where(c => c.Turn >= unfollowableTurn && cuts.All(x => MathF.Abs(x - c.ArcLength) >= shortestPiece)).Select(c => c.ArcLength)).Order().ToList();

        var bounds = new List<float> { head };
        bounds.AddRange(cuts);
        bounds.Add(total);
        splitTurningPieces(dense, lengths, bounds);
        var pieces = new List<StrokePiece>();
        for (int i = 0; i + 1 < bounds.Count; i++)
        {
            var center = Polyline.Resample(Polyline.Slice(dense, lengths, bounds[i], bounds[i + 1]), PointSpacing, 5);
            bool last = i + 2 == bounds.Count;
            float length = bounds[i + 1] - bounds[i];
            var profile = !last ? PieceProfile.Body
                : hookCut ? (length <= longestFlick ? PieceProfile.Hook : center[^1].Y > center[0].Y ? PieceProfile.Rise : PieceProfile.Body)
                : profileOf(kind);
            pieces.Add(new StrokePiece(kaku, i, i > 0, last, stroke.Kind, kind.Ending, profile, center));
        }
        return pieces;
    }

    /// <summary>
    /// The corners to cut at: the strongest turns, except that a hook is the last turn near the
    /// end, however sharp a bend before it (乚 bends into a long horizontal before it flicks up).
    /// A hook kind without a flick near its end (子's first stroke turns into a long slant) is cut at
    /// its strongest turns like any other stroke and ends plain.
    /// </summary>
    static (List<float> Cuts, bool HookCut) chooseCuts(StrokeKind kind, List<Corner> found, float total)
    {
        var cuts = new List<float>();
        int others = kind.Corners;
        bool hookCut = false;
        var rest = found;
        if (kind.Ending == StrokeEnding.Hook && kind.Corners > 0)
        {
            var nearEnd = found.Where(c => total - c.ArcLength <= MathF.Max(longestHookFraction * total, longestHook)).ToList();
            if (nearEnd.Count > 0)
            {
                var hook = nearEnd[^1];
                others--;
                cuts.Add(hook.ArcLength);
                hookCut = true;
                rest = found.Where(c => c.ArcLength < hook.ArcLength - shortestPiece).ToList();
            }
        }
        cuts.AddRange(rest.OrderByDescending(c => c.Turn).Take(others).Select(c => c.ArcLength));
        cuts.Sort();
        return (cuts, hookCut);
    }

    /// <summary>A dot's tail after a turn that is at most this part of its length is a curl.</summary>
    const float curlFraction = 0.35f;

    const float longestCurl = 700f;
    const float sharpTurn = 60f;
    const float unfollowableTurn = 70f;

    const float longestHookFraction = 0.25f;
    const float longestHook = 1500f;

    /// <summary>A flick longer than this is a rising stroke of its own (艮), not a hook.</summary>
    const float longestFlick = 1200f;

    /// <summary>
    /// The judge takes an entry whose head and tail directions differ by more than 60 degrees as a
    /// turning stroke and keeps its goal zone to the final straight run, which a curve into a
    /// further piece may not have (㇁ curving into its hook): the pen would turn before it reaches
    /// the goal. Such a piece is halved until each half has a goal zone of its own.
    /// </summary>
    static void splitTurningPieces(List<Vector2> dense, float[] lengths, List<float> bounds)
    {
        for (int i = 0; i + 2 < bounds.Count; i++)
        {
            var center = Polyline.Resample(Polyline.Slice(dense, lengths, bounds[i], bounds[i + 1]), PointSpacing, 5);
            if (bounds[i + 1] - bounds[i] >= 2 * shortestPiece && JudgeDirections.TurningGoalRatio(center) == 0)
            {
                bounds.Insert(i + 1, (bounds[i] + bounds[i + 1]) / 2);
                i--;
            }
        }
    }

    static StrokeKind chooseKind(string kvgType, List<Corner> found)
    {
        var readings = kvgType.Split('/').Select(StrokeKind.Of).ToList();
        var first = readings[0];
        int clear = found.Count(c => c.Turn >= clearCornerTurn);
        var more = readings.Skip(1).Where(k => k.Corners > first.Corners && k.Corners <= clear).OrderByDescending(k => k.Corners).FirstOrDefault();
        return more ?? first;
    }

    static PieceProfile profileOf(StrokeKind kind)
    {
        return kind.Ending switch
        {
            StrokeEnding.LeftSweep or StrokeEnding.RightSweep => PieceProfile.Sweep,
            StrokeEnding.Rise => PieceProfile.Rise,
            StrokeEnding.Dot => PieceProfile.Dot,
            _ => PieceProfile.Body,
        };
    }
}
