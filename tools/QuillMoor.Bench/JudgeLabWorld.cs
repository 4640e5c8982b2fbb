using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Stroke;
using QuillMoor.Ui;

namespace QuillMoor.Bench;

/// <summary>
/// One letter frame in drawing mode with its judge and input driver on services of its own, so
/// letters can be written side by side. Touches go through the frame's own input step, which
/// hands them to the driver's HandleMouseInput after its writing-zone test, as in the game.
/// </summary>
sealed class JudgeLabWorld
{
    public readonly LetterFrame Frame;
    public readonly LabPanel Panel = new();
    public bool LetterDrawn;

    public JudgeLabWorld(string kanji, string difficulty)
    {
        var resources = ResourceLoader.Default;
        var param = new ParamTable();
        var settings = new SettingManager(new MemoryPreferencesStore(), new FixedClock(new DateTime(2026, 4, 1)), resources, param, Language.Jp);
        settings.SetValue("DIFFICULTY", difficulty);
        settings.SetValue("BUSHU_DISPLAY", "BUSHU_DISPLAY_OFF");
        settings.SetValue("EXTRUSION_AND_LEN_CHECK", "EXTRUSION_AND_LEN_CHECK_ON");
        var sounds = new SoundEffectManager(settings, param, resources, new SilentSoundPlayer());
        var pens = new PenManager(settings, resources);
        Frame = new LetterFrame { QuestionPanel = Panel, Settings = settings, Param = param };
        Frame.ConfigurePartsHandler = (checker, drawer) =>
        {
            checker.Resources = resources;
            drawer.Settings = settings;
            drawer.Sounds = sounds;
            drawer.Pens = pens;
            drawer.Param = param;
        };
        Frame.Setup(new Vector2(0, 0.4f), 0.1f, false);
        Frame.SetLetter(kanji);
        Frame.PathDrawer!.OnLetterDrawnHandler = () => LetterDrawn = true;
        Frame.PathDrawer.StrokeJudged += verdicts.Add;
        Frame.LocalPosition = Frame.DrawingModePosition;
        Frame.SetScale(1);
        Frame.LetterPathChecker!.SetLetter(kanji);
        Frame.EnableDrawing();
    }

    public PathDrawer Drawer => Frame.PathDrawer!;
    public LetterPathChecker Checker => Frame.LetterPathChecker!;
    public bool Loaded => Checker.StrokePathCheckers.Count > 0;
    public Vector2 Center => new(Frame.DrawingModePosition.X, Frame.DrawingModePosition.Y);
    public float Width => Frame.FrameWidth;

    /// <summary>Counted strokes of the letter: the first entry of each.</summary>
    public List<int> KakuFirstEntries()
    {
        var firsts = new List<int>();
        var strokes = Checker.StrokePathCheckers;
        for (int i = 0; i < strokes.Count; i++)
            if (i == 0 || !strokes[i - 1].IsConnectedToNextStroke()) firsts.Add(i);
        return firsts;
    }

    /// <summary>Whether the letter has moved past the counted stroke that began at entry first_entry.</summary>
    public bool IsPast(int first_entry) => LetterDrawn || Checker.GetCurrentStrokeInex() > first_entry;

    /// <summary>
    /// One touch: pressed through the points, one per frame, released on the last. Says what the judge did, from its
    /// verdicts: the reason of the first refusal (with the shape figures when the path was unlike the stroke).
    /// </summary>
    public Touch Write(IReadOnlyList<Vector2> points)
    {
        string entryName() => Checker.StrokePathCheckers[Math.Min(Checker.GetCurrentStrokeInex(), Checker.StrokePathCheckers.Count - 1)].StrokePathName;
        string failedAt = entryName();
        int missesBefore = Drawer.MissedScore;
        int entryBefore = Checker.GetCurrentStrokeInex();
        bool wasDrawn = LetterDrawn;
        verdicts.Clear();
        string why = "", shape = "";
        for (int i = 0; i < points.Count; i++)
        {
            bool wasDrawing = Drawer.IsDrawing;
            if (wasDrawing) failedAt = entryName();
            if (why == "" && !Frame.IsInDraggableZone(points[i]) && wasDrawing) why = "left the writing zone";
            Frame.HandleInput(true, points[i]);
        }
        if (Drawer.IsDrawing)
        {
            failedAt = entryName();
            shape = shapeFigures();
        }
        Frame.HandleInput(false, points[^1]);
        bool advanced = (LetterDrawn && !wasDrawn) || Checker.GetCurrentStrokeInex() > entryBefore;
        bool accepted = advanced && Drawer.MissedScore == missesBefore;
        if (accepted) return new Touch(true, "", failedAt);
        var refusal = verdicts.FirstOrDefault(v => v.Kind == StrokeVerdictKind.Refused);
        if (why == "" && refusal.Kind == StrokeVerdictKind.Refused)
            why = refusal.Reason + (refusal.Reason is RefusalReason.WrongShape or RefusalReason.WrongDirection or RefusalReason.TooLong ? " " + shape : "");
        return new Touch(false, why == "" ? "refused" : why, failedAt);
    }

    readonly List<StrokeVerdict> verdicts = new();

    string shapeFigures()
    {
        var stroke = Checker.StrokePathCheckers[Checker.GetCurrentStrokeInex()];
        var line = Enumerable.Range(0, stroke.GetNumPathCenter()).Select(i => stroke.GetPathCenter(i, true) + stroke.RelocationOffset).ToList();
        var pen = Drawer.MousePosLog;
        if (pen.Count < 2) return "";
        return $"(mean {stroke.ShapeDistance(pen, Vector2.Zero) / Width:F3}, end {PathShape.EndDistance(pen, line) / Width:F3}, reach {PathShape.Extent(pen) / Width:F2} of {PathShape.Extent(line) / Width:F2}, turn {PathShape.DirectionDifference(pen, line, PathShape.ArcLength(line)):F0})";
    }

    /// <summary>The counted stroke expected next, along its reference as placed now, in small steps.</summary>
    public Touch WriteReference() => Write(ReferenceTouches.Walk(ReferenceTouches.NextKakuLine(Checker), 0.02f));
}

/// <summary>What the judge did with a touch; FailedAt names the entry being written when it went wrong.</summary>
readonly record struct Touch(bool Accepted, string Why, string FailedAt = "");

/// <summary>A question panel that only keeps the hint keys it was asked to show.</summary>
sealed class LabPanel : IQuestionPanel
{
    public readonly List<string> HintKeys = new();
    public float RelativeSizeOfbuttonsOnFrame => 0;
    public bool IsPenButtonShowing => false;
    public bool IsRewardImageEnabled { get; set; } = true;
    public void ShowHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type) => HintKeys.Add(message_key);
    public void ShowHintSuggestion() { }
    public void DisableButtonsOnLetterFrame() { }
    public void EnableButtonsOnLetterFrame() { }
    public float getUpperContentsHeightRatio() => 0.3f;
    public void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y) { }
}
