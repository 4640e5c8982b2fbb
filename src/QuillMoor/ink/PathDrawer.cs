using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// The stroke input driver of one letter frame: turns the pointer positions the frame reports each
/// frame into judged strokes. A touch near the expected start begins a stroke; each motion is fed
/// to the current stroke's gates and grows its ink; turning a corner into a connected stroke flows
/// on within the same touch; leaving the path aborts; the release accepts (next stroke) or rejects
/// (erase, miss). Each verdict is told through <see cref="StrokeJudged"/> and shown by its
/// <see cref="StrokeVerdictPresenter"/> (flash, sounds, traced demonstration, hints). The last
/// accepted stroke records the letter's weak score and tells the question panel.
/// </summary>
public sealed class PathDrawer : SceneObject
{
    public const string DUMMY_PATH_NAME = "DrawnPath_Dummy";
    /// <summary>Logged with the count at each miss, so a session's log shows where a letter went wrong.</summary>
    public const string MissMessage = "Misses in this letter: ";
    /// <summary>Logged with the number of the counted stroke each time one is taken.</summary>
    public const string StrokeTakenMessage = "Stroke taken: ";
    const float sharpTurnAngleThreshold = 60;
    const float roundTurnAngleThreshold = 45;
    const float mouseMotionThreshold = 0.05f;
    /// <summary>
    /// Turns are read on chords of the motion log at least this share of the frame long: over its
    /// 0.05 steps a shaky pointer (about 1 % of the frame) turns at every step.
    /// </summary>
    const float turnChordRatio = 0.025f;
    /// <summary>A turn into the next entry is taken only this share of the frame or nearer to the end of the entry being left.</summary>
    const float turnReachRatio = 0.2f;
    /// <summary>Degrees between the pen's way since the corner and the next entry's own way over as long a run within which the turn is real.</summary>
    const float turnDirectionTolerance = 50;
    /// <summary>A refused touch this share of the frame or nearer to the expected stroke's end is taken as starting it the wrong way.</summary>
    const float wrongWayStartRatio = 0.15f;
    /// <summary>A hook entered only as the pen is lifted is taken when the pen went this share of the frame its way from the corner.</summary>
    const float hookAtReleaseRatio = 0.008f;
    static readonly SKColorF bushuColor = new(0.93333334f, 0.47058824f, 0, 1);

    LetterFrame? letterFrame;
    /// <summary>Called when the whole letter is accepted.</summary>
    public Action? OnLetterDrawnHandler;
    /// <summary>Every verdict of the judge on this frame's touches: taken, refused with its reason, turned into the next entry.</summary>
    public event Action<StrokeVerdict>? StrokeJudged;
    readonly StrokeVerdictPresenter presenter;
    Vector2 startPosAdjustOffset;
    List<Vector2> mousePosLog = new();
    Vector2 prevDrawnPos;
    public LetterPathChecker? LetterPathChecker;
    bool isDrawing;
    bool isTouchReleased = true;
    bool isContinuousDraw;
    bool isShowingCorrectStrokes;
    DrawnPath? activeDrawnPath;
    public List<DrawnPath> DrawnPaths = new();
    float startPosAdjustRatio = 0.5f;
    int missedScore;
    int continuousMissCount;
    bool hasMissedTooMuch;
    public bool HasPerfectlyAnswered;
    int perfectAnswerMissThreshold;
    bool isBushuDisplayEnabled;
    /// <summary>A later entry whose start was nearer the touch than the expected one's, or -1.</summary>
    int laterStrokeAtStart = -1;
    /// <summary>How far the letter was moved to put the expected stroke under the pen when the touch began.</summary>
    Vector2 touchRelocation;
    bool hasTurnedInTouch;
    /// <summary>
    /// How far from its ink the child's pen really was on the last accepted stroke: the pull towards the path keeps
    /// the ink, and the letter placed after it, near the reference, most of all on easy. The order test looks for the
    /// strokes where the child's own writing puts them.
    /// </summary>
    Vector2 writingLag;
    Vector2 touchStartRaw;
    float writtenLengthRatioSum;
    int writtenLengthCount;
    /// <summary>Index in the motion log where a turn into the next entry was seen in the current entry's goal zone, waiting to be confirmed.</summary>
    int? turnVertex;
    public PathDrawer? NextPathDrawer;

    public PathDrawer() : base("PathDrawer") => presenter = new StrokeVerdictPresenter(this);

    // The services the driver reads and tells; the scene's singletons unless a test gives its own.
    public SettingManager Settings { get => settings ?? SettingManager.Instance; set => settings = value; }
    public SoundEffectManager Sounds { get => sounds ?? SoundEffectManager.Instance; set => sounds = value; }
    public BushuManager Bushu { get => bushu ?? BushuManager.Instance; set => bushu = value; }
    public ParamTable Param { get => param ?? ParamTable.Instance; set => param = value; }
    public PenManager Pens { get => pens ?? PenManager.Instance; set => pens = value; }
    SettingManager? settings;
    SoundEffectManager? sounds;
    BushuManager? bushu;
    ParamTable? param;
    PenManager? pens;

    public int MissedScore => missedScore;
    public int ContinuousMissCount => continuousMissCount;
    public bool HasMissedTooMuch => hasMissedTooMuch;
    public bool IsDrawing => isDrawing;
    public float StartPosAdjustRatio => startPosAdjustRatio;
    public int PerfectAnswerMissThreshold => perfectAnswerMissThreshold;
    public bool IsBushuDisplayEnabled => isBushuDisplayEnabled;
    public IReadOnlyList<Vector2> MousePosLog => mousePosLog;
    public Vector2 PrevDrawnPos => prevDrawnPos;
    public Vector2 StartPosAdjustOffset => startPosAdjustOffset;

    IQuestionPanel? panel => letterFrame?.QuestionPanel;
    internal LetterFrame? Frame => letterFrame;

    public void Setup(LetterFrame letter_frame)
    {
        DrawnPaths = new List<DrawnPath>();
        mousePosLog = new List<Vector2>();
        if (LetterPathChecker != null) LetterPathChecker.DrawnPaths = DrawnPaths;
        letterFrame = letter_frame;
        setupSettingParams();
    }

    void setupSettingParams()
    {
        switch (Settings.GetValue("DIFFICULTY"))
        {
            case "DIFFICULTY_HARD": setDifficulty(0, 0.5f, JudgeStrictness.Hard); break;
            case "DIFFICULTY_MEDIUM": setDifficulty(2, 0.67f, JudgeStrictness.Medium); break;
            case "DIFFICULTY_EASY": setDifficulty(4, 0.8f, JudgeStrictness.Easy); break;
        }
        switch (Settings.GetValue("EXTRUSION_AND_LEN_CHECK"))
        {
            case "EXTRUSION_AND_LEN_CHECK_ON": if (LetterPathChecker != null) LetterPathChecker.IsExtrusionAndLenCheckEnabled = true; break;
            case "EXTRUSION_AND_LEN_CHECK_OFF": if (LetterPathChecker != null) LetterPathChecker.IsExtrusionAndLenCheckEnabled = false; break;
        }
        switch (Settings.GetValue("BUSHU_DISPLAY"))
        {
            case "BUSHU_DISPLAY_ON": isBushuDisplayEnabled = true; break;
            case "BUSHU_DISPLAY_OFF": isBushuDisplayEnabled = false; break;
        }
    }

    void setDifficulty(int miss_threshold, float adjust_ratio, JudgeStrictness strictness)
    {
        perfectAnswerMissThreshold = miss_threshold;
        startPosAdjustRatio = adjust_ratio;
        LetterPathChecker?.SetPosAdjustRatio(adjust_ratio);
        if (LetterPathChecker != null) LetterPathChecker.Strictness = strictness;
    }

    public void SetNextPathDrawer(PathDrawer? next_path_drawer) => NextPathDrawer = next_path_drawer;

    public int GetNumDrawnPaths() => DrawnPaths.Count;

    // The input state machine, once per frame.

    public void HandleMouseInput(Vector2 raw_mouse_pos, bool is_mouse_down, bool is_mouse_up)
    {
        if (LetterPathChecker is not { } checker || letterFrame == null) return;
        if (Param.IsAutoMode && !isShowingCorrectStrokes)
        {
            isShowingCorrectStrokes = true;
            checker.ShowAllCorrectStrokes(OnLetterDrawnHandler);
        }
        if (is_mouse_down && !isDrawing)
        {
            if (isTouchReleased && letterFrame.IsDrawingEnabled)
            {
                onDrawBegan(checker, raw_mouse_pos);
                isTouchReleased = false;
            }
        }
        else if (is_mouse_up)
        {
            if (isDrawing)
            {
                followReleasePoint(checker, raw_mouse_pos);
                onDrawEnded(checker);
            }
            isTouchReleased = true;
        }
        else if (isDrawing) onDrawContinued(checker, raw_mouse_pos);
    }

    /// <summary>
    /// Drawing was stopped mid-stroke (a dialog came up): the stroke is dropped unjudged, the frame's
    /// buttons work again, and the next stroke needs a fresh touch rather than continuing this one.
    /// </summary>
    public void CancelCurrentStroke()
    {
        if (!isDrawing) return;
        ResetCurrentDraw();
        setIsDrawing(false);
        isTouchReleased = false;
    }

    void setIsDrawing(bool is_drawing)
    {
        isDrawing = is_drawing;
        if (is_drawing) panel?.DisableButtonsOnLetterFrame();
        else panel?.EnableButtonsOnLetterFrame();
    }

    void onDrawBegan(LetterPathChecker checker, Vector2 raw)
    {
        if (checker.HasFinishedAllStrokes()) return;
        startPosAdjustOffset = startPosAdjustRatio * (checker.GetCurrentStartPos() - raw);
        var pos = raw + startPosAdjustOffset;
        if (checker.IsStartPosCloseEnough(pos))
        {
            addDrawnPath(checker, false);
            setIsDrawing(true);
            checker.BackupRelocationOffset();
            touchStartRaw = raw;
            laterStrokeAtStart = checker.GetLaterStrokeStartingNearer(raw - writingLag);
            touchRelocation = checker.GetRelocationOffsetForStartOfStroke(pos);
            hasTurnedInTouch = false;
            turnVertex = null;
            checker.AddRelocationOffset(touchRelocation);
            prevDrawnPos = pos;
            mousePosLog.Clear();
            mousePosLog.Add(pos);
            return;
        }
        // A touch down at the stroke's far end starts it the wrong way round.
        bool atEnd = Vector2.Distance(raw, checker.GetCurrentEndPos()) < wrongWayStartRatio * (letterFrame?.FrameWidth ?? 0);
        IncrementMissedScore();
        tell(StrokeVerdict.Refused(atEnd ? RefusalReason.WrongDirection : RefusalReason.WrongStart, checker.GetCurrentStartPos(), checker.GetCurrentKakuIndex())
            with { WrittenInstead = checker.GetKakuStartingNearer(pos), AtTouchDown = true });
    }

    void onDrawContinued(LetterPathChecker checker, Vector2 raw)
    {
        var p = raw + startPosAdjustOffset;
        if (mousePosLog.Count > 0 && Vector2.Distance(p, mousePosLog[^1]) < mouseMotionThreshold) return;
        mousePosLog.Add(p);
        var q = checker.GetAdjustedMousePos(p, isContinuousDraw);

        if (isTurnIntoNextEntry(checker, out var vertex))
        {
            // A later stroke that starts and runs as the expected one does (the twists of 糸) parts from it only after the
            // turn: the order is judged before the touch moves on.
            if (isWrittenOutOfOrder(checker))
            {
                refuseDrawn(checker, RefusalReason.WrongOrder, at_start: true);
                setIsDrawing(false);
                return;
            }
            // The turn is seen a chord after the corner: the new entry starts at the corner, pulled as the pen is now.
            turnIntoNextEntry(checker, vertex, vertex + (q - p));
            mousePosLog.Add(p);
            return;
        }

        if (checker.IsOutOfAcceptablePath(p, out bool too_long))
        {
            if (isWrittenOutOfOrder(checker)) refuseDrawn(checker, RefusalReason.WrongOrder, at_start: true);
            // Running on past the end of a chain's last stroke is no miss: the child is shown where it ends.
            else refuseDrawn(checker, !too_long || checker.IsNextStrokeConnected() ? RefusalReason.OffThePath : RefusalReason.RanPastTheEnd, at_start: false);
            setIsDrawing(false);
            isContinuousDraw = false;
            return;
        }

        crossGates(checker, q);
    }

    /// <summary>The pen turned at vertex into the next entry, which starts at corner (the vertex pulled as the pen is); the log starts anew there.</summary>
    void turnIntoNextEntry(LetterPathChecker checker, Vector2 vertex, Vector2 corner)
    {
        hasTurnedInTouch = true;
        turnVertex = null;
        // An entry that may, but need not, run on is a counted stroke of its own.
        if (!checker.IsNextStrokeConnected()) onCorrectStrokeDrawn(checker);
        mousePosLog.Clear();
        mousePosLog.Add(vertex);
        activeDrawnPath?.StopHaraiParticle();
        checker.ProceedToNextStroke();
        addDrawnPath(checker, checker.IsPrevStrokeConnected());
        isContinuousDraw = true;
        checker.AddRelocationOffset(checker.GetRelocationOffsetForStartOfStroke(corner));
        tell(StrokeVerdict.Turned(checker.GetCurrentKakuIndex(), corner));
    }

    /// <summary>
    /// A short or round hook that the pen made only as it was lifted was never seen as a turn: when
    /// the entry before it reached its goal and was followed up to the corner (where the pen went
    /// farthest that entry's way), and the pen then went the hook's way, the touch turns into the
    /// hook there and the rest of the pen path is written on it.
    /// </summary>
    void enterHookAtRelease(LetterPathChecker checker)
    {
        float F = letterFrame?.FrameWidth ?? 0;
        if (!checker.IsNextStrokeHane() || !checker.HasReachedGoalZoneOfCurrentStroke() || mousePosLog.Count < 3 || F <= 0) return;
        float a = checker.GetCurrentStrokeTailAngle() * PathGate.DegToRad;
        var way = new Vector2(MathF.Cos(a), MathF.Sin(a));
        int corner = 0;
        for (int i = 1; i < mousePosLog.Count; i++)
            if (Vector2.Dot(mousePosLog[i] - mousePosLog[corner], way) > 0) corner = i;
        var hook = mousePosLog[^1] - mousePosLog[corner];
        if (corner == 0 || hook.Length() < hookAtReleaseRatio * F
            || wrapAngle(MathF.Abs(angleOf(hook) - checker.GetNextStrokeDirectionWithin(hook.Length()))) > turnDirectionTolerance
            || Vector2.Distance(mousePosLog[corner], checker.GetCurrentEndPos()) > turnReachRatio * F
            || !checker.DoesPathFollowCurrentStroke(mousePosLog.Take(corner + 1).ToList()))
            return;
        var rest = mousePosLog.Skip(corner + 1).ToList();
        var vertex = mousePosLog[corner];
        turnIntoNextEntry(checker, vertex, vertex + checker.StrokePathCheckers[checker.GetCurrentStrokeInex()].LastMouseAdjustOffset);
        foreach (var p in rest)
        {
            mousePosLog.Add(p);
            crossGates(checker, checker.GetAdjustedMousePos(p, isContinuousDraw));
        }
    }

    /// <summary>Passes every gate the motion to q crosses, growing the ink.</summary>
    void crossGates(LetterPathChecker checker, Vector2 q)
    {
        bool crossed = false;
        while (checker.CheckGateIntersection(prevDrawnPos, q, out var intersection, out var reference_pos, out var pen_width, out var is_extended))
        {
            crossed = true;
            setIsDrawing(true);
            activeDrawnPath?.AddPoint(intersection, reference_pos, pen_width, is_extended);
            if (checker.IsInSweetSpotOfHane()) activeDrawnPath?.AddHaneParticle();
            if (checker.IsInSweetSpotOfHarai()) activeDrawnPath?.StartHaraiParticle();
        }
        // Without a crossing the next motion is tested from the older point, so slow motion still crosses gates.
        if (crossed) prevDrawnPos = q;
    }

    /// <summary>
    /// The pen is lifted where it is now: the last bit of a slow stroke, too short to be logged as a
    /// motion, still crosses its gates. A release off the path (out of the frame's zone) adds nothing.
    /// </summary>
    void followReleasePoint(LetterPathChecker checker, Vector2 raw)
    {
        var p = raw + startPosAdjustOffset;
        if (checker.IsOutOfAcceptablePath(p, out _)) return;
        if (mousePosLog.Count == 0 || mousePosLog[^1] != p) mousePosLog.Add(p);
        crossGates(checker, checker.GetAdjustedMousePos(p, isContinuousDraw));
    }

    void onDrawEnded(LetterPathChecker checker)
    {
        setIsDrawing(false);
        isContinuousDraw = false;
        activeDrawnPath?.StopHaraiParticle();
        if (isWrittenOutOfOrder(checker))
        {
            refuseDrawn(checker, RefusalReason.WrongOrder, at_start: true);
            return;
        }
        enterHookAtRelease(checker);
        var verdict = checker.JudgeRelease(mousePosLog);
        if (!verdict.IsAccepted)
        {
            refuseDrawn(verdict);
            return;
        }
        recordWritingLag();
        recordWritingScale(checker);
        extendStrokeIfNeeded(checker);
        onCorrectStrokeDrawn(checker);
        if (checker.HasFinishedAllStrokes())
        {
            checker.HideHeadPosHint();
            onLetterDrawn();
            return;
        }
        if (checker.IsNextStrokeSkippable())
        {
            duplicateLastDrawnPath();
            checker.ProceedToNextStroke();
        }
        checker.ProceedToNextStroke();
        checker.UpdateHeadPosHint();
        checker.ClearRelocationOffset();
        var v = checker.GetRelocationOffsetForEndOfStroke();
        var d = checker.UpdateDynamicScaleOfCurrentStrokes();
        checker.AddRelocationOffset(checker.IsAlignmentPosCloseToTail() ? v + d : v);
    }

    /// <summary>The touch began nearer a later stroke and the pen wrote that one: the order is wrong, whatever the gates say.</summary>
    bool isWrittenOutOfOrder(LetterPathChecker checker) =>
        !hasTurnedInTouch && laterStrokeAtStart >= 0
        && checker.DoesPathMatchLaterStrokeBetter(laterStrokeAtStart, mousePosLog, startPosAdjustOffset - touchRelocation + writingLag);

    /// <summary>The child's pen against the ink of the counted stroke just accepted, at its two ends.</summary>
    /// <summary>
    /// A child who writes the letter smaller, or keeps stopping short, does so on every stroke: the mean
    /// of the single strokes' lengths against their reference's so far, within 0.7 to 1, moves the
    /// goals of the strokes to come.
    /// </summary>
    void recordWritingScale(LetterPathChecker checker)
    {
        if (DrawnPaths.Count == 0 || DrawnPaths[^1].IsConnectedToPrevPath || mousePosLog.Count < 2) return;
        var stroke = checker.StrokePathCheckers[checker.GetCurrentStrokeInex()];
        float reference = Vector2.Distance(stroke.GetStartPos(true), stroke.GetEndPos(true));
        if (reference <= 0) return;
        writtenLengthRatioSum += Vector2.Distance(mousePosLog[0], mousePosLog[^1]) / reference;
        writtenLengthCount++;
        checker.SetWritingScale(Math.Clamp(writtenLengthRatioSum / writtenLengthCount, 0.7f, 1f));
    }

    void recordWritingLag()
    {
        if (DrawnPaths.Count == 0) return;
        int first = DrawnPaths.Count - 1;
        while (first > 0 && DrawnPaths[first].IsConnectedToPrevPath) first--;
        var head = DrawnPaths[first];
        var tail = DrawnPaths[^1];
        if (head.GetNumPoints() == 0 || tail.GetNumPoints() == 0 || mousePosLog.Count == 0) return;
        var rawEnd = mousePosLog[^1] - startPosAdjustOffset;
        writingLag = ((touchStartRaw - head.GetStartPos()) + (rawEnd - tail.GetEndPos())) / 2;
    }

    /// <summary>A touch refused while or after it drew: its ink goes and the letter goes back to where it was when the touch began.</summary>
    void refuseDrawn(StrokeVerdict verdict)
    {
        if (verdict.IsMiss) IncrementMissedScore();
        ResetCurrentDraw();
        tell(verdict);
    }

    /// <summary>As above, the verdict pointing at the start or end of the expected stroke where the letter is put back.</summary>
    void refuseDrawn(LetterPathChecker checker, RefusalReason reason, bool at_start)
    {
        var verdict = StrokeVerdict.Refused(reason, Vector2.Zero, checker.GetCurrentKakuIndex()) with
        {
            WrittenInstead = reason == RefusalReason.WrongOrder ? checker.GetKakuIndexFromStrokeInex(laterStrokeAtStart) : -1,
        };
        if (verdict.IsMiss) IncrementMissedScore();
        ResetCurrentDraw();
        tell(verdict with { Where = at_start ? checker.GetCurrentStartPos() : checker.GetCurrentEndPos() });
    }

    void tell(StrokeVerdict verdict)
    {
        presenter.Present(verdict);
        StrokeJudged?.Invoke(verdict);
        if (verdict.IsMiss && continuousMissCount >= StrokeGivenAfterMisses) Schedule(giveStrokeCall, giveStrokeSeconds, giveCurrentStroke);
    }

    /// <summary>Refusals in a row on one stroke after which it is written for the child: no stroke may stop a course.</summary>
    public const int StrokeGivenAfterMisses = 5;
    public const string StrokeGivenMessage = "Stroke written for the player after misses: ";
    const string giveStrokeCall = "GiveStroke";
    /// <summary>Long enough to watch the traced stroke of the last refusal first.</summary>
    const float giveStrokeSeconds = 1.2f;

    /// <summary>Writes the expected stroke along its reference, as the pen would, unless the child has begun writing again.</summary>
    void giveCurrentStroke()
    {
        if (isDrawing || LetterPathChecker is not { } checker || checker.HasFinishedAllStrokes() || letterFrame is not { IsDrawingEnabled: true }) return;
        if (continuousMissCount < StrokeGivenAfterMisses) return;
        var line = ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(checker), 0.06f);
        if (line.Count < 2) return;
        Log.Info(StrokeGivenMessage + (checker.GetCurrentKakuIndex() + 1));
        isTouchReleased = true;
        foreach (var point in line) HandleMouseInput(point, true, false);
        HandleMouseInput(line[^1], false, true);
    }

    internal void ShowHint(string message_key, Vector2 position, HintMessage.FrameType type)
    {
        if (letterFrame == null) return;
        panel?.ShowHintMessage(message_key, letterFrame.ConvertToScreenRelativePos(position), type);
    }

    // Turn tests on the logged positions.

    static float angleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    /// <summary>
    /// Whether the pen has turned the corner into the next entry: a turn on chords of the log, with
    /// the current entry's goal reached, the corner near its end and its line followed.
    /// </summary>
    bool isTurnIntoNextEntry(LetterPathChecker checker, out Vector2 vertex)
    {
        vertex = Vector2.Zero;
        if (!checker.IsNextStrokeConnected() && !checker.CanNextStrokeBeConnected()) return false;
        float chord = turnChordRatio * (letterFrame?.FrameWidth ?? 0);
        bool sensitive = checker.IsNextStrokeHane();
        bool optional = checker.CanNextStrokeBeConnected();
        int at = -1;
        bool turned = (!optional && isSharpTurn(chord, out at))
            || (isRoundTurn(sensitive, chord, out at) && !optional && !checker.IsRoundTurnSupressed())
            || isNextStrokeAngleCloser(checker, optional, chord, out at);
        if (!checker.HasReachedGoalZoneOfCurrentStroke()) return false;
        // A turn seen in the goal zone stands until the pen has gone the next entry's way from where it was seen, and has
        // left the corner. The corner is where, since the turn was seen, the pen came nearest to the end of the entry it
        // leaves (a hook is too short for that, its corner is where the turn was seen): a shaky pen sees turns early, and
        // while it is still coming nearer the corner it has not turned yet.
        if (turned) turnVertex = at;
        if (turnVertex is not { } seen) return false;
        var end = checker.GetCurrentEndPos();
        int corner = seen;
        for (int i = seen + 1; i < mousePosLog.Count && !sensitive; i++)
            if (Vector2.DistanceSquared(mousePosLog[i], end) < Vector2.DistanceSquared(mousePosLog[corner], end)) corner = i;
        var since = mousePosLog[^1] - mousePosLog[seen];
        if (since.Length() < chord || Vector2.Distance(mousePosLog[^1], mousePosLog[corner]) < 0.5f * chord
            || wrapAngle(MathF.Abs(angleOf(since) - checker.GetNextStrokeDirectionWithin(since.Length()))) > turnDirectionTolerance)
            return false;
        vertex = mousePosLog[corner];
        return Vector2.Distance(vertex, end) <= turnReachRatio * (letterFrame?.FrameWidth ?? 0)
            && checker.DoesPathFollowCurrentStroke(mousePosLog);
    }

    /// <summary>The latest logged position at least length before the one at index from; false when the log is shorter.</summary>
    bool pointBack(int from, float length, out int index)
    {
        for (index = from - 1; index >= 0; index--)
            if (Vector2.Distance(mousePosLog[index], mousePosLog[from]) >= length) return true;
        return false;
    }

    bool isSharpTurn(float chord, out int b)
    {
        int n = mousePosLog.Count;
        if (!pointBack(n - 1, chord, out b) || !pointBack(b, chord, out int a)) return false;
        var recent = mousePosLog[n - 1] - mousePosLog[b];
        var before = mousePosLog[b] - mousePosLog[a];
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(recent, before) / (recent.Length() * before.Length()), -1f, 1f)) * (180f / MathF.PI);
        return angle > sharpTurnAngleThreshold;
    }

    bool isRoundTurn(bool is_sensitive_mode, float chord, out int k)
    {
        float recentLength = (is_sensitive_mode ? 1 : 1.5f) * chord, beforeLength = (is_sensitive_mode ? 2 : 2.5f) * chord;
        int n = mousePosLog.Count;
        if (!pointBack(n - 1, recentLength, out k) || !pointBack(k, beforeLength, out int m)) return false;
        float recent = angleOf(mousePosLog[n - 1] - mousePosLog[k]);
        float before = angleOf(mousePosLog[k] - mousePosLog[m]);
        return MathF.Abs(recent - before) > roundTurnAngleThreshold;
    }

    bool isNextStrokeAngleCloser(LetterPathChecker checker, bool is_non_sensitive_turn_detection, float chord, out int k)
    {
        k = -1;
        int n = mousePosLog.Count;
        float length = (is_non_sensitive_turn_detection ? 3 : 1) * chord;
        if (!checker.DoesNextStrokeExist() || !pointBack(n - 1, length, out k) || !pointBack(k, chord, out _)) return false;
        float u = angleOf(mousePosLog[n - 1] - mousePosLog[k]);
        float dCur = wrapAngle(MathF.Abs(checker.GetCurrentStrokeAverageAngle() - u));
        float dNext = wrapAngle(MathF.Abs(checker.GetNextStrokeAverageAngle() - u));
        return dNext < dCur && dNext < 40;
    }

    static float wrapAngle(float d) => d > 180 ? 360 - d : d;

    // Ink paths.

    DrawnPath newDrawnPath(string name)
    {
        var path = new DrawnPath(name) { Pens = Pens, FrameRelativeWidth = letterFrame?.FrameRelativeWidth ?? 1 };
        letterFrame?.AttachInk(path);
        return path;
    }

    void addDrawnPath(LetterPathChecker checker, bool is_connected_to_prev)
    {
        var path = newDrawnPath("DrawnPath");
        path.IsConnectedToPrevPath = is_connected_to_prev;
        path.IsHaraiOrHane = checker.IsCurrentStrokeHarai() || checker.IsCurrentStrokeHane();
        // A hook entered by a turn may have no point yet; the new path then starts on its own.
        if (is_connected_to_prev && DrawnPaths.Count > 0 && DrawnPaths[^1].GetNumPoints() > 0)
        {
            var last = DrawnPaths[^1];
            int i = last.GetNumPoints() - 1;
            path.SetLastStrokeEndPoint(last.GetPoint(i), last.GetReferencePoint(i), last.GetPenWidth(i));
        }
        DrawnPaths.Add(path);
        activeDrawnPath = path;
    }

    void duplicateLastDrawnPath()
    {
        var path = newDrawnPath(DUMMY_PATH_NAME);
        if (DrawnPaths.Count > 0) DrawnPaths[^1].copyEndPointsTo(path);
        DrawnPaths.Add(path);
        activeDrawnPath = path;
    }

    void extendStrokeIfNeeded(LetterPathChecker checker)
    {
        if (!checker.IsAutoStrokeExtensionNeeded()) return;
        while (checker.GetNextAutoExtensionPos(out var intersection, out var reference_pos, out var pen_width))
            activeDrawnPath?.AddPoint(intersection, reference_pos, pen_width, false);
    }

    /// <summary>Removes the stroke chain being drawn and puts the letter back where it was when the touch began.</summary>
    public void ResetCurrentDraw()
    {
        if (LetterPathChecker is not { } checker) return;
        while (DrawnPaths.Count > 0)
        {
            var last = DrawnPaths[^1];
            DrawnPaths.RemoveAt(DrawnPaths.Count - 1);
            last.FadeOut();
            checker.ResetGatesInCurrentStroke();
            if (!last.IsConnectedToPrevPath) break;
            checker.GoBackToPrevStroke();
        }
        activeDrawnPath = null;
        checker.RestoreRelocationOffset();
    }

    /// <summary>Erases the whole letter; the misses counted so far stay.</summary>
    public void ResetAllDraw()
    {
        foreach (var path in DrawnPaths) path.FadeOut();
        DrawnPaths.Clear();
        writingLag = Vector2.Zero;
        writtenLengthRatioSum = 0;
        writtenLengthCount = 0;
        LetterPathChecker?.SetWritingScale(1);
        activeDrawnPath = null;
        LetterPathChecker?.ResetAll();
    }

    // Misses and results.

    /// <summary>The misses of an earlier try at the same letter (its frame was set up again), counted again quietly.</summary>
    public void CarryOverMisses(int missed_score)
    {
        missedScore = missed_score;
        hasMissedTooMuch = missedScore > perfectAnswerMissThreshold;
    }

    public void IncrementMissedScore()
    {
        missedScore++;
        Log.Info(MissMessage + missedScore);
        continuousMissCount++;
        if (missedScore > perfectAnswerMissThreshold) hasMissedTooMuch = true;
        if (missedScore > 6 || continuousMissCount >= 3) panel?.ShowHintSuggestion();
    }

    void onCorrectStrokeDrawn(LetterPathChecker checker)
    {
        Log.Info(StrokeTakenMessage + (checker.GetCurrentKakuIndex() + 1));
        tell(StrokeVerdict.Accepted(checker.GetCurrentKakuIndex()));
        if (isBushuDisplayEnabled) showDrawnBushuIfAny(checker);
        continuousMissCount = 0;
    }

    void showDrawnBushuIfAny(LetterPathChecker checker)
    {
        var letter = letterFrame?.LetterToDraw ?? "";
        if (Bushu.GetBushu(letter) is not { } entry) return;
        if (!Bushu.IsKakuTheLastInBushuEntry(checker.GetCurrentKakuIndex() + 1, entry)) return;
        emphasizeDrawnBushu(checker, entry);
        ShowHint(entry.Bushu, checker.GetBushuTopPos(), HintMessage.FrameType.Center);
    }

    void emphasizeDrawnBushu(LetterPathChecker checker, LetterBushuEntry entry)
    {
        Sounds.PlaySoundEffect(SoundEffect.CorrectMiddle);
        for (int i = 0; i < DrawnPaths.Count; i++)
            if (Bushu.IsKakuPartOfLetterBushuEntry(checker.GetKakuIndexFromStrokeInex(i) + 1, entry))
                DrawnPaths[i].BurnEmphasize(bushuColor);
    }

    void onLetterDrawn()
    {
        if (panel != null) panel.IsRewardImageEnabled = !hasMissedTooMuch;
        recordKanjiLetterResult();
        if (OnLetterDrawnHandler != null) OnLetterDrawnHandler();
        else Log.Error("OnLetterEndedHandler is null.");
    }

    void recordKanjiLetterResult()
    {
        Log.Info("missedScore:" + missedScore);
        if (missedScore <= perfectAnswerMissThreshold) HasPerfectlyAnswered = true;
        Settings.SetKanjiWeakScore(letterFrame?.LetterToDraw ?? "", WeakScoreFor(missedScore));
    }

    /// <summary>0 for a clean letter, 1 for one or two misses, 2 for three to five, 3 for six or more.</summary>
    public static int WeakScoreFor(int missed_score) => missed_score switch
    {
        <= 0 => 0,
        <= 2 => 1,
        <= 5 => 2,
        _ => 3,
    };

    // Modes of the frame.

    public void ShiftToMorphingMode(float duration, bool show_letter)
    {
        foreach (var path in DrawnPaths) path.FadeTo(show_letter ? 1 : 0, duration, true);
    }

    public void StartMorphing(float duration, Action? on_morphing_finished_handler)
    {
        if (NextPathDrawer == null) return;
        int count = DrawnPaths.Count;
        for (int i = 0; i < count; i++)
        {
            int index = count - 1 - i;
            if (index >= NextPathDrawer.DrawnPaths.Count) continue;
            DrawnPaths[index].MorphTo(NextPathDrawer.DrawnPaths[index], duration, true, i == 0 ? on_morphing_finished_handler : null);
        }
    }
}
