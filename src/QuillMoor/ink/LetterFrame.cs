using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// The square writing frame of one kanji blank: a dotted guide square with its centre cross on a
/// soft card. It sits small on its blank (plate mode) or large in the writing area (drawing mode);
/// while drawing is enabled it reads the pointer once per frame, keeps touches near its corner
/// buttons and outside its zone from starting ink, and feeds the rest to its input driver. It owns
/// the letter judge and the driver, forwards hint and erase requests, and at the end of a training
/// question hands its ink on to the next frame in a chain of morphs.
/// </summary>
public sealed class LetterFrame : SceneObject, ILetterFrame
{
    const float lineWidth = 1;
    const float minLineWidth = 0.2f;
    const float plateModeOpacity = 0.8f;
    const float drawingModeOpacity = 0.2f;
    const float morphSeconds = 0.5f;
    const float shareGrowSeconds = 0.5f;
    public const string BackgroundName = "FrameBackground";
    public const string BackgroundShadowName = "FrameBackgroundShadow";
    /// <summary>Logged with the letter when the frame has opened and takes ink.</summary>
    public const string ReadyMessage = "Frame takes ink: ";

    /// <summary>The guide dashes' width at drawing-mode size, scaled by the frame's line width.</summary>
    public float DashBaseWidth = 0.03f;
    public Template<LetterPathChecker> LetterPathCheckerTemplate = new(() => new LetterPathChecker());
    public Template<PathDrawer> LetterPathDrawerTemplate = new(() => new PathDrawer());
    public Template<SolidRect> FrameBackgroundTemplate = new(() => new SolidRect("Card")
    {
        Size = Vector2.One, CornerRadius = 0.06f, Color = SKColors.White, Layer = 1,
    });
    SolidRect? frameBackground, frameBackgroundShadow;
    /// <summary>While the frame moves, its ink is drawn as one picture (see <see cref="MotionSnapshot"/>).</summary>
    MotionSnapshot inkSnapshot = null!;
    FrameGuideLines guideLines = null!;
    /// <summary>While the frame moves itself, the guide lines keep the width they had at its start and scale with it.</summary>
    bool isGuideWidthHeld;
    /// <summary>On its way to drawing mode the frame has its judge built ahead, so that arriving costs little.</summary>
    bool isOpening;
    /// <summary>Ink without points of its own (stamps only) is taken to reach this far from the centre, in frame widths.</summary>
    const float inkReach = 0.8f;
    const float wideBottomMargin = 0.04f;
    public LetterPathChecker? LetterPathChecker;
    public PathDrawer? PathDrawer;
    public Action? OnFrameShownHandler;
    public Action? OnFrameStowedHandler;
    public float MaxFrameRelativeWidth = 0.85f;
    public float MaxFrameRelativeHeight = 0.88f;
    public float FrameWidth { get; private set; }
    public Vector2 FrameCenterOffset;
    float screenWidth, screenHeight;
    public float FrameRelativeWidth;
    public float FrameRelativeHeight;
    public Vector2 TopRightCornerPos, TopLeftCornerPos, BottomRightCornerPos, BottomLeftCornerPos, BottomCenterPos;
    public Vector3 PlateModePosition;
    public float PlateModeScale = 1;
    public Vector3 DrawingModePosition { get; private set; }
    public float DrawingModeScale = 1;
    float frameLineOpacity;
    float backgroundOpacity;
    public bool IsTrainingMode;
    public bool IsDrawingEnabled;
    public LetterFrame? NextLetterFrame;
    string letterToDraw = "";
    public bool IsPenOnlyMode;
    public bool IsPenDetected;
    public bool IsContinuousTouchDetected;
    bool prevIsTouchDetected;
    int touchDetectionCount;
    bool isTouchDetected;
    bool isUsingPen;
    Action? onMorphingFinishedHandler;

    public LetterFrame() : base("LetterFrame") { }

    /// <summary>The screen that holds the frame: hint bubbles, corner buttons, the room above.</summary>
    public IQuestionPanel? QuestionPanel { get; set; }
    public SettingManager Settings { get => settings ?? SettingManager.Instance; set => settings = value; }
    public ParamTable Param { get => param ?? ParamTable.Instance; set => param = value; }
    /// <summary>Called on each new judge and driver before they are set up: where tests and screens give their own services.</summary>
    public Action<LetterPathChecker, PathDrawer>? ConfigurePartsHandler;
    SettingManager? settings;
    ParamTable? param;

    public string LetterToDraw { get => letterToDraw; set => letterToDraw = value; }
    public int TouchDetectionCount => touchDetectionCount;
    public bool IsTouchDetected => isTouchDetected;
    public bool IsUsingPen => isUsingPen;
    public float FrameLineOpacity => frameLineOpacity;
    public float BackgroundOpacity => backgroundOpacity;
    public FrameGuideLines GuideLines => guideLines;
    public SolidRect? FrameBackground => frameBackground;
    public SolidRect? FrameBackgroundShadow => frameBackgroundShadow;
    public float ScreenWidth => screenWidth;
    public float ScreenHeight => screenHeight;

    Camera camera => Scene?.Camera ?? defaultCamera;
    static readonly Camera defaultCamera = new();

    // Setting up.

    public void Setup(Vector2 relative_position, float relative_size, bool is_training_mode)
    {
        IsTrainingMode = is_training_mode;
        MaxFrameRelativeWidth = Param.IsTabletLayout() ? 0.6f : 0.85f;
        getScreenSize();
        LocalPosition = GetCenterPos();
        calcFrameSizeAndPosition();
        PlateModePosition = new Vector3(relative_position.X * screenWidth, relative_position.Y * screenHeight, 0);
        PlateModeScale = relative_size * screenWidth / FrameWidth;
        DrawingModePosition = GetCenterPos();
        DrawingModeScale = 1;
        LocalPosition = DrawingModePosition;
        inkSnapshot = AddChild(new MotionSnapshot("InkSnapshot") { Layer = InkLooks.InkLayer });
        guideLines = AddChild(new FrameGuideLines { Layer = 2, Order = 1 });
        guideLines.Build(FrameWidth);
        setupBackground();
        SetLineWidth(1);
        SetPlateMode();

        LetterPathChecker = LetterPathCheckerTemplate.Instantiate(this);
        PathDrawer = LetterPathDrawerTemplate.Instantiate(this);
        // Judge and driver work in the coordinates of the view, which their parent's frame reaches at drawing-mode placement.
        LetterPathChecker.LocalPosition = -DrawingModePosition;
        PathDrawer.LocalPosition = -DrawingModePosition;
        LetterPathChecker.LetterFrame = this;
        LetterPathChecker.Marks = GuidanceMarks.Instance;
        LetterPathChecker.IsDebugDrawEnabled = ParamTable.Instance.IsDebugDrawEnabled;
        PathDrawer.LetterPathChecker = LetterPathChecker;
        ConfigurePartsHandler?.Invoke(LetterPathChecker, PathDrawer);
        PathDrawer.Setup(this);
        IsPenOnlyMode = Settings.IsPenOnlyMode();
    }

    /// <summary>
    /// A written frame resting on its blank after the view changed size: it keeps its ink in its own
    /// units and is placed and scaled over the blank's new place; a later trip to the drawing place
    /// goes where a frame set up now would open.
    /// </summary>
    public void FitStowedToView(Vector2 relative_position, float relative_size)
    {
        float ownWidth = FrameWidth;
        getScreenSize();
        calcFrameSizeAndPosition();
        DrawingModeScale = FrameWidth / ownWidth;
        DrawingModePosition = GetCenterPos();
        FrameWidth = ownWidth;
        PlateModePosition = new Vector3(relative_position.X * screenWidth, relative_position.Y * screenHeight, 0);
        PlateModeScale = relative_size * screenWidth / FrameWidth;
        LocalPosition = PlateModePosition;
        SetScale(PlateModeScale);
    }

    void getScreenSize()
    {
        screenHeight = Camera.ViewHeight;
        screenWidth = camera.ViewWidth;
    }

    void calcFrameSizeAndPosition()
    {
        float u = QuestionPanel?.getUpperContentsHeightRatio() ?? 0;
        // A wide window has nothing under the frame: the frame takes that band but a margin.
        float b = ShellLooks.IsWide(camera) ? wideBottomMargin : Param.BannerBarHeightHigh;
        FrameWidth = MathF.Min(screenWidth * MaxFrameRelativeWidth, (1 - u - b) * screenHeight * MaxFrameRelativeHeight - 0.14f * u);
        FrameRelativeWidth = FrameWidth / screenWidth;
        FrameRelativeHeight = FrameWidth / screenHeight;
        float c = FrameRelativeHeight / 2;
        float y0 = 0.5f - u - 0.14f * u - c;
        FrameCenterOffset = new Vector2(0, screenHeight * y0);
        TopRightCornerPos = new Vector2(FrameRelativeWidth / 2, y0 + c);
        TopLeftCornerPos = new Vector2(-FrameRelativeWidth / 2, y0 + c);
        BottomRightCornerPos = new Vector2(FrameRelativeWidth / 2, y0 - c);
        BottomLeftCornerPos = new Vector2(-FrameRelativeWidth / 2, y0 - c);
        BottomCenterPos = new Vector2(0, y0 - c);
        QuestionPanel?.SetCorrectCircleLayout(0.9f * FrameRelativeWidth, 0, y0);
    }

    /// <summary>The view centre plus the frame's offset: the drawing-mode centre.</summary>
    public Vector3 GetCenterPos() => new(FrameCenterOffset, 0);

    public Vector2 ConvertToScreenRelativePos(Vector2 physical_pos) => new(physical_pos.X / screenWidth, physical_pos.Y / screenHeight);

    public void SetLetter(string letter) => letterToDraw = letter;
    public string GetLetter() => letterToDraw;

    public void SetNextLetterFrame(LetterFrame? next_letter_frame)
    {
        NextLetterFrame = next_letter_frame;
        PathDrawer?.SetNextPathDrawer(next_letter_frame?.PathDrawer);
    }

    /// <summary>Ink paths are children of the frame, placed so that their points are view coordinates in drawing mode.</summary>
    public void AttachInk(DrawnPath path)
    {
        AddChild(path);
        path.LocalPosition = -DrawingModePosition;
    }

    // Guide lines and card.

    void setupBackground()
    {
        frameBackground = FrameBackgroundTemplate.Instantiate(this);
        frameBackground.Name = BackgroundName;
        frameBackgroundShadow = FrameBackgroundTemplate.Instantiate(this);
        frameBackgroundShadow.Name = BackgroundShadowName;
        float scale = 1.07f * FrameWidth / frameBackground.Size.X;
        frameBackground.SetUniformScale(scale);
        frameBackgroundShadow.SetUniformScale(scale);
        frameBackgroundShadow.LocalPosition2 = new Vector2(0.015f * FrameWidth, -0.015f * FrameWidth);
        frameBackgroundShadow.Color = new SKColorF(0, 0, 0, 0.2f);
        frameBackgroundShadow.Order = frameBackground.Order - 1;
    }

    public void SetLineWidth(float line_width) => guideLines.Width = DashBaseWidth * line_width * lineWidth;

    public void SetScale(float scale)
    {
        if (!isGuideWidthHeld) SetLineWidth(MathF.Max(scale, minLineWidth));
        LocalScale = new Vector3(scale, scale, 1);
    }

    void setFrameLineOpacity(float opacity)
    {
        frameLineOpacity = opacity;
        guideLines.Opacity = opacity;
    }

    void setBackgroundOpacity(float opacity)
    {
        backgroundOpacity = opacity;
        if (frameBackground != null) frameBackground.Color = frameBackground.Color.WithAlpha(opacity);
        if (frameBackgroundShadow != null) frameBackgroundShadow.Color = frameBackgroundShadow.Color.WithAlpha(0.2f * opacity);
    }

    void setDashesShown(bool shown) => guideLines.SetActive(shown);

    // Timed transitions; a new one does not stop an older one of the same kind.

    public void ScaleTo(float end_scale, float seconds, bool smoothing)
    {
        float start = LocalScale.X;
        // Ends exactly at the target: drawn pixels at rest are kept only for an unchanged placement.
        StartTransition(seconds, smoothing, e => SetScale(start + (end_scale - start) * e), () => SetScale(end_scale));
    }

    public void MoveTo(Vector3 end_pos, float seconds, bool smoothing, Action? onMoveEnded)
    {
        var start = LocalPosition;
        StartTransition(seconds, smoothing, e => LocalPosition = start + (end_pos - start) * e, () =>
        {
            LocalPosition = end_pos;
            onMoveEnded?.Invoke();
        });
    }

    void fadeFrameLinesTo(float end, float seconds)
    {
        float start = frameLineOpacity;
        StartTransition(seconds, true, e => setFrameLineOpacity(start + (end - start) * e));
    }

    void fadeBackgroundTo(float end, float seconds)
    {
        float start = backgroundOpacity;
        StartTransition(seconds, true, e => setBackgroundOpacity(start + (end - start) * e));
    }

    // Modes.

    public void SetPlateMode()
    {
        IsDrawingEnabled = false;
        LocalPosition = PlateModePosition;
        SetScale(PlateModeScale);
        setFrameLineOpacity(plateModeOpacity);
        setBackgroundOpacity(0);
        setDashesShown(false);
    }

    public void ShiftToDrawingMode(float time)
    {
        setDashesShown(true);
        // At the width they have once open: the dashes grow with the frame into their look at rest.
        SetLineWidth(MathF.Max(DrawingModeScale, minLineWidth));
        holdGuideWidth();
        isOpening = true;
        ScaleTo(DrawingModeScale, time, true);
        fadeFrameLinesTo(drawingModeOpacity, time);
        fadeBackgroundTo(1, time);
        MoveTo(DrawingModePosition, time, true, OnMoveToDrawingPosEnded);
    }

    void OnMoveToDrawingPosEnded()
    {
        isOpening = false;
        releaseMotionHolds();
        IsDrawingEnabled = true;
        LetterPathChecker?.SetLetter(letterToDraw);
        Log.Info(ReadyMessage + letterToDraw);
        OnFrameShownHandler?.Invoke();
    }

    public void ShiftToPlateMode(float time)
    {
        IsDrawingEnabled = false;
        HoldInkForMotion();
        holdGuideWidth();
        ScaleTo(PlateModeScale, time, true);
        fadeFrameLinesTo(plateModeOpacity, time);
        fadeBackgroundTo(0, time);
        MoveTo(PlateModePosition, time, true, () =>
        {
            releaseMotionHolds();
            setDashesShown(false);
            OnFrameStowedHandler?.Invoke();
        });
    }

    public void ShiftToMorphingMode(float time, bool show_frame, bool show_letter)
    {
        setDashesShown(true);
        ScaleTo(DrawingModeScale, time, true);
        fadeFrameLinesTo(show_frame ? drawingModeOpacity : 0, time);
        fadeBackgroundTo(show_frame ? 1 : 0, time);
        MoveTo(DrawingModePosition, time, true, null);
        PathDrawer?.ShiftToMorphingMode(time, show_letter);
    }

    public void ShiftToShareMode(Vector2 pos, float scale)
    {
        IsDrawingEnabled = false;
        SetScale(0);
        float end = PlateModeScale * scale;
        StartTransition(shareGrowSeconds, true, e => SetScale(end * e));
        LocalPosition = new Vector3(pos.X * screenWidth, pos.Y * screenHeight, 0);
    }

    // Moving as pictures.

    /// <summary>
    /// Draws the finished ink as one picture until the frame is let go: for motions the frame does
    /// not drive itself, such as leaving with the plate.
    /// </summary>
    public void HoldInkForMotion()
    {
        if (PathDrawer == null) return;
        var ink = PathDrawer.DrawnPaths.Where(p => !p.IsDestroyed).SelectMany(p => p.Descendants().OfType<Drawable>()).Where(d => d is not ParticleEmitter).ToList();
        if (ink.Count == 0) return;
        inkSnapshot.Order = ink.Min(d => d.Order);
        inkSnapshot.Hold(ink, inkBounds(ink));
    }

    /// <summary>Around the strips' points, widened by the widest strip; the picture's pixels cost every frame of a motion.</summary>
    SKRect inkBounds(List<Drawable> ink)
    {
        var toLocal = Matrix3x2.Invert(inkSnapshot.WorldMatrix, out var inverse) ? inverse : Matrix3x2.Identity;
        var box = SKRect.Empty;
        float widest = 0;
        foreach (var strip in ink.OfType<LineStrip>())
        {
            var toSnapshot = (strip.UseWorldSpace ? Matrix3x2.Identity : strip.WorldMatrix) * toLocal;
            foreach (var p in strip.Positions)
            {
                var q = Vector2.Transform(p, toSnapshot);
                box = box.IsEmpty ? new SKRect(q.X, q.Y, q.X, q.Y) : SKRect.Union(box, new SKRect(q.X, q.Y, q.X, q.Y));
            }
            widest = MathF.Max(widest, strip.Width * strip.WorldScale.X / MathF.Max(1e-6f, inkSnapshot.WorldScale.X));
        }
        float r = inkReach * FrameWidth;
        if (box.IsEmpty) return new SKRect(-r, -r, r, r);
        box.Inflate(widest, widest);
        return box;
    }

    /// <summary>
    /// The guide lines keep their width until the motion ends, so they shrink and grow with the
    /// frame as the card does (the width at rest thins them more as the frame gets small).
    /// </summary>
    void holdGuideWidth() => isGuideWidthHeld = true;

    void releaseMotionHolds()
    {
        inkSnapshot.Release();
        if (!isGuideWidthHeld) return;
        isGuideWidthHeld = false;
        SetLineWidth(MathF.Max(LocalScale.X, minLineWidth));
    }

    public void EnableDrawing() => IsDrawingEnabled = true;
    public void DisableDrawing()
    {
        IsDrawingEnabled = false;
        PathDrawer?.CancelCurrentStroke();
    }

    // A press held while the frame took no ink (a tap that closed a picture, a finger resting on the
    // plate as the frame flew out) is no stroke: the frame writes only from a touch-down it saw itself.
    bool awaitsRelease;

    // Input, every pointer report of a displayed frame.

    protected override void OnUpdate()
    {
        // The letter is often given just after the motion starts.
        if (isOpening && letterToDraw.Length > 0) LetterPathChecker?.PrepareLetter(letterToDraw);
        if (Scene is not { } scene)
        {
            flushPenDownTime();
            return;
        }
        var pointer = scene.Pointer;
        if (!IsDrawingEnabled)
        {
            awaitsRelease |= pointer.IsPressed;
            flushPenDownTime();
            return;
        }
        countPenDownTime(pointer.IsPressed && IsInDraggableZone(camera.ScreenToWorld(pointer.Position)), scene.Time.UnscaledDeltaTime);
        if (pointer.Samples.Count == 0)
        {
            HandleInput(pointer.IsPressed, camera.ScreenToWorld(pointer.Position), pointer.Device);
            return;
        }
        // Each report in turn, so a slow frame neither loses a quick stroke nor cuts a curve's corners.
        foreach (var sample in pointer.Samples)
            HandleInput(sample.IsPressed, camera.ScreenToWorld(sample.Position), sample.Device);
    }

    /// <summary>Seconds the pen has been down on this frame in a question since it touched; they go to the records as it lifts.</summary>
    float penDownSeconds;

    void countPenDownTime(bool is_down, float seconds)
    {
        if (QuestionPanel == null) return;
        if (is_down) penDownSeconds += seconds;
        else flushPenDownTime();
    }

    void flushPenDownTime()
    {
        if (penDownSeconds <= 0) return;
        Settings.AddWritingTime(TimeSpan.FromSeconds(penDownSeconds));
        penDownSeconds = 0;
    }

    /// <summary>
    /// One input step with the pointer's pressed state, its position in view coordinates and what it
    /// is. Only finger touch-downs are counted (many of them suggest leaving pen-only mode); a
    /// stylus suggests pen-only mode; in pen-only mode a finger does not write, so a resting hand
    /// leaves no ink. A mouse always writes.
    /// </summary>
    public void HandleInput(bool is_pressed, Vector2 m, PointerDevice device = PointerDevice.Finger)
    {
        if (!IsDrawingEnabled) return;
        if (awaitsRelease)
        {
            if (is_pressed) return;
            awaitsRelease = false;
        }
        isUsingPen = device == PointerDevice.Pen;
        if (is_pressed && !prevIsTouchDetected && device == PointerDevice.Finger)
        {
            isTouchDetected = true;
            touchDetectionCount++;
            if (touchDetectionCount == 3 || (touchDetectionCount + 1) % 5 == 0) IsContinuousTouchDetected = true;
        }
        else isTouchDetected = false;
        prevIsTouchDetected = is_pressed;
        IsPenDetected = is_pressed && isUsingPen;
        bool writes = is_pressed && !(IsPenOnlyMode && device == PointerDevice.Finger);

        bool inZone = IsInDraggableZone(m) && !IsCloseToButton(m);
        PathDrawer?.HandleMouseInput(m, inZone && writes, !(inZone && writes));
    }

    /// <summary>
    /// Where a touch writes: 1.3 times the half side left, right and down; upwards up to the
    /// contents above the frame (the gap the layout leaves), at least 1.05 times the half side, so
    /// a stroke that runs a little above the sheet is not cut off.
    /// </summary>
    public bool IsInDraggableZone(Vector2 m)
    {
        float px = LocalPosition.X, py = LocalPosition.Y, f = FrameWidth;
        float gapAbove = 0.14f * (QuestionPanel?.getUpperContentsHeightRatio() ?? 0) * screenHeight;
        float top = py + 0.5f * f + MathF.Max(0.025f * f, gapAbove);
        return m.Y <= top && m.X >= px - 0.65f * f && m.X <= px + 0.65f * f && m.Y >= py - 0.65f * f;
    }

    public bool IsCloseToButton(Vector2 m)
    {
        float px = LocalPosition.X, py = LocalPosition.Y, half = FrameWidth / 2;
        float radius = screenWidth * (QuestionPanel?.RelativeSizeOfbuttonsOnFrame ?? 0) * 0.5f;
        bool near(Vector2 corner) => Vector2.Distance(m, corner) < radius;
        return near(new Vector2(px + half, py + half))
            || near(new Vector2(px - half, py + half))
            || ((QuestionPanel?.IsPenButtonShowing ?? false) && near(new Vector2(px + half, py - half)));
    }

    // Forwarding.

    public void ShowHint(bool is_permanent)
    {
        if (LetterPathChecker == null) return;
        LetterPathChecker.ShowAllStrokeShape(is_permanent);
        if (is_permanent) return;
        LetterPathChecker.ShowCurrentStrokeTrace();
        PathDrawer?.IncrementMissedScore();
    }

    public void HideHint() => LetterPathChecker?.HideAllStrokeShape();

    /// <summary>The frame's writing square where it takes ink (view coordinates).</summary>
    public SKRect DrawingAreaBounds()
    {
        float half = FrameWidth / 2;
        return new SKRect(DrawingModePosition.X - half, DrawingModePosition.Y - half, DrawingModePosition.X + half, DrawingModePosition.Y + half);
    }

    /// <summary>
    /// The region (view coordinates) of the counted stroke the judge expects next, widened by a
    /// margin for its ink and marks; null before a letter is set. Hint bubbles keep clear of it.
    /// </summary>
    public SKRect? CurrentStrokeBounds()
    {
        if (LetterPathChecker is not { } checker || checker.StrokePathCheckers.Count == 0) return null;
        var line = ReferenceTouches.NextKakuLine(checker);
        if (line.Count == 0) return null;
        float margin = 0.06f * FrameWidth;
        return new SKRect(line.Min(p => p.X) - margin, line.Min(p => p.Y) - margin, line.Max(p => p.X) + margin, line.Max(p => p.Y) + margin);
    }

    public void EraseDrawnLetter() => PathDrawer?.ResetAllDraw();

    public bool IsMasteredStarEarned() => PathDrawer?.HasPerfectlyAnswered ?? false;

    // Morph chain.

    public void StartMorphing(Action? on_morphing_finished_handler)
    {
        onMorphingFinishedHandler = on_morphing_finished_handler;
        if (NextLetterFrame == null || PathDrawer == null) return;
        foreach (var path in PathDrawer.DrawnPaths) path.SetRelativeOpacity(1);
        PathDrawer.StartMorphing(morphSeconds, startNextMorphing);
    }

    void startNextMorphing()
    {
        if (NextLetterFrame is not { } next) return;
        if (next.NextLetterFrame == null)
        {
            onMorphingFinishedHandler?.Invoke();
            return;
        }
        if (PathDrawer != null)
            foreach (var path in PathDrawer.DrawnPaths) path.SetRelativeOpacity(0);
        next.StartMorphing(onMorphingFinishedHandler);
    }
}
