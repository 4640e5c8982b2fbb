using System.Globalization;
using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

// Border and length judgement of a stroke that has reached its goal zone: must its head or tail run
// through a neighbouring stroke or stop at it, and does a vertical end level with its length reference.
public sealed partial class LetterPathChecker
{
    /// <summary>The least share of its threshold a drawn stroke that must run through a border is held to, however small it is written.</summary>
    const float minExtrusionThresholdShare = 0.6f;

    public ExtrusionAndLenJudgement IsExtrusionAcceptable(out Vector2 indication_pos) => IsExtrusionAcceptable(out indication_pos, out _);

    /// <summary>
    /// The first failing test decides; indication_pos is where its hint should point, and a length
    /// mismatch gives the level line both ends should reach (from the reference end to the drawn
    /// one's level, each lengthened by half their distance).
    /// </summary>
    public ExtrusionAndLenJudgement IsExtrusionAcceptable(out Vector2 indication_pos, out (Vector2 From, Vector2 To)? guide_line)
    {
        indication_pos = Vector2.Zero;
        guide_line = null;
        if (!IsExtrusionAndLenCheckEnabled) return ExtrusionAndLenJudgement.Ok;
        var r = isStartExtrusionAcceptable(out indication_pos);
        if (r != ExtrusionAndLenJudgement.Ok) return r;
        r = isEndExtrusionAcceptable(out indication_pos);
        if (r != ExtrusionAndLenJudgement.Ok) return r;
        return isLengthComparedToRefAcceptable(out indication_pos, out guide_line);
    }

    ExtrusionAndLenJudgement isStartExtrusionAcceptable(out Vector2 indication_pos)
    {
        indication_pos = Vector2.Zero;
        if (current is not { } stroke || !stroke.HasStartBorder()) return ExtrusionAndLenJudgement.Ok;
        var path = drawnPath(currentStrokeIndex);
        float threshold = stroke.isStrokeVertical() ? verticalStartExtrusionThreshold : nonVerticalStartExtrusionThreshold;
        return judgeBorder(stroke.StartBorderStart!, stroke.StartBorderEnd!, stroke.GetStartPos(false), stroke.GetEndPos(false),
            path?.GetStartPos() ?? Vector2.Zero, path?.GetEndPos() ?? Vector2.Zero, threshold, out indication_pos);
    }

    ExtrusionAndLenJudgement isEndExtrusionAcceptable(out Vector2 indication_pos)
    {
        indication_pos = Vector2.Zero;
        if (current is not { } stroke || !stroke.HasEndBorder()) return ExtrusionAndLenJudgement.Ok;
        var path = drawnPath(currentStrokeIndex);
        return judgeBorder(stroke.EndBorderStart!, stroke.EndBorderEnd!, stroke.GetEndPos(false), stroke.GetStartPos(false),
            path?.GetEndPos() ?? Vector2.Zero, path?.GetStartPos() ?? Vector2.Zero, EndExtrusionThreshold, out indication_pos);
    }

    /// <summary>
    /// Compares how the reference stroke and the drawn stroke cross a border at the tested end: the
    /// reference decides whether crossing is required, the drawn stroke whether it happened. Where
    /// crossing is required, the drawn stroke's threshold shrinks with it (to no less than 60 %): a
    /// letter written smaller or narrower runs through by less, as far as its own size says. An
    /// easier strictness asks for a share of that threshold, and lets a stroke that must stop at the
    /// border run on by as much more.
    /// </summary>
    ExtrusionAndLenJudgement judgeBorder(RefStroke a, RefStroke b, Vector2 ref_check_pos, Vector2 ref_opposite_pos,
        Vector2 drawn_check_pos, Vector2 drawn_opposite_pos, float drawn_threshold, out Vector2 indication_pos)
    {
        int c = currentStrokeIndex;
        var referenceBorder = new List<Vector2>
        {
            getRefPosFromStroke(c + a.StrokeOffset, a.Ref, false),
            getRefPosFromStroke(c + b.StrokeOffset, b.Ref, false),
        };
        bool refExtrudes = isStrokeExtruding(referenceBorder, ref_check_pos, ref_opposite_pos, masterExtrusionThreshold);
        indication_pos = ref_check_pos;
        float refChord = (ref_check_pos - ref_opposite_pos).Length();
        if (refExtrudes && refChord > 0)
            drawn_threshold *= Math.Clamp((drawn_check_pos - drawn_opposite_pos).Length() / refChord, minExtrusionThresholdShare, 1f);
        drawn_threshold *= refExtrudes ? Strictness.RunThroughShare : 2 - Strictness.RunThroughShare;
        bool drawnExtrudes = isStrokeExtruding(drawnBorder(a, b), drawn_check_pos, drawn_opposite_pos, drawn_threshold);
        if (refExtrudes && !drawnExtrudes) return ExtrusionAndLenJudgement.HaveToGoThrough;
        if (drawnExtrudes && !refExtrudes) return ExtrusionAndLenJudgement.ShouldntGoThrough;
        return ExtrusionAndLenJudgement.Ok;
    }

    /// <summary>A border running head to tail along one stroke follows that stroke as the player drew it.</summary>
    List<Vector2> drawnBorder(RefStroke a, RefStroke b)
    {
        int c = currentStrokeIndex;
        if (a.StrokeOffset == b.StrokeOffset && a.Ref == "head" && b.Ref == "tail")
            return drawnPath(c + a.StrokeOffset) is { } path ? [.. path.GetReferencePoints()] : [];
        return [getRefPosFromDrawnPath(c + a.StrokeOffset, a.Ref), getRefPosFromDrawnPath(c + b.StrokeOffset, b.Ref)];
    }

    ExtrusionAndLenJudgement isLengthComparedToRefAcceptable(out Vector2 indication_pos, out (Vector2, Vector2)? guide_line)
    {
        indication_pos = Vector2.Zero;
        guide_line = null;
        if (Strictness.LengthSlack is not { } slack) return ExtrusionAndLenJudgement.Ok;
        if (current is not { } stroke || !stroke.HasLengthReference() || !stroke.isStrokeVertical()) return ExtrusionAndLenJudgement.Ok;
        var start = stroke.LenStartRef!;
        var end = stroke.LenEndRef!;
        if (start.StrokeOffset != end.StrokeOffset || start.Ref != "head" || end.Ref != "tail" || stroke.HasEndBorder())
            return ExtrusionAndLenJudgement.Ok;
        var reference = drawnPath(currentStrokeIndex + start.StrokeOffset);
        var path = drawnPath(currentStrokeIndex);
        if (reference == null || path == null) return ExtrusionAndLenJudgement.Ok;
        var point = reference.GetEndPos();
        var drawnEnd = path.GetEndPos();
        // A drawn line that never reaches the reference level (nearly horizontal) is not length-tested.
        if (!projectAlong(path.GetStartPos(), drawnEnd, point, new Vector2(100, 0), out var projected)) return ExtrusionAndLenJudgement.Ok;
        indication_pos = projected;
        if ((projected - drawnEnd).Length() <= slack * frameWidth) return ExtrusionAndLenJudgement.Ok;
        PathGate.ExpandLineSegment(point, projected, 1.5f, out var lineStart, out var lineEnd);
        guide_line = (lineStart, lineEnd);
        return ExtrusionAndLenJudgement.LengthMismatch;
    }

    /// <summary>How far check_pos sticks out beyond the border polyline along the chord towards check_opposite_pos, against the threshold.</summary>
    bool isStrokeExtruding(List<Vector2> border_points, Vector2 check_pos, Vector2 check_opposite_pos, float threshold)
    {
        for (int i = 1; i < border_points.Count; i++)
        {
            if (!PathGate.CalcIntersection(check_pos, check_opposite_pos, border_points[i - 1], border_points[i], out var x)) continue;
            float len = (x - check_pos).Length();
            Log.Info("extrusion_len:" + len.ToString(CultureInfo.InvariantCulture) + ", threshold:" + threshold.ToString(CultureInfo.InvariantCulture));
            return len >= threshold;
        }
        return false;
    }

    /// <summary>The point of the drawn line start–end (extended four lengths each way) level with point; zero when they do not meet.</summary>
    public static Vector2 findHorizontallyProjectedPoint(Vector2 start, Vector2 end, Vector2 point)
    {
        projectAlong(start, end, point, new Vector2(100, 0), out var projected);
        return projected;
    }

    /// <summary>The point of the drawn line start–end (extended) straight above or below point; zero when they do not meet.</summary>
    public static Vector2 findVerticallyProjectedPoint(Vector2 start, Vector2 end, Vector2 point)
    {
        projectAlong(start, end, point, new Vector2(0, 100), out var projected);
        return projected;
    }

    static bool projectAlong(Vector2 start, Vector2 end, Vector2 point, Vector2 reach, out Vector2 projected) =>
        PathGate.CalcIntersection(end + (start - end) * 5, start + (end - start) * 5, point + reach, point - reach, out projected);

    /// <summary>A fading guide line under the letter judge.</summary>
    public void ShowLineSegment(Vector2 p1, Vector2 p2) => Marks.ShowLineSegment(this, p1, p2);
}
