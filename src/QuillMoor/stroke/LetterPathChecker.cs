using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>
/// Judges one letter: loads its reference data, owns one stroke judge per entry, knows which entry
/// and which counted stroke (kaku) is being written, checks where a touch starts and adapts the
/// reference letter to the player's writing (relocation after each stroke, dynamic scale of strokes
/// whose length is tied to earlier ones). The input driver questions the current stroke through it.
/// </summary>
public sealed partial class LetterPathChecker : SceneObject
{
    public const string LetterFolder = "LetterPaths/";
    public const string StrokeFolder = "LetterPaths/Strokes/";
    /// <summary>Every centre line needs this many points: the direction tests read points 0 to 4 and the last five.</summary>
    public const int MinCenterPoints = 5;
    /// <summary>Most stroke entries a letter may have (the reference letters have at most about 30).</summary>
    public const int MaxStrokeEntries = 100;
    /// <summary>Most centre points a stroke file may hold: the reference strokes have at most about 80, and the judge's set-up grows with the square of the count.</summary>
    public const int MaxCenterPoints = 1000;
    /// <summary>Most outline points a stroke file may hold (the reference outlines have at most about 180).</summary>
    public const int MaxContourPoints = 4000;
    /// <summary>Largest coordinate, offset or design-box half size in letter units (the reference letters use about 5,500).</summary>
    public const float MaxCoordinate = 1e6f;
    /// <summary>Largest letter or stroke file read (the reference files are at most about 9 KB); a larger one is refused before it is parsed.</summary>
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>Smallest and largest size of an entry's scale on either axis: a flattened stroke cannot be judged.</summary>
    public const float MinScale = 1e-3f, MaxScale = 1e3f;
    const float maxRotationDegrees = 3600;
    const float startPosThresholdRatio = 0.15f;
    /// <summary>A path written out of order lies on the later stroke: on average within this share of the frame.</summary>
    const float outOfOrderMatchRatio = 0.09f;
    const float unsetExtreme = 9999.9f;

    public ILetterFrame? LetterFrame;
    /// <summary>The ink paths of the letter, one per entry in entry order; the input driver's own list.</summary>
    /// <summary>The strokes written so far, in order; the input driver shares its own list.</summary>
    public IReadOnlyList<IDrawnStroke> DrawnPaths = [];
    Vector2 letterScale;
    Vector2 centerPos;
    float frameWidth;
    float masterExtrusionThreshold;
    float verticalStartExtrusionThreshold;
    float nonVerticalStartExtrusionThreshold;
    public float EndExtrusionThreshold;
    float posAdjustRatio;
    public bool IsExtrusionAndLenCheckEnabled = true;
    /// <summary>How much of the reference's proportions the difficulty asks for; the driver sets it.</summary>
    public JudgeStrictness Strictness = JudgeStrictness.Hard;
    readonly List<StrokePathChecker> strokePathCheckers = new();
    int currentStrokeIndex;
    int currentKakuIndex;
    bool isShowingPermanentHint;

    public LetterPathChecker() : base("LetterPathChecker") { }

    /// <summary>Where the letter and stroke files are read from.</summary>
    public ResourceLoader Resources { get; set; } = ResourceLoader.Default;
    /// <summary>The radical table; the scene's one when not set.</summary>
    public BushuManager? Bushu { get; set; }
    /// <summary>Where the hint and debug marks of the letter and its strokes come from.</summary>
    public IGuidanceMarks Marks
    {
        get => marks;
        set
        {
            marks = value;
            foreach (var stroke in strokePathCheckers) stroke.Marks = value;
        }
    }
    IGuidanceMarks marks = SilentGuidanceMarks.Instance;
    /// <summary>Draws each stroke judge's centre line, contour and gates; read when the letter is set.</summary>
    public bool IsDebugDrawEnabled { get; set; }

    public IReadOnlyList<StrokePathChecker> StrokePathCheckers => strokePathCheckers;
    public Vector2 LetterScale => letterScale;

    // Setting up.

    /// <summary>
    /// Loads the letter and builds one stroke judge per entry, replacing any built before. A letter
    /// whose files are missing or unreadable, or that breaks the shape invariants, is refused with a
    /// logged error before any stroke judge is built; the result says whether the letter was loaded.
    /// What <see cref="PrepareLetter"/> has built of the same letter is taken as it is.
    /// </summary>
    public bool SetLetter(string letter_name)
    {
        discardStrokes();
        if (LetterFrame == null)
        {
            preparing = null;
            Log.Error($"Letter {letter_name} refused: the letter judge has no frame");
            return false;
        }
        centerPos = new Vector2(LetterFrame.DrawingModePosition.X, LetterFrame.DrawingModePosition.Y);
        frameWidth = LetterFrame.FrameWidth;
        var build = preparing is { } prepared && prepared.Fits(letter_name, centerPos, frameWidth) ? prepared : startBuild(letter_name);
        preparing = null;
        build.Finish();
        if (build.Letter == null) return false;
        setThresholds();
        letterScale = build.LetterScale;
        foreach (var stroke in build.Strokes)
        {
            AddChild(stroke);
            stroke.PosAdjustRatio = posAdjustRatio;
            strokePathCheckers.Add(stroke);
        }
        if (build.BadReferenceCount > 0)
            Log.Error($"Letter {letter_name}: {build.BadReferenceCount} stroke reference(s) do not point at an earlier entry and are ignored (first: {build.FirstBadReference})");
        return true;
    }

    void discardStrokes()
    {
        foreach (var stroke in strokePathCheckers) stroke.Destroy();
        strokePathCheckers.Clear();
        currentStrokeIndex = 0;
        currentKakuIndex = 0;
        isShowingPermanentHint = false;
    }

    /// <summary>The build's steps: the letter file, each stroke file, then each stroke judge.</summary>
    IEnumerable<bool> buildSteps(LetterBuild build)
    {
        var shapes = new Dictionary<string, StrokePathData>(StringComparer.Ordinal);
        foreach (var _ in readLetter(build, shapes)) yield return true;
        if (build.Letter is not { } letter) yield break;
        build.LetterScale = new Vector2(build.FrameWidth / (2 * MathF.Abs(letter.Corner.X)), build.FrameWidth / (2 * MathF.Abs(letter.Corner.Y)));
        foreach (var entry in letter.StrokeEntries)
        {
            buildStroke(build, entry, shapes[entry.Name]);
            yield return true;
        }
        markJunctionEnds(build.Strokes, build.FrameWidth);
    }

    /// <summary>A counted stroke whose tail lies within this share of the frame of another stroke ends at a junction.</summary>
    const float junctionRatio = 0.06f;

    /// <summary>Marks each entry that ends a counted stroke with its tail on, or against, another stroke.</summary>
    static void markJunctionEnds(List<StrokePathChecker> strokes, float frame_width)
    {
        float reach = junctionRatio * frame_width;
        for (int i = 0; i < strokes.Count; i++)
        {
            var stroke = strokes[i];
            if (stroke.IsConnectedToNextStroke()) continue;
            int first = i;
            while (first > 0 && strokes[first].IsConnectedToPrevStroke()) first--;
            var tail = stroke.GetEndPos(false);
            for (int k = 0; k < strokes.Count && !stroke.EndsAtJunction; k++)
                if ((k < first || k > i) && liesWithin(strokes[k], tail, reach)) stroke.EndsAtJunction = true;
        }
    }

    static bool liesWithin(StrokePathChecker stroke, Vector2 p, float reach)
    {
        var previous = stroke.GetPathCenter(0, false);
        for (int i = 1; i < stroke.GetNumPathCenter(); i++)
        {
            var next = stroke.GetPathCenter(i, false);
            if (PathGate.lineToPointDistance(previous, next, p, true) < reach) return true;
            previous = next;
        }
        return false;
    }

    /// <summary>Sets the build's letter once the letter and all its stroke files have passed; a refusal leaves it null.</summary>
    IEnumerable<bool> readLetter(LetterBuild build, Dictionary<string, StrokePathData> shapes)
    {
        var text = Resources.LoadText(LetterFolder + build.Name, MaxFileBytes);
        var letter = text == null ? null : LetterFileJson.ParseLetter(text, LetterFolder + build.Name);
        if (letterProblem(letter) is { } reason)
        {
            refuse(build.Name, reason);
            yield break;
        }
        yield return true;
        foreach (var entry in letter!.StrokeEntries)
        {
            if (placementProblem(entry) is { } problem)
            {
                refuse(build.Name, $"entry {entry.Name}: {problem}");
                yield break;
            }
            if (shapes.ContainsKey(entry.Name)) continue;
            var shapeText = Resources.LoadText(StrokeFolder + entry.Name, MaxFileBytes);
            var shape = shapeText == null ? null : LetterFileJson.ParseStroke(shapeText, StrokeFolder + entry.Name);
            if (strokeProblem(entry.Name, shape) is { } strokeReason)
            {
                refuse(build.Name, strokeReason);
                yield break;
            }
            shapes[entry.Name] = shape!;
            yield return true;
        }
        build.Letter = letter;
    }

    static string? letterProblem(LetterPathData? letter)
    {
        if (letter == null) return "its letter file is missing, unreadable or too large";
        if (letter.StrokeEntries.Count == 0) return "it has no stroke entries";
        if (letter.StrokeEntries.Count > MaxStrokeEntries) return $"it has {letter.StrokeEntries.Count} stroke entries, more than {MaxStrokeEntries}";
        if (!isSane(letter.Corner) || VectorMath.IsZero(new Vector2(letter.Corner.X, 0)) || VectorMath.IsZero(new Vector2(0, letter.Corner.Y)))
            return $"its design box has no size or one out of range (corner {letter.Corner})";
        return null;
    }

    static string? strokeProblem(string name, StrokePathData? shape)
    {
        if (shape == null) return $"stroke file {name} is missing, unreadable or too large";
        if (shape.Center.Count < MinCenterPoints)
            return $"stroke {name} has {shape.Center.Count} centre points, fewer than {MinCenterPoints}";
        if (shape.Center.Count > MaxCenterPoints || shape.Contour.Count > MaxContourPoints)
            return $"stroke {name} has {shape.Center.Count} centre and {shape.Contour.Count} outline points, more than {MaxCenterPoints} and {MaxContourPoints}";
        if (!shape.Center.All(isSane) || !shape.Contour.All(isSane))
            return $"stroke {name} has a point that is not a finite number within {MaxCoordinate}";
        return null;
    }

    static bool isSane(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate;

    static string? placementProblem(StrokePathEntry entry)
    {
        if (!isSane(entry.Offset)) return $"offset {entry.Offset} is not a finite number within {MaxCoordinate}";
        var scale = new Vector2(MathF.Abs(entry.Scale.X), MathF.Abs(entry.Scale.Y));
        if (!(scale.X >= MinScale && scale.X <= MaxScale && scale.Y >= MinScale && scale.Y <= MaxScale))
            return $"scale {entry.Scale} is outside {MinScale} to {MaxScale}";
        if (!(MathF.Abs(entry.Rotation) <= maxRotationDegrees)) return $"rotation {entry.Rotation} is not a finite angle";
        return null;
    }

    /// <summary>Whether a text names a letter that has a letter file: one character, and no path.</summary>
    public static bool HasLetterFile(ResourceLoader resources, string letter) =>
        new System.Globalization.StringInfo(letter).LengthInTextElements == 1 && !letter.Contains('/') && !letter.Contains('\\') &&
        resources.Exists(LetterFolder + letter);

    static void refuse(string letter_name, string reason) => Log.Error($"Letter {letter_name} refused: {reason}");

    void setThresholds()
    {
        masterExtrusionThreshold = 0.05f * frameWidth;
        verticalStartExtrusionThreshold = 0.03f * frameWidth;
        nonVerticalStartExtrusionThreshold = 0.08f * frameWidth;
        EndExtrusionThreshold = 0.067f * frameWidth;
    }

    /// <summary>A stroke judge placed in the frame, linked to the one before it; it joins the letter when the build is set.</summary>
    void buildStroke(LetterBuild build, StrokePathEntry entry, StrokePathData shape)
    {
        int index = build.Strokes.Count;
        var stroke = new StrokePathChecker { IsDebugDrawEnabled = IsDebugDrawEnabled, Marks = Marks };
        stroke.Load(entry.Name, shape);
        stroke.AlignTo = entry.AlignTo.Where(t => build.IsEarlierEntry(index, t.StrokeOffset, entry.Name, "AlignTo")).ToList();
        stroke.LenStartRef = build.EarlierOnly(index, getStrokeRef("start", entry.LenRef), entry.Name, "LenRef");
        stroke.LenEndRef = build.EarlierOnly(index, getStrokeRef("end", entry.LenRef), entry.Name, "LenRef");
        stroke.StartBorderStart = build.EarlierOnly(index, getStrokeRef("start", entry.StartBorder), entry.Name, "StartBorder");
        stroke.StartBorderEnd = build.EarlierOnly(index, getStrokeRef("end", entry.StartBorder), entry.Name, "StartBorder");
        stroke.EndBorderStart = build.EarlierOnly(index, getStrokeRef("start", entry.EndBorder), entry.Name, "EndBorder");
        stroke.EndBorderEnd = build.EarlierOnly(index, getStrokeRef("end", entry.EndBorder), entry.Name, "EndBorder");
        stroke.isConnectedToPrevStroke = entry.IsConnectedToPrev;
        stroke.canBeConnectedToPrevStroke = entry.CanBeConnectedToPrev;
        stroke.isSkippable = entry.IsSkippable;
        if (build.Strokes.Count > 0)
        {
            var last = build.Strokes[^1];
            last.Next = stroke;
            stroke.Prev = last;
        }
        stroke.ApplyRotationScaleOffset(entry.Offset, entry.Scale, entry.Rotation);
        stroke.ApplyRotationScaleOffset(build.Centre, build.LetterScale, 0);
        stroke.DecideHaraiMarking();
        stroke.FrameWidth = build.FrameWidth;
        stroke.AddGates();
        stroke.Draw();
        build.Strokes.Add(stroke);
    }

    static RefStroke? getStrokeRef(string type, List<RefStroke> references) => references.FirstOrDefault(r => r.Type == type);

    /// <summary>How long the child's strokes have been against the reference's; every stroke's goal follows it.</summary>
    public void SetWritingScale(float writing_scale)
    {
        foreach (var stroke in strokePathCheckers) stroke.WritingScale = writing_scale;
    }

    public void SetPosAdjustRatio(float adjust_ratio)
    {
        posAdjustRatio = adjust_ratio;
        foreach (var stroke in strokePathCheckers) stroke.PosAdjustRatio = adjust_ratio;
    }

    // Sequence.

    StrokePathChecker? current => currentStrokeIndex >= 0 && currentStrokeIndex < strokePathCheckers.Count ? strokePathCheckers[currentStrokeIndex] : null;
    StrokePathChecker? nextStroke => currentStrokeIndex + 1 >= 0 && currentStrokeIndex + 1 < strokePathCheckers.Count ? strokePathCheckers[currentStrokeIndex + 1] : null;

    public int GetCurrentStrokeInex() => currentStrokeIndex;
    public int GetCurrentKakuIndex() => currentKakuIndex;

    public int GetKakuIndexFromStrokeInex(int stroke_index)
    {
        int kaku = 0;
        for (int j = 0; j < stroke_index && j < strokePathCheckers.Count; j++)
            if (!strokePathCheckers[j].IsConnectedToNextStroke()) kaku++;
        return kaku;
    }

    public bool DoesNextStrokeExist() => strokePathCheckers.Count != currentStrokeIndex + 1;

    public void ProceedToNextStroke()
    {
        if (current is { } stroke && !stroke.IsConnectedToNextStroke()) currentKakuIndex++;
        currentStrokeIndex++;
    }

    public void GoBackToPrevStroke()
    {
        currentStrokeIndex--;
        if (current is { } stroke && !stroke.IsConnectedToNextStroke()) currentKakuIndex--;
    }

    public bool IsNextStrokeConnected() => current?.IsConnectedToNextStroke() ?? false;
    public bool CanNextStrokeBeConnected() => current?.CanBeConnectedToNextSroke() ?? false;
    public bool IsPrevStrokeConnected() => currentStrokeIndex != 0 && (current?.IsConnectedToPrevStroke() ?? false);
    public bool IsNextStrokeSkippable() => nextStroke?.IsSkippable() ?? false;
    public bool IsNextStrokeHane() => current is { } stroke && nextStroke is { } next && stroke.IsConnectedToNextStroke() && next.IsStrokeHane;
    public bool HasFinishedAllStrokes() => (current?.HasReachedGoalZone() ?? false) && nextStroke == null;

    public void ResetAll()
    {
        foreach (var stroke in strokePathCheckers)
        {
            stroke.ResetGates();
            stroke.ClearDynamicScale();
        }
        currentStrokeIndex = 0;
        currentKakuIndex = 0;
        RestoreRelocationOffset();
    }

    // Questions about the current entry.

    public bool HasReachedGoalZoneOfCurrentStroke() => current?.HasReachedGoalZone() ?? false;
    public bool HasReachedEndOfCurrentStroke() => current?.HasReachedEnd() ?? false;
    public bool IsCurrentStrokeHane() => current?.IsStrokeHane ?? false;
    public bool IsCurrentStrokeHarai() => current?.IsStrokeHarai ?? false;
    public bool IsInSweetSpotOfHane() => current?.IsInSweetSpotOfHane() ?? false;
    public bool IsInSweetSpotOfHarai() => current?.IsInSweetSpotOfHarai() ?? false;
    public bool IsAutoStrokeExtensionNeeded() => current?.IsAutoStrokeExtensionNeeded() ?? false;

    public bool CheckGateIntersection(Vector2 p1, Vector2 p2, out Vector2 intersection, out Vector2 reference_pos, out float pen_width, out bool is_extended)
    {
        if (current is { } stroke) return stroke.CheckGateIntersection(p1, p2, out intersection, out reference_pos, out pen_width, out is_extended);
        intersection = reference_pos = Vector2.Zero;
        pen_width = 0;
        is_extended = false;
        return false;
    }

    public bool GetNextAutoExtensionPos(out Vector2 intersection, out Vector2 reference_pos, out float pen_width)
    {
        if (current is { } stroke) return stroke.GetNextAutoExtensionPos(out intersection, out reference_pos, out pen_width);
        intersection = reference_pos = Vector2.Zero;
        pen_width = 0;
        return false;
    }

    public void ResetGatesInCurrentStroke() => current?.ResetGates();

    /// <summary>
    /// Whether the pen path of the current entry followed its line. A shaky pen sees the turn into a
    /// short hook before the corner and the hook is placed there; such a hook is also judged from
    /// where the pen went farthest the previous entry's way, the corner it really turned.
    /// </summary>
    public bool DoesPathFollowCurrentStroke(IReadOnlyList<Vector2> pen) => current is not { } stroke || pathShapeRefusal(stroke, pen) == RefusalReason.None;

    RefusalReason pathShapeRefusal(StrokePathChecker stroke, IReadOnlyList<Vector2> pen)
    {
        var refusal = stroke.ShapeRefusal(pen);
        if (refusal == RefusalReason.None) return refusal;
        return hookFollowsFromItsCorner(stroke, pen) ? RefusalReason.None : refusal;
    }

    bool hookFollowsFromItsCorner(StrokePathChecker stroke, IReadOnlyList<Vector2> pen)
    {
        if (!stroke.IsStrokeHane || !stroke.IsConnectedToPrevStroke() || stroke.Prev == null || pen.Count < 3) return false;
        float a = stroke.Prev.GetAverageTailAngle() * PathGate.DegToRad;
        var way = new Vector2(MathF.Cos(a), MathF.Sin(a));
        int corner = 0;
        for (int i = 1; i < pen.Count; i++)
            if (Vector2.Dot(pen[i] - pen[corner], way) > 0) corner = i;
        if (corner == 0 || corner >= pen.Count - 1) return false;
        var fromCorner = pen.Skip(corner).ToList();
        return stroke.FollowsShape(fromCorner, pen[corner] - stroke.GetStartPos(true));
    }

    /// <summary>
    /// The verdict on a touch released on the current entry, from the pen path of that entry: taken,
    /// or refused for the first test it fails (its goal, the rest of its stroke, its shape, a
    /// scribble, its borders and length). A stroke that stopped short of its goal by no more than the
    /// strictness allows is taken as having reached it.
    /// </summary>
    public StrokeVerdict JudgeRelease(IReadOnlyList<Vector2> pen)
    {
        if (current is not { } stroke) return StrokeVerdict.Accepted(currentKakuIndex);
        bool takenShort = !stroke.HasReachedGoalZone();
        if (takenShort && !stroke.StopsShortOnItsLine(pen, Strictness)) return refused(RefusalReason.TooShort, stroke.GetEndPos(true));
        if (IsNextStrokeConnected() && !IsNextStrokeSkippable())
        {
            IsEndOfStrokeChainHane(out var end);
            return refused(IsNextStrokeHane() ? RefusalReason.HookMissing : RefusalReason.TurnMissing, end);
        }
        var shape = pathShapeRefusal(stroke, pen);
        if (shape != RefusalReason.None) return refused(shape, stroke.GetEndPos(true));
        if (stroke.TurnsBack(pen)) return refused(RefusalReason.Scribbled, stroke.GetEndPos(true));
        var judgement = IsExtrusionAcceptable(out var where, out var guide);
        return judgement switch
        {
            ExtrusionAndLenJudgement.HaveToGoThrough => refused(RefusalReason.MustRunThrough, where),
            ExtrusionAndLenJudgement.ShouldntGoThrough => refused(RefusalReason.RanThrough, where),
            ExtrusionAndLenJudgement.LengthMismatch => refused(RefusalReason.LengthMismatch, where, guide),
            _ => accepted(stroke, takenShort),
        };
    }

    StrokeVerdict accepted(StrokePathChecker stroke, bool taken_short)
    {
        if (taken_short) stroke.TakeAsReachingGoal();
        return StrokeVerdict.Accepted(currentKakuIndex);
    }

    StrokeVerdict refused(RefusalReason reason, Vector2 where, (Vector2, Vector2)? guide = null) => StrokeVerdict.Refused(reason, where, currentKakuIndex, guide);

    /// <summary>Whether the pen path of the current entry turned back where its line does not: a scribble.</summary>
    public bool DoesPathTurnBackOnCurrentStroke(IReadOnlyList<Vector2> pen) => current?.TurnsBack(pen) ?? false;

    /// <summary>
    /// A later entry whose start is strictly nearer to pos than the current one's, the nearest of
    /// them; -1 when there is none. Asked before the letter is moved to the pen.
    /// </summary>
    public int GetLaterStrokeStartingNearer(Vector2 pos)
    {
        if (current is not { } stroke) return -1;
        float best = (stroke.GetStartPos(true) - pos).Length();
        int nearest = -1;
        for (int i = currentStrokeIndex + 1; i < strokePathCheckers.Count; i++)
        {
            float d = (strokePathCheckers[i].GetStartPos(true) - pos).Length();
            if (d < best) { best = d; nearest = i; }
        }
        return nearest;
    }

    /// <summary>
    /// Whether the pen path lies on entry stroke_index, and at most half as far from it as from the current entry, both as
    /// they were placed before the touch, against the pen where it really was (undo takes back
    /// the move of the letter to the pen and the pull of the touch towards the start): the player
    /// wrote that stroke, out of order.
    /// </summary>
    public bool DoesPathMatchLaterStrokeBetter(int stroke_index, IReadOnlyList<Vector2> pen, Vector2 undo)
    {
        if (current is not { } stroke || stroke_index <= currentStrokeIndex || stroke_index >= strokePathCheckers.Count) return false;
        float later = strokePathCheckers[stroke_index].ShapeDistance(pen, undo);
        return later < outOfOrderMatchRatio * frameWidth && later < 0.5f * stroke.ShapeDistance(pen, undo);
    }

    public bool IsOutOfAcceptablePath(Vector2 mouse_pos, out bool is_too_long)
    {
        is_too_long = false;
        return current?.IsOutOfPath(mouse_pos, out is_too_long) ?? false;
    }

    public bool IsRoundTurnSupressed() => current?.IsRoundTurnSuppressed() ?? false;
    public float GetCurrentStrokeHeadAngle() => current?.GetHeadAngle() ?? 0;
    public float GetCurrentStrokeAverageAngle() => current?.GetAverageAngle() ?? 0;
    public float GetCurrentStrokeTailAngle() => current?.GetAverageTailAngle() ?? 0;
    public float GetNextStrokeAverageAngle() => nextStroke?.GetAverageAngle() ?? 0;
    public float GetNextStrokeDirectionWithin(float length) => nextStroke?.GetDirectionWithin(length) ?? 0;
    public Vector2 GetCurrentStartPos() => current?.GetStartPos(true) ?? Vector2.Zero;
    public Vector2 GetCurrentEndPos() => current?.GetEndPos(true) ?? Vector2.Zero;
    public Vector2 GetRelocationOffsetForStartOfStroke(Vector2 start_pos) => current?.GetRelocationOffsetForStartOfStroke(start_pos) ?? Vector2.Zero;

    public bool IsEndOfStrokeChainHane(out Vector2 end_pos)
    {
        end_pos = Vector2.Zero;
        if (current == null || !current.IsEndOfStrokeChainHane(out var end)) return false;
        end_pos = end;
        return true;
    }

    public void ShowCorrectHeadPos() => current?.ShowHeadPos(false, false);
    public void ShowCorrectHeadPosAndStroke() => current?.ShowHeadPos(true, false);
    public void ShowCorrectEndPos() => current?.ShowEndPos();

    public void ShowCorrectStroke(Action? on_stroke_shown_handler)
    {
        if (current is not { } stroke) return;
        stroke.OnStrokeShownHandler = on_stroke_shown_handler;
        stroke.ShowStrokeTrace();
    }

    // Start of a touch.

    public bool IsStartPosCloseEnough(Vector2 mouse_pos) =>
        (GetCurrentStartPos() - mouse_pos).Length() < frameWidth * startPosThresholdRatio;

    /// <summary>Another entry's start strictly nearer than the current one's: the player is writing the strokes out of order.</summary>
    public bool IsAnyOtherStartPosCloser(Vector2 pos) => GetKakuStartingNearer(pos) >= 0;

    /// <summary>The counted stroke (from 0) of the entry whose start is nearest pos, when it is strictly nearer than the current one's; -1 otherwise.</summary>
    public int GetKakuStartingNearer(Vector2 pos)
    {
        if (current is not { } stroke) return -1;
        float best = (stroke.GetStartPos(true) - pos).Length();
        int nearest = -1;
        for (int i = 0; i < strokePathCheckers.Count; i++)
        {
            float d = (strokePathCheckers[i].GetStartPos(true) - pos).Length();
            if (i != currentStrokeIndex && d < best) { best = d; nearest = i; }
        }
        return nearest < 0 ? -1 : GetKakuIndexFromStrokeInex(nearest);
    }

    /// <summary>When the pen runs on from the previous entry, the pull that was acting then keeps acting.</summary>
    public Vector2 GetAdjustedMousePos(Vector2 mouse_pos, bool is_continuous_draw)
    {
        if (current is not { } stroke) return mouse_pos;
        if (is_continuous_draw && stroke.Prev != null) mouse_pos += stroke.Prev.LastMouseAdjustOffset;
        return stroke.GetAdjustedMousePos(mouse_pos);
    }

    // Relocation of the whole letter.

    public void ClearRelocationOffset()
    {
        foreach (var stroke in strokePathCheckers) stroke.ClearRelocationOffset();
    }

    public void AddRelocationOffset(Vector2 relocation_offset)
    {
        foreach (var stroke in strokePathCheckers) stroke.AddRelocationOffset(relocation_offset);
    }

    public void BackupRelocationOffset()
    {
        foreach (var stroke in strokePathCheckers) stroke.BackupRelocationOffset();
    }

    public void RestoreRelocationOffset()
    {
        foreach (var stroke in strokePathCheckers) stroke.RestoreRelocationOffset();
    }

    // Whole-letter hints.

    public void ShowAllCorrectStrokes(Action? on_stroke_shown_handler)
    {
        if (strokePathCheckers.Count == 0) return;
        var first = strokePathCheckers[0];
        first.OnStrokeShownHandler = on_stroke_shown_handler;
        first.ShowNextStrokeToo = true;
        first.ShowStrokeTrace();
    }

    public void ShowAllStrokeShape(bool is_permanent)
    {
        if (strokePathCheckers.Count == 0) return;
        isShowingPermanentHint = is_permanent;
        foreach (var stroke in strokePathCheckers) stroke.ShowStrokeShape(is_permanent);
        UpdateHeadPosHint();
    }

    public void UpdateHeadPosHint()
    {
        foreach (var stroke in strokePathCheckers)
        {
            if (stroke == current && isShowingPermanentHint) stroke.ShowHeadPos(false, true);
            else stroke.HideHeadPos();
        }
    }

    public void HideHeadPosHint()
    {
        foreach (var stroke in strokePathCheckers) stroke.HideHeadPos();
    }

    public void HideAllStrokeShape()
    {
        isShowingPermanentHint = false;
        foreach (var stroke in strokePathCheckers) stroke.HideStrokeShape();
    }

    public void ShowCurrentStrokeTrace()
    {
        if (current is not { } stroke) return;
        stroke.OnStrokeShownHandler = null;
        stroke.ShowStrokeTrace();
    }

    // Reference points of strokes and of drawn paths.

    internal Vector2 getRefPosFromStroke(int stroke_index, string head_tail_ref, bool do_apply_dynamic_scale)
    {
        if (stroke_index < 0 || stroke_index >= strokePathCheckers.Count) return Vector2.Zero;
        var stroke = strokePathCheckers[stroke_index];
        return head_tail_ref switch
        {
            "head" => stroke.GetStartPos(do_apply_dynamic_scale),
            "tail" => stroke.GetEndPos(do_apply_dynamic_scale),
            _ => Vector2.Zero,
        };
    }

    internal Vector2 getRefPosFromDrawnPath(int stroke_index, string head_tail_ref)
    {
        if (drawnPath(stroke_index) is not { } path) return Vector2.Zero;
        return head_tail_ref switch
        {
            "head" => path.GetStartPos(),
            "tail" => path.GetEndPos(),
            _ => Vector2.Zero,
        };
    }

    IDrawnStroke? drawnPath(int stroke_index) => stroke_index >= 0 && stroke_index < DrawnPaths.Count ? DrawnPaths[stroke_index] : null;

    // Re-placing after a stroke.

    /// <summary>
    /// The offset that moves the reference letter onto the player's writing, judged by the points the
    /// current entry is aligned to: a coarse then a fine grid search for the least squared distance.
    /// </summary>
    public Vector2 GetRelocationOffsetForEndOfStroke()
    {
        var reference = alignmentReferencePoints();
        var drawn = alignmentDrawnPoints();
        // Without points (or without the drawn paths they need) every candidate would score alike.
        if (reference.Count == 0 || drawn.Count != reference.Count) return Vector2.Zero;
        var coarse = getOffsetWidhMinError(drawn, reference, Vector2.Zero, 2, 0.2f);
        var fine = getOffsetWidhMinError(drawn, reference, coarse, 0.2f, 0.02f);
        return -fine;
    }

    List<Vector2> alignmentReferencePoints()
    {
        var points = new List<Vector2>();
        if (current is not { } stroke) return points;
        foreach (var target in stroke.AlignTo)
        {
            int k = currentStrokeIndex + target.StrokeOffset;
            if (k < 0 || k >= strokePathCheckers.Count) continue;
            var aligned = strokePathCheckers[k];
            if (target.Start) points.Add(aligned.GetStartPos(true));
            if (target.Middle) points.Add(aligned.GetMiddlePos(true));
            if (target.End) points.Add(aligned.GetEndPos(true));
        }
        return points;
    }

    List<Vector2> alignmentDrawnPoints()
    {
        var points = new List<Vector2>();
        if (current is not { } stroke) return points;
        foreach (var target in stroke.AlignTo)
        {
            if (drawnPath(currentStrokeIndex + target.StrokeOffset) is not { } path) continue;
            if (target.Start) points.Add(path.GetStartPos());
            if (target.Middle) points.Add(path.GetMiddlePos());
            if (target.End) points.Add(path.GetEndPos());
        }
        return points;
    }

    /// <summary>Grid search; the steps add up in 32-bit floats and the first of equal scores wins.</summary>
    static Vector2 getOffsetWidhMinError(List<Vector2> drawn_points, List<Vector2> ref_points, Vector2 search_center, float search_width, float search_step)
    {
        float best = 99999;
        var result = Vector2.Zero;
        for (float x = search_center.X - search_width; x < search_center.X + search_width; x += search_step)
        {
            for (float y = search_center.Y - search_width; y < search_center.Y + search_width; y += search_step)
            {
                float score = getDistScore(createPointsWithOffset(drawn_points, new Vector2(x, y)), ref_points);
                if (score < best)
                {
                    best = score;
                    result = new Vector2(x, y);
                }
            }
        }
        return result;
    }

    static List<Vector2> createPointsWithOffset(List<Vector2> input_points, Vector2 offset)
    {
        var points = new List<Vector2>(input_points.Count);
        foreach (var p in input_points) points.Add(p + offset);
        return points;
    }

    static float getDistScore(List<Vector2> points1, List<Vector2> points2)
    {
        float score = 0;
        for (int i = 0; i < points1.Count; i++) score += (points1[i] - points2[i]).LengthSquared();
        return score;
    }

    /// <summary>Rescales the current entry and the entries connected after it; returns the tail displacement of the current one.</summary>
    public Vector2 UpdateDynamicScaleOfCurrentStrokes()
    {
        var v = updateDynamicScale(currentStrokeIndex);
        int i = currentStrokeIndex;
        while (i >= 0 && i < strokePathCheckers.Count && strokePathCheckers[i].IsConnectedToNextStroke())
        {
            i++;
            updateDynamicScale(i);
        }
        return v;
    }

    /// <summary>
    /// Stretches or shrinks an entry, within 0.7 to 1.3, to the span the player drew between its two
    /// length reference points; returns the displacement that brings its tail back to where it was.
    /// </summary>
    Vector2 updateDynamicScale(int stroke_index)
    {
        if (stroke_index < 0 || stroke_index >= strokePathCheckers.Count) return Vector2.Zero;
        var stroke = strokePathCheckers[stroke_index];
        if (!stroke.HasLengthReference()) return Vector2.Zero;
        int s = stroke_index + stroke.LenStartRef!.StrokeOffset;
        int e = stroke_index + stroke.LenEndRef!.StrokeOffset;
        if (s < 0 || s >= stroke_index || e < 0 || e >= stroke_index) return Vector2.Zero;
        var refS = getRefPosFromStroke(s, stroke.LenStartRef.Ref, true);
        var drawnS = getRefPosFromDrawnPath(s, stroke.LenStartRef.Ref);
        var refE = getRefPosFromStroke(e, stroke.LenEndRef.Ref, true);
        var drawnE = getRefPosFromDrawnPath(e, stroke.LenEndRef.Ref);
        var start0 = stroke.GetStartPos(true);
        var end0 = stroke.GetEndPos(true);
        stroke.ClearDynamicScale();
        float refSpan = (refS - refE).Length();
        // A reference span of zero has no proportion to match; the stroke keeps its own length.
        if (refSpan > 0) stroke.ApplyDynamicScale(Math.Clamp((drawnS - drawnE).Length() / refSpan, 0.7f, 1.3f));
        return (stroke.GetStartPos(true) - stroke.GetEndPos(true)) - (start0 - end0);
    }

    /// <summary>Whether the current entry is anchored nearer its tail than its head.</summary>
    public bool IsAlignmentPosCloseToTail()
    {
        var points = alignmentReferencePoints();
        if (points.Count == 0 || current is not { } stroke) return false;
        var sum = Vector2.Zero;
        foreach (var p in points) sum += p;
        var mean = sum / points.Count;
        return (stroke.GetStartPos(true) - mean).Length() > (stroke.GetEndPos(true) - mean).Length();
    }

    // Radical.

    /// <summary>Above the radical: the mean of its stroke ends raised by 72.5 % of its height; zero without a radical.</summary>
    public Vector2 GetBushuTopPos()
    {
        var letter = LetterFrame?.LetterToDraw;
        if (string.IsNullOrEmpty(letter)) return Vector2.Zero;
        var bushu = Bushu ?? BushuManager.Instance;
        if (bushu.GetBushu(letter) is not { } entry) return Vector2.Zero;
        var sum = Vector2.Zero;
        int count = 0;
        float minY = unsetExtreme, maxY = -unsetExtreme;
        for (int i = 0; i < strokePathCheckers.Count; i++)
        {
            if (!bushu.IsKakuPartOfLetterBushuEntry(GetKakuIndexFromStrokeInex(i) + 1, entry)) continue;
            var start = strokePathCheckers[i].GetStartPos(true);
            var end = strokePathCheckers[i].GetEndPos(true);
            sum += start;
            sum += end;
            count++;
            minY = MathF.Min(minY, MathF.Min(start.Y, end.Y));
            maxY = MathF.Max(maxY, MathF.Max(start.Y, end.Y));
        }
        // A radical entry naming none of the letter's strokes has no place.
        if (count == 0) return Vector2.Zero;
        return new Vector2(sum.X / (2 * count), sum.Y / (2 * count) + (maxY - minY) * 0.5f * 1.45f);
    }
}
