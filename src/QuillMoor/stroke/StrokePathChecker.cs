using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>
/// Judges one stroke entry of a letter: holds the placed centre line and outline, cuts it into gates,
/// records which gates the pen crosses and answers the questions asked while the stroke is written.
/// It also carries the two adaptations to the player's writing (relocation and dynamic scale) and
/// shows the hints that concern this stroke.
/// </summary>
public sealed class StrokePathChecker : SceneObject
{
    const int numGatesToExtendDefault = 18;
    const int numGatesToExtendHane = 30;
    const int longStrokeThreshold = 50;
    const float minGateWidth = 1.3f;
    const float maxGateWidth = 7.5f;
    /// <summary>Automatic completion stops at a gate narrower than this (the extension gates have width 0).</summary>
    const float minAutoExtensionPenWidth = 0.01f;
    const float unsetDistance = 9999.9f;
    const string pathTracerName = "StrokeTrailer";
    const string headIndicatorName = "HeadIndicator";
    const string endIndicatorName = "EndIndicator";
    const string pathIndicatorName = "PathIndicator";

    public List<AlignmentTarget> AlignTo = new();
    public RefStroke? LenStartRef;
    public RefStroke? LenEndRef;
    public RefStroke? StartBorderStart;
    public RefStroke? StartBorderEnd;
    public RefStroke? EndBorderStart;
    public RefStroke? EndBorderEnd;
    public StrokePathChecker? Prev;
    public StrokePathChecker? Next;
    float dynamicScale = 1;
    internal bool isConnectedToPrevStroke;
    internal bool canBeConnectedToPrevStroke;
    internal bool isSkippable;
    public bool ShowNextStrokeToo;
    public Action? OnStrokeShownHandler;
    public readonly List<PathGate> Gates = new();
    StrokePathData strokePathData = new();
    public string StrokePathName { get; private set; } = "";
    int numGoalGates;
    int numGatesToExtend;
    readonly float gateSpreadCoef = 0.6f;
    Vector2 strokeScale;
    bool isRoundTurnSuppressed;
    public float ShortStrokeLengthThreshold = 1600;
    public float LongStrokeLengthThreshold = 4000;
    public float ShortStrokeGoalGateRatio = 0.8f;
    public float LongStrokeGoalGateRatio = 0.4f;
    public float DefaultGoalGateRatio = 0.5f;
    public float PosAdjustRatio = 0.7f;
    /// <summary>Width of the letter's frame, scene units; 0 for a stroke judged without a frame. Set by the letter judge before the gates are built.</summary>
    public float FrameWidth;
    /// <summary>How long the child writes strokes against the reference, as far as the letter shows it so far (0.7 to 1); set by the letter judge.</summary>
    public float WritingScale = 1;
    /// <summary>
    /// Share of the frame width before the tail within which a stroke has reached its goal, whatever
    /// its share of gates says: a child stops short by about the same distance on a long stroke as
    /// on a short one, most of all against another stroke.
    /// </summary>
    const float goalReachRatio = 0.2f;
    /// <summary>
    /// The pen is off the path farther from the nearest gate centre than that gate is long, but
    /// never nearer than 0.15 of the frame (gates fanned round a corner get very short) nor farther
    /// than 0.3 (gates grow to more than the frame, so a scribble was never off the path).
    /// </summary>
    const float offPathFloorRatio = 0.15f;
    const float offPathCapRatio = 0.3f;
    /// <summary>
    /// A stroke is taken only when the pen followed its line: on average within this share of the
    /// frame, both ways (a scribble or another stroke from the right start reaches the goal too).
    /// </summary>
    const float shapeToleranceRatio = 0.1f;
    /// <summary>Where the pen stops lies on the line, or on its way on, within this share of the frame: a stroke that bends away ends elsewhere.</summary>
    const float endToleranceRatio = 0.13f;
    /// <summary>The pen's way must be within this many degrees of the line's, once it has moved this share of the frame.</summary>
    const float maxDirectionDifference = 60;
    const float directionChordRatio = 0.03f;
    /// <summary>Nor may the pen reach much farther from the start than the stroke does: a long sweep from a dot's start follows the dot's direction.</summary>
    const float maxExtentRatio = 1.35f;
    const float extentSlackRatio = 0.08f;
    const float turnBackChordRatio = 0.05f;
    const float minTurnBack = 100;
    const float turnBackMargin = 60;
    /// <summary>A dot turned by 45° about its start moves its end by about 0.77 of its reach.</summary>
    const float dotTurnEndShare = 0.8f;
    const float maxDotDirectionDifference = 50;
    const float maxDotExtentRatio = 1.2f;
    const float stopShortEndToleranceRatio = 0.05f;
    /// <summary>A stroke stopped short goes the line's way more closely than a whole one must: half as long, another stroke looks alike.</summary>
    const float maxStopShortDirectionDifference = 20;
    bool isTakenShort;
    /// <summary>Whether this entry ends a counted stroke where its tail meets another stroke (set by the letter judge).</summary>
    public bool EndsAtJunction;
    /// <summary>Centre points of the final straight run of a stroke that turns; the goal never reaches round the turn.</summary>
    int finalRunPoints = int.MaxValue;
    public Vector2 RelocationOffset;
    Vector2 backupRelocationOffset;
    public Vector2 LastMouseAdjustOffset;
    public bool IsStrokeHane;
    public bool IsStrokeHarai;
    /// <summary>A dot: a short stroke of its own, whose angle varies from hand to hand.</summary>
    public bool IsDot { get; private set; }
    public bool IsDebugDrawEnabled;
    SceneObject? headPosDot;
    IDebugLine? centerDebugLine;
    IDebugLine? contourDebugLine;

    public StrokePathChecker() : base("StrokePathChecker") { }

    /// <summary>Where this stroke's hint and debug marks come from.</summary>
    public IGuidanceMarks Marks { get; set; } = SilentGuidanceMarks.Instance;

    public int NumGoalGates => numGoalGates;
    public int NumGatesToExtend => numGatesToExtend;
    public float DynamicScale => dynamicScale;
    public Vector2 StrokeScale => strokeScale;

    // Building.

    /// <summary>Takes a copy of the shape as read and runs the load-time steps on it (before placement).</summary>
    public void Load(string stroke_path_name, StrokePathData shape)
    {
        StrokePathName = stroke_path_name;
        strokePathData = shape.Copy();
        IsStrokeHane = stroke_path_name.Contains("hane", StringComparison.Ordinal);
        IsDot = stroke_path_name.EndsWith("_ten", StringComparison.Ordinal);
        limitGoalZoneOfTurningStroke();
        applyFixedSettingsByName();
    }

    /// <summary>A stroke that turns keeps its goal zone on its final straight run, and round turns do not end it.</summary>
    void limitGoalZoneOfTurningStroke()
    {
        int n = GetNumPathCenter();
        if (n <= 10) return;
        float head = GetAverageAngle(0, 4);
        float tail = GetAverageTailAngle();
        if (MathF.Abs(head - tail) <= 60) return;
        isRoundTurnSuppressed = true;
        float r;
        for (int k = 0; ; k++)
        {
            if (5 + 5 * k >= n - 6) { r = 0; break; }
            float w = GetAverageAngle(n - 9 - 5 * k, n - 5 - 5 * k);
            if (MathF.Abs(w - tail) > 30) { r = 5f * k / n * 0.6f; break; }
        }
        finalRunPoints = (int)(r * n);
        float ratio = MathF.Min(DefaultGoalGateRatio, r);
        DefaultGoalGateRatio = ratio;
        ShortStrokeGoalGateRatio = ratio;
    }

    void applyFixedSettingsByName()
    {
        float ratio = StrokePathName switch { "sonota_042" => 0.4f, "sonota_014" => 0.6f, _ => -1 };
        if (ratio < 0) return;
        ShortStrokeGoalGateRatio = ratio;
        LongStrokeGoalGateRatio = ratio;
        DefaultGoalGateRatio = ratio;
        isRoundTurnSuppressed = true;
    }

    public void ApplyRotation(float rotation)
    {
        transformShape(p => PathGate.RotateVector2(p, rotation));
    }

    public void ApplyScale(Vector2 scale)
    {
        transformShape(p => new Vector2(p.X * scale.X, p.Y * scale.Y));
        strokeScale = scale;
    }

    public void ApplyOffset(Vector2 offset) => transformShape(p => p + offset);

    public void ApplyRotationScaleOffset(Vector2 position, Vector2 scale, float rotation)
    {
        strokeScale = scale;
        ApplyRotation(rotation);
        ApplyScale(scale);
        ApplyOffset(position);
    }

    void transformShape(Func<Vector2, Vector2> f)
    {
        var center = strokePathData.Center;
        for (int i = 0; i < center.Count; i++) center[i] = f(center[i]);
        var contour = strokePathData.Contour;
        for (int i = 0; i < contour.Count; i++) contour[i] = f(contour[i]);
    }

    /// <summary>Head-to-tail length in letter units (the placed distance divided back by the last scale).</summary>
    public float GetHeadToTailLength()
    {
        var center = strokePathData.Center;
        var d = center[0] - center[^1];
        return new Vector2(d.X / strokeScale.X, d.Y / strokeScale.Y).Length();
    }

    /// <summary>Marks the placed stroke as a sweep by its name, unless it is short.</summary>
    public void DecideHaraiMarking()
    {
        if (GetHeadToTailLength() < ShortStrokeLengthThreshold) { IsStrokeHarai = false; return; }
        var name = StrokePathName;
        IsStrokeHarai =
            (name.Contains("naname_left", StringComparison.Ordinal) && !name.Contains("naname_left_cont", StringComparison.Ordinal)) ||
            (name.Contains("naname_right", StringComparison.Ordinal) && !name.Contains("naname_right_cont", StringComparison.Ordinal)) ||
            name.Contains("sonota_012", StringComparison.Ordinal);
    }

    /// <summary>Cuts the placed centre line into gates, adds the extension beyond the tail, untangles crossing gates and sizes the goal zone.</summary>
    public void AddGates()
    {
        Gates.Clear();
        numGatesToExtend = IsStrokeHane ? numGatesToExtendHane : numGatesToExtendDefault;
        addDefaultGates();
        addExtensionGates();
        relocateCornerZones();
        relocateRemainingCrossings();
        foreach (var gate in Gates)
        {
            if (gate.IsExtended)
            {
                gate.PenWidth = 0;
                gate.SetCenterOffset(Vector2.Zero);
            }
            else gate.CalcAndSetPenWidth(strokePathData.Contour, false);
        }
        numGoalGates = goalZoneBase() + numGatesToExtend;
    }

    void addDefaultGates()
    {
        var center = strokePathData.Center;
        float s = 0;
        for (int i = 1; i < center.Count; i++)
        {
            var d = center[i] - center[i - 1];
            s += d.Length();
            Gates.Add(new PathGate(center[i], signedAngleFromRight(d), MathF.Min(s * gateSpreadCoef + minGateWidth, maxGateWidth)));
        }
    }

    /// <summary>Signed angle from +x to d, degrees, positive when d.y ≥ 0; 0 for a vanishing d.</summary>
    static float signedAngleFromRight(Vector2 d)
    {
        float length = MathF.Sqrt(d.LengthSquared());
        if (length < 1e-15f) return 0;
        float angle = MathF.Acos(Math.Clamp(d.X / length, -1f, 1f)) * PathGate.RadToDeg;
        return d.Y >= 0 ? angle : -angle;
    }

    void addExtensionGates()
    {
        var last = Gates[^1];
        var middle = Gates[^2];
        var before = Gates[^3];
        var step = ((last.GetCenter() - middle.GetCenter()) + (middle.GetCenter() - before.GetCenter())) / 2;
        float dir = (last.DirAngle + 2 * middle.DirAngle) / 3;
        float width = (last.P1 - last.P2).Length();
        var origin = last.GetCenter();
        for (int i = 1; i <= numGatesToExtend; i++)
            Gates.Add(new PathGate(origin + i * step, dir, width) { IsExtended = true });
    }

    /// <summary>Gates that cross others of the same stroke (at a corner) fan out from the first crossing of their run.</summary>
    void relocateCornerZones()
    {
        int count = Gates.Count;
        var crossing = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                if (!Gates[i].CalcGateIntersection(Gates[j], out var x)) continue;
                Gates[i].IsInCornerZone = true;
                crossing[i] = x;
            }
        }
        var pivot = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            if (!Gates[i].IsInCornerZone) continue;
            if (i == 0 || !Gates[i - 1].IsInCornerZone) pivot = crossing[i];
            Gates[i].ReferencePos = pivot;
        }
        foreach (var gate in Gates) gate.RelocateByReference();
    }

    void relocateRemainingCrossings()
    {
        for (int i = 0; i < Gates.Count; i++)
        {
            var gate = Gates[i];
            for (int j = i - 1; j >= 0; j--)
            {
                var other = Gates[j];
                if (!gate.CalcGateIntersection(other, out var x)) continue;
                gate.ReferencePos = (other.P1 - x).Length() < (other.P2 - x).Length() ? other.P1 : other.P2;
                gate.RelocateByReference();
            }
        }
    }

    int goalZoneBase()
    {
        int n = GetNumPathCenter();
        if (IsStrokeHane) return n - 1;
        float length = GetHeadToTailLength();
        float ratio = length < ShortStrokeLengthThreshold ? ShortStrokeGoalGateRatio
            : length > LongStrokeLengthThreshold ? LongStrokeGoalGateRatio
            : DefaultGoalGateRatio;
        // A turning stroke keeps its goal on the final run, but a sweep that bends all along still gets half the reach.
        int reach = pointsWithinReach(goalReachRatio * FrameWidth);
        return Math.Max((int)(ratio * n), Math.Min(reach, Math.Max(finalRunPoints, pointsWithinReach(0.5f * goalReachRatio * FrameWidth))));
    }

    /// <summary>Centre points within the given length of the tail along the line, never more than 60 % of the stroke.</summary>
    int pointsWithinReach(float length)
    {
        var center = strokePathData.Center;
        float total = 0;
        for (int i = 1; i < center.Count; i++) total += Vector2.Distance(center[i - 1], center[i]);
        float reach = MathF.Min(length, 0.6f * total), s = 0;
        int count = 0;
        for (int i = center.Count - 1; i > 0; i--)
        {
            s += Vector2.Distance(center[i - 1], center[i]);
            if (s > reach) break;
            count++;
        }
        return count;
    }

    // Positions of the reference stroke.

    public Vector2 GetPathCenter(int i, bool do_apply_dynamic_scale)
    {
        var center = strokePathData.Center;
        if (!do_apply_dynamic_scale || dynamicScale == 1) return center[i];
        return center[0] + dynamicScale * (center[i] - center[0]);
    }

    public Vector2 GetPathContour(int i)
    {
        var contour = strokePathData.Contour;
        if (dynamicScale == 1) return contour[i];
        var c0 = strokePathData.Center[0];
        return c0 + dynamicScale * (contour[i] - c0);
    }

    public int GetNumPathCenter() => strokePathData.Center.Count;
    public int GetNumPathContour() => strokePathData.Contour.Count;

    public Vector2 GetStartPos(bool do_apply_dynamic_scale) => GetPathCenter(0, do_apply_dynamic_scale) + RelocationOffset;
    public Vector2 GetMiddlePos(bool do_apply_dynamic_scale) => GetPathCenter((GetNumPathCenter() - 1) / 2, do_apply_dynamic_scale) + RelocationOffset;
    public Vector2 GetEndPos(bool do_apply_dynamic_scale) => GetPathCenter(GetNumPathCenter() - 1, do_apply_dynamic_scale) + RelocationOffset;

    // Gates during play.

    /// <summary>Passes the first unpassed gate that the motion crosses; the caller repeats until it returns false.</summary>
    public bool CheckGateIntersection(Vector2 p1, Vector2 p2, out Vector2 intersection, out Vector2 reference_pos, out float pen_width, out bool is_extended)
    {
        intersection = Vector2.Zero;
        reference_pos = Vector2.Zero;
        pen_width = 0;
        is_extended = false;
        var a = p1 - RelocationOffset;
        var b = p2 - RelocationOffset;
        foreach (var gate in Gates)
        {
            if (gate.HasPassed || !gate.CalcPointIntersection(a, b, out var x)) continue;
            gate.HasPassed = true;
            reference_pos = x + RelocationOffset;
            intersection = reference_pos + gate.GetCenterOffset();
            pen_width = gate.PenWidth;
            is_extended = gate.IsExtended;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The centre line as placed now, shifted by offset, and its length to the tail. It runs on
    /// through the extension gates for a third of its length (at least 0.05 of the frame): as far
    /// as a larger hand overshoots, not so far that a long stroke passes for a dot.
    /// </summary>
    List<Vector2> placedLine(Vector2 offset, out float length_to_tail)
    {
        var line = new List<Vector2>(Gates.Count + 1) { GetPathCenter(0, true) + RelocationOffset + offset };
        length_to_tail = 0;
        float beyond = 0, limit = float.MaxValue;
        foreach (var gate in Gates)
        {
            var next = gate.GetCenter() + RelocationOffset + offset;
            float d = Vector2.Distance(line[^1], next);
            if (gate.IsExtended)
            {
                limit = MathF.Min(limit, MathF.Max(length_to_tail / 3, 0.05f * FrameWidth));
                if (beyond + d > limit) break;
                beyond += d;
            }
            else length_to_tail += d;
            line.Add(next);
        }
        return line;
    }

    /// <summary>How far the centre line reaches from its head, as placed now.</summary>
    float headToTailExtent()
    {
        var head = GetPathCenter(0, true);
        float extent = 0;
        for (int i = 1; i < GetNumPathCenter(); i++) extent = MathF.Max(extent, Vector2.Distance(head, GetPathCenter(i, true)));
        return extent;
    }

    /// <summary>How far the pen path runs from this stroke's line, shifted by offset (see <see cref="PathShape.Distance"/>).</summary>
    public float ShapeDistance(IReadOnlyList<Vector2> pen, Vector2 offset)
    {
        var line = placedLine(offset, out float toTail);
        return PathShape.Distance(pen, line, toTail);
    }

    /// <summary>Whether the pen path followed this stroke's line, shifted by offset, in place and in its direction. Without a frame every path does.</summary>
    public bool FollowsShape(IReadOnlyList<Vector2> pen, Vector2 offset = default) => ShapeRefusal(pen, offset) == RefusalReason.None;

    /// <summary>
    /// Why the pen path did not follow this stroke's line, shifted by offset; None when it did. A
    /// dot may be written at any angle within 45° of the reference's (50° with a shaky pen), its end
    /// as far off the line as such a turn moves it, but hardly longer than the reference's.
    /// </summary>
    public RefusalReason ShapeRefusal(IReadOnlyList<Vector2> pen, Vector2 offset = default)
    {
        if (FrameWidth <= 0 || pen.Count < 2) return RefusalReason.None;
        var line = placedLine(offset, out float toTail);
        bool moved = Vector2.Distance(pen[0], pen[^1]) >= directionChordRatio * FrameWidth;
        if (moved && PathShape.DirectionDifference(pen, line, toTail) > (IsDot ? maxDotDirectionDifference : maxDirectionDifference)) return RefusalReason.WrongDirection;
        float extent = headToTailExtent();
        if (PathShape.Extent(pen) > (IsDot ? maxDotExtentRatio : maxExtentRatio) * extent + extentSlackRatio * FrameWidth) return RefusalReason.TooLong;
        float endTolerance = IsDot ? MathF.Max(endToleranceRatio * FrameWidth, dotTurnEndShare * extent) : endToleranceRatio * FrameWidth;
        float shapeTolerance = IsDot ? MathF.Max(shapeToleranceRatio * FrameWidth, 0.5f * dotTurnEndShare * extent) : shapeToleranceRatio * FrameWidth;
        if (PathShape.Distance(pen, line, toTail) > shapeTolerance || PathShape.EndDistance(pen, line) > endTolerance) return RefusalReason.WrongShape;
        return RefusalReason.None;
    }

    /// <summary>
    /// Whether the pen stopped short of the tail on the line by no more than the strictness allows: a
    /// share of the line, or where the tail meets another stroke a share of the frame; never more than
    /// the strictness's most (0.1 more of an entry that ends a stroke after a turn, its final run),
    /// the end within 0.05 of the frame of it, and its way within 20° of the line's. Hooks and dots
    /// keep their goal.
    /// </summary>
    public bool StopsShortOnItsLine(IReadOnlyList<Vector2> pen, JudgeStrictness strictness)
    {
        if (FrameWidth <= 0 || pen.Count < 2 || IsStrokeHane || IsDot) return false;
        var line = placedLine(Vector2.Zero, out float toTail);
        float allowed = MathF.Max(strictness.StopShortShare * toTail, EndsAtJunction ? strictness.StopShortAtJunction * FrameWidth : 0);
        if (allowed <= 0 || PathShape.EndDistance(pen, line) > stopShortEndToleranceRatio * FrameWidth
            || PathShape.DirectionDifference(pen, line, toTail) > maxStopShortDirectionDifference) return false;
        float shortBy = toTail - PathShape.ArcPositionOf(line, pen[^1]);
        return shortBy <= MathF.Min(allowed, (strictness.MaxStopShortShare + (isConnectedToPrevStroke ? 0.1f : 0)) * toTail);
    }

    /// <summary>Taken short of its goal (see <see cref="StopsShortOnItsLine"/>): counts as having reached it until the gates are reset.</summary>
    public void TakeAsReachingGoal() => isTakenShort = true;

    /// <summary>
    /// Whether the pen path turned back where the line does not: a turn of more than 100°, and 60°
    /// more than the line's own sharpest, between chords of 0.05 of the frame. A scribble that
    /// zigzags close along a long stroke stays near it on average; a shaky pen does not turn that
    /// much over such chords. A hook is too short to tell, and an entry entered by a turn may begin
    /// before its corner (a shaky pen turns early): both are judged by their shape alone.
    /// </summary>
    public bool TurnsBack(IReadOnlyList<Vector2> pen)
    {
        if (FrameWidth <= 0 || IsStrokeHane || isConnectedToPrevStroke || pen.Count < 3) return false;
        float chord = turnBackChordRatio * FrameWidth;
        float turn = PathShape.SharpestTurn(pen, chord);
        return turn > MathF.Max(minTurnBack, PathShape.SharpestTurn(placedLine(Vector2.Zero, out _), chord) + turnBackMargin);
    }

    /// <summary>Passes the next gate without the pen; stops in front of a gate without width (the extension).</summary>
    public bool GetNextAutoExtensionPos(out Vector2 intersection, out Vector2 reference_pos, out float pen_width)
    {
        intersection = Vector2.Zero;
        reference_pos = Vector2.Zero;
        pen_width = 0;
        var gate = Gates.FirstOrDefault(g => !g.HasPassed);
        if (gate == null || gate.PenWidth < minAutoExtensionPenWidth) return false;
        gate.HasPassed = true;
        reference_pos = gate.GetCenter() + RelocationOffset;
        intersection = reference_pos + gate.GetCenterOffset();
        pen_width = gate.PenWidth;
        return true;
    }

    public void ResetGates()
    {
        foreach (var gate in Gates) gate.HasPassed = false;
        isTakenShort = false;
    }

    public int GetNumPassedGates() => Gates.Count(g => g.HasPassed);

    /// <summary>
    /// The goal zone's gates as the stroke is scaled now. A stroke stretched to the span the child
    /// drew between two ends of earlier strokes (ends often written short, which lengthens the span)
    /// keeps, before its goal, the stretch of line it had unstretched: a child who wrote it as long
    /// as the reference still reaches the goal. So does a stroke of a child who writes shorter than
    /// the reference, by the writing scale.
    /// </summary>
    int goalGatesNow()
    {
        float stretch = dynamicScale / WritingScale;
        if (stretch <= 1) return numGoalGates;
        int before = Math.Max(0, Gates.Count - numGoalGates);
        return Gates.Count - (int)(before / stretch);
    }

    public int GetNumPassedGoalGates()
    {
        int count = Gates.Count, passed = 0;
        if (count == 0) return 0;
        int goalGates = goalGatesNow();
        for (int k = 0; k < goalGates; k++)
            if (Gates[Math.Max(0, count - 1 - k)].HasPassed) passed++;
        return passed;
    }

    /// <summary>A hook counts as finished as soon as it has been entered.</summary>
    public bool HasReachedGoalZone() => GetNumPassedGoalGates() > 0 || IsStrokeHane || isTakenShort;

    public bool HasReachedEnd() => Gates.Count > 0 && Gates[^1].HasPassed;

    public bool IsInSweetSpotOfHane() => IsStrokeHane && (float)GetNumPassedGates() / GetNumPathCenter() > 0.7f;
    public bool IsInSweetSpotOfHarai() => IsStrokeHarai && (float)GetNumPassedGates() / GetNumPathCenter() > 0.5f;
    public bool IsAutoStrokeExtensionNeeded() => GetNumPassedGates() < 5;

    /// <summary>The pointer pulled towards the centre of the gate it is nearest to.</summary>
    public Vector2 GetAdjustedMousePos(Vector2 mouse_pos)
    {
        var local = mouse_pos - RelocationOffset;
        PathGate? nearest = null;
        float best = unsetDistance;
        foreach (var gate in Gates)
        {
            float d = gate.GetDistFromGate(local);
            if (d < best) { best = d; nearest = gate; }
        }
        var target = nearest == null ? Vector2.Zero : nearest.GetCenter() + RelocationOffset;
        var adjusted = mouse_pos + (target - mouse_pos) * PosAdjustRatio;
        LastMouseAdjustOffset = adjusted - mouse_pos;
        return adjusted;
    }

    public PathGate? GetNearestGate(Vector2 pos)
    {
        PathGate? nearest = null;
        float best = unsetDistance;
        foreach (var gate in Gates)
        {
            float d = (gate.GetCenter() + RelocationOffset - pos).Length();
            if (d < best) { best = d; nearest = gate; }
        }
        return nearest;
    }

    /// <summary>Off the path when farther from the nearest gate centre than the tolerance there; past the last gate it is "too long".</summary>
    public bool IsOutOfPath(Vector2 mouse_pos, out bool is_too_long)
    {
        is_too_long = false;
        var gate = GetNearestGate(mouse_pos);
        if (gate == null) return true;
        float tolerance = (gate.P1 - gate.P2).Length();
        if (FrameWidth > 0) tolerance = Math.Clamp(tolerance, offPathFloorRatio * FrameWidth, offPathCapRatio * FrameWidth);
        bool isOut = (gate.GetCenter() + RelocationOffset - mouse_pos).Length() > tolerance;
        if (isOut && gate == Gates[^1]) is_too_long = true;
        return isOut;
    }

    /// <summary>The offset that puts this stroke's start (or, for a long continuation, its nearest gate) under the pen.</summary>
    public Vector2 GetRelocationOffsetForStartOfStroke(Vector2 start_pos)
    {
        if (isConnectedToPrevStroke && Gates.Count > longStrokeThreshold && Prev?.GetNearestGate(start_pos) is { } prevGate)
        {
            var q = prevGate.GetCenter();
            var p0 = GetPathCenter(0, true);
            var gate = GetNearestGate(p0 + (start_pos - q));
            if (gate != null) return start_pos - (gate.GetCenter() + RelocationOffset);
        }
        return start_pos - (GetPathCenter(0, true) + RelocationOffset);
    }

    public void ClearRelocationOffset()
    {
        RelocationOffset = Vector2.Zero;
        backupRelocationOffset = Vector2.Zero;
        Draw();
    }

    public void BackupRelocationOffset() => backupRelocationOffset = RelocationOffset;

    public void RestoreRelocationOffset()
    {
        RelocationOffset = backupRelocationOffset;
        Draw();
    }

    public void AddRelocationOffset(Vector2 offset)
    {
        RelocationOffset += offset;
        Draw();
    }

    /// <summary>Stretches the gates about the first gate; the caller clears the previous scale first.</summary>
    public void ApplyDynamicScale(float scale)
    {
        if (Gates.Count == 0) return;
        var c0 = Gates[0].GetCenter();
        dynamicScale = scale;
        for (int i = 1; i < Gates.Count; i++) Gates[i].SetDynamicOffset((Gates[i].GetCenter() - c0) * (scale - 1));
        Draw();
    }

    public void ClearDynamicScale()
    {
        dynamicScale = 1;
        foreach (var gate in Gates) gate.ClearDynamicOffset();
        Draw();
    }

    // Directions of the raw centre line.

    public float GetAverageAngle(int start_index, int end_index) =>
        PathGate.Vector2ToAngle(strokePathData.Center[end_index] - strokePathData.Center[start_index]);

    public float GetAverageAngle() => GetAverageAngle(0, GetNumPathCenter() - 1);
    public float GetHeadAngle() => GetAverageAngle(0, 1);
    public float GetAverageHeadAngle() => GetAverageAngle(0, 4);
    public float GetAverageTailAngle() => GetAverageAngle(GetNumPathCenter() - 5, GetNumPathCenter() - 1);

    /// <summary>Direction from the head to the first centre point at least length away from it (the tail when none is), degrees.</summary>
    public float GetDirectionWithin(float length)
    {
        var center = strokePathData.Center;
        for (int i = 1; i < center.Count; i++)
            if (Vector2.Distance(center[0], center[i]) >= length) return GetAverageAngle(0, i);
        return GetAverageAngle();
    }

    public bool isStrokeHorizontal()
    {
        float h = GetAverageHeadAngle(), t = GetAverageTailAngle();
        return (MathF.Abs(h) < 18 && MathF.Abs(t) < 18) || (MathF.Abs(h - 180) < 15 && MathF.Abs(t - 180) < 15);
    }

    public bool isStrokeVertical()
    {
        float h = GetAverageHeadAngle(), t = GetAverageTailAngle();
        return (MathF.Abs(h - 90) < 18 && MathF.Abs(t - 90) < 18) || (MathF.Abs(h + 90) < 18 && MathF.Abs(t + 90) < 18);
    }

    // Reference pairs and connections.

    public bool HasLengthReference() => LenStartRef != null && LenEndRef != null;
    public bool HasStartBorder() => StartBorderStart != null && StartBorderEnd != null;
    public bool HasEndBorder() => EndBorderStart != null && EndBorderEnd != null;

    public bool IsConnectedToPrevStroke() => isConnectedToPrevStroke;
    public bool IsConnectedToNextStroke() => Next != null && Next.isConnectedToPrevStroke;
    public bool CanBeConnectedToPrevSroke() => canBeConnectedToPrevStroke;
    public bool CanBeConnectedToNextSroke() => Next != null && Next.canBeConnectedToPrevStroke;
    public bool IsSkippable() => isSkippable;
    public bool IsRoundTurnSuppressed() => isRoundTurnSuppressed;

    /// <summary>Whether the chain of connected entries from here ends in a hook, and where the chain ends.</summary>
    public bool IsEndOfStrokeChainHane(out Vector2 end_pos)
    {
        var stroke = this;
        while (stroke.IsConnectedToNextStroke()) stroke = stroke.Next!;
        end_pos = stroke.GetEndPos(true);
        return stroke.IsStrokeHane;
    }

    // Hints.

    public void ShowHeadPos(bool show_stroke_too, bool is_permanent)
    {
        if (headPosDot is { IsDestroyed: false }) return;
        var position = GetPathCenter(0, false) + (is_permanent ? Vector2.Zero : RelocationOffset);
        headPosDot = is_permanent
            ? Marks.ShowDot(this, headIndicatorName, position, 0.3f, 0.6f, true, true, show_stroke_too ? ShowStrokeTrace : null)
            : Marks.ShowDot(this, headIndicatorName, position, 0.6f, 0.3f, true, false, show_stroke_too ? ShowStrokeTrace : null);
    }

    public void HideHeadPos()
    {
        if (headPosDot is { IsDestroyed: false }) Marks.StopDot(headPosDot);
    }

    public void ShowEndPos()
    {
        var position = GetPathCenter(GetNumPathCenter() - 1, false) + RelocationOffset;
        Marks.ShowDot(this, endIndicatorName, position, 0.8f, 0.2f, true, false, null);
    }

    public void ShowStrokeTrace()
    {
        if (FindChild(pathTracerName) != null) return;
        Marks.TraceStroke(this, pathTracerName, RelocationOffset, ShowNextStrokeToo, OnStrokeShownHandler);
    }

    public void ShowStrokeShape(bool show_permanently)
    {
        if (FindChild(pathIndicatorName) != null) return;
        Marks.ShowStrokeShape(this, pathIndicatorName, show_permanently);
    }

    public void HideStrokeShape()
    {
        if (FindChild(pathIndicatorName) is { } indicator) Marks.HideStrokeShape(indicator);
    }

    /// <summary>Debug drawing of the centre line, the outline and the gates, where they are now.</summary>
    public void Draw()
    {
        if (!IsDebugDrawEnabled) return;
        centerDebugLine ??= Marks.CreateDebugLine(this, "DebugCenter");
        contourDebugLine ??= Marks.CreateDebugLine(this, "DebugContour");
        var center = new Vector2[GetNumPathCenter()];
        for (int i = 0; i < center.Length; i++) center[i] = GetPathCenter(i, true) + RelocationOffset;
        centerDebugLine.SetPoints(center);
        var contour = new Vector2[GetNumPathContour()];
        for (int i = 0; i < contour.Length; i++) contour[i] = GetPathContour(i) + RelocationOffset;
        contourDebugLine.SetPoints(contour);
        foreach (var gate in Gates)
        {
            gate.DebugLine ??= Marks.CreateDebugLine(this, "DebugGate");
            gate.Draw(RelocationOffset);
        }
    }
}
