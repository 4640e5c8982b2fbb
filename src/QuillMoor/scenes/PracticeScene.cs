/*
 * Keeps a practice loop going around one current letter and one frame, both replaced in openFrame.
 * OnCreate builds the canvas, buttons and labels first and then calls openFrame; the finished
 * drawing calls onLetterDrawn, whose circle handler adds the star, shrinks the frame and schedules
 * openFrame again. A new letter, another difficulty and a changed window width lead to openFrame
 * too, so a drawing in progress is dropped there. The frame reaches its surroundings through
 * IQuestionPanel, which this scene implements and hands over as itself.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Ink;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Stroke;

namespace QuillMoor.Scenes;

/// <summary>
/// The practice screen: one kanji written in a letter frame, with the hint, erase and pen buttons
/// on the frame's corners, the player's star count and a field to choose the kanji. A written
/// letter is answered with the correct circle (and a star when it was written perfectly), then
/// the frame comes back empty for another try. Keys: P cycles the pens, H shows or hides the
/// permanent hint, E erases, F1 changes the difficulty.
/// </summary>
public sealed class PracticeScene : SceneObject, IQuestionPanel
{
    public const string DefaultLetter = "永";
    const float upperContentsHeightRatio = 0.2f;
    const float drawingModeSeconds = 0.8f;
    const float plateModeSeconds = 0.56f;
    /// <summary>
    /// Counted from the same moment as the shrink to the plate, so it has to stay longer than
    /// plateModeSeconds: 0.9 - 0.56 leaves the small letter standing for 0.34 seconds before
    /// openFrame destroys it.
    /// </summary>
    const float nextTryDelay = 0.9f;
    /// <summary>A window being dragged to a new size sends many sizes; the frame is laid out once they stop.</summary>
    const float relayoutDelay = 0.25f;
    /// <summary>Canvas units per scene unit: the canvas is 1280 high, the view 10.</summary>
    const float canvasPerUnit = 128f;
    static readonly Vector2 plateRelativePosition = new(0, 0.4f);
    const float plateRelativeSize = 0.06f;
    /// <summary>
    /// The order is the one F1 steps through. The same strings are the values stored under
    /// DIFFICULTY and the keys of their names in the menu texts, so a rename touches both.
    /// </summary>
    static readonly string[] difficulties = ["DIFFICULTY_EASY", "DIFFICULTY_MEDIUM", "DIFFICULTY_HARD"];

    static readonly SKColor ink = new(0x4A, 0x33, 0x28);
    static readonly SKColor softInk = new(0x8A, 0x6A, 0x55);
    static readonly SKColor hintFace = new(0xFF, 0xC4, 0x5C);
    static readonly SKColor eraseFace = new(0xB8, 0xE0, 0xF5);
    static readonly SKColor penFace = new(0xD8, 0xC8, 0xF5);
    static readonly SKColor starColor = new(0xF2, 0xA0, 0x1C);

    string letter;
    LetterFrame? frame;
    UiCanvas? canvas;
    UiButton? hintButton, eraseButton, penButton;
    UiTextField? letterField;
    UiLabel? titleLabel, starLabel, penLabel, difficultyLabel, keysLabel;
    CorrectCircle? correctCircle;
    HintMessage? hintMessage;
    bool isPermanentHintShown;
    /// <summary>
    /// The view width last noticed by followWindowSize; relayout compares it with the width the
    /// frame was made for.
    /// </summary>
    float seenViewWidth;

    public PracticeScene(string letter) : base("PracticeScene")
    {
        this.letter = letter;
    }

    public static void Build(Scene scene) => Build(scene, DefaultLetter);

    public static void Build(Scene scene, string letter)
    {
        if (!isWritable(letter))
        {
            Log.Error($"No letter {letter} to practise; {DefaultLetter} is shown instead");
            letter = DefaultLetter;
        }
        scene.Add(new PracticeScene(letter));
    }

    public LetterFrame? Frame => frame;
    public string Letter => letter;
    public CorrectCircle? Circle => correctCircle;

    // IQuestionPanel.
    public bool IsRewardImageEnabled { get; set; } = true;
    /// <summary>
    /// The share of the screen width that one button side takes. It is 0 until openFrame has set up
    /// a frame.
    /// </summary>
    public float RelativeSizeOfbuttonsOnFrame { get; private set; }
    public bool IsPenButtonShowing => penButton?.ActiveSelf ?? false;
    public float getUpperContentsHeightRatio() => upperContentsHeightRatio;

    protected override void OnCreate()
    {
        AddChild(new SoftBackground
        {
            Layer = -100,
            Blobs =
            [
                new(0.06f, 0.10f, 0.22f, new SKColor(0xFF, 0xCF, 0xB0, 0xA0)),
                new(0.96f, 0.16f, 0.18f, new SKColor(0xC6, 0xE6, 0xFF, 0xA0)),
                new(0.04f, 0.90f, 0.20f, new SKColor(0xD2, 0xF0, 0xC2, 0x90)),
                new(0.97f, 0.95f, 0.22f, new SKColor(0xFF, 0xE2, 0x8C, 0x90)),
            ],
        });
        canvas = AddChild(new UiCanvas());
        correctCircle = canvas.AddChild(new CorrectCircle());
        addTopRow(canvas);
        hintButton = cornerButton(canvas, "HintButton", hintFace, onHintClicked);
        eraseButton = cornerButton(canvas, "EraseButton", eraseFace, () => frame?.EraseDrawnLetter());
        penButton = cornerButton(canvas, "PenButton", penFace, cyclePen);
        penLabel = placedLabel(canvas, "PenLabel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40), 26, softInk);
        difficultyLabel = placedLabel(canvas, "DifficultyLabel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40), 24, softInk);
        keysLabel = placedLabel(canvas, "KeysLabel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 36), 20, softInk);
        updateLabels();
        AddChild(new TextTranslator(_ => updateLabels()));
        // Recorded before the first frame, so the first update sees no change and schedules no
        // relayout.
        seenViewWidth = Scene?.Camera.ViewWidth ?? 0;
        openFrame(letter);
    }

    void addTopRow(UiCanvas parent)
    {
        starLabel = placedLabel(parent, "StarCount", new Vector2(0, 1), new Vector2(100, -60), new Vector2(180, 60), 40, starColor, bold: true);
        titleLabel = placedLabel(parent, "Title", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(400, 50), 30, softInk);
        letterField = parent.AddChild(new UiTextField("LetterField")
        {
            AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), SizeDelta = new Vector2(220, 84),
            FontSize = 54, TextColor = ink, OutlineColor = new SKColor(0xE8, 0xC8, 0xB0), CornerRadius = 24, MaxLength = 1,
        });
        letterField.AnchoredPosition = new Vector2(0, -130);
        letterField.Text = letter;
        letterField.SubmitHandler = chooseLetter;
        // Submitting and leaving the field share a handler. If both fire for one accepted letter,
        // the second call finds it already current and returns.
        letterField.EndEditHandler = chooseLetter;
    }

    /// <summary>A label in a rectangle of its own, anchored to a point of the parent.</summary>
    static UiLabel placedLabel(UiRect parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float font_size, SKColor color, bool bold = false)
    {
        var rect = parent.AddChild(new UiRect(name) { AnchorMin = anchor, AnchorMax = anchor, SizeDelta = size, AnchoredPosition = position });
        return rect.AddChild(new UiLabel(name + "Text") { FontSize = font_size, Color = color, Bold = bold });
    }

    static void moveLabel(UiLabel? label, Vector2 position)
    {
        // The position belongs to the rectangle that placedLabel wraps around the label, so that
        // parent is moved and not the label.
        if (label?.Parent is UiRect rect) rect.AnchoredPosition = position;
    }

    static UiButton cornerButton(UiCanvas parent, string name, SKColor face, Action onClick)
    {
        var button = parent.AddChild(UiButton.WithLabel(name, "", face, new Vector2(90, 90), 26));
        button.Label!.Color = ink;
        button.Label.Bold = true;
        button.ClickHandler = () =>
        {
            SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Click2);
            onClick();
        };
        button.SetActive(false);
        return button;
    }

    // The frame.

    void chooseLetter(string text)
    {
        var chosen = text.Trim();
        // Leaving the field unchanged must not restart the letter being written.
        if (chosen == letter) return;
        if (!isWritable(chosen))
        {
            // A refused entry puts the current letter back into the field; an emptied field gets
            // it back without a message.
            if (letterField != null) letterField.Text = letter;
            if (chosen.Length > 0) ShowHintMessage("KANJI_NOT_WRITABLE_YET", new Vector2(0, 0.2f), HintMessage.FrameType.Center);
            return;
        }
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        openFrame(chosen);
    }

    static bool isWritable(string text) => LetterPathChecker.HasLetterFile(ResourceLoader.Default, text);

    void openFrame(string new_letter)
    {
        letter = new_letter;
        if (letterField != null) letterField.Text = letter;
        // The old frame goes before its successor is made, and the hint flag is cleared with it
        // because the hint was shown on that frame.
        frame?.Destroy();
        setButtonsShown(false);
        isPermanentHintShown = false;
        frame = AddChild(new LetterFrame { QuestionPanel = this });
        frame.Setup(plateRelativePosition, plateRelativeSize, false);
        // Worked out after Setup, which sizes the frame, and before placeButtons, which uses it. A
        // relative width of 0.6 gives buttons of 0.09.
        RelativeSizeOfbuttonsOnFrame = 0.15f * frame.FrameRelativeWidth;
        placeButtons();
        frame.SetLetter(letter);
        // The handler lives on this frame's drawer, so it is attached anew for each frame, after
        // SetLetter and before drawing mode starts.
        frame.PathDrawer!.OnLetterDrawnHandler = onLetterDrawn;
        frame.OnFrameShownHandler = () =>
        {
            placeButtons();
            setButtonsShown(true);
        };
        frame.ShiftToDrawingMode(drawingModeSeconds);
    }

    /// <summary>
    /// Works in scene units around the drawing position and converts to canvas units at the end.
    /// With the centre at 0,0 and a frame 5 wide, half is 2.5 and the hint button lands at 320,320;
    /// a relative size of 0.09 on a view 10 wide makes its side 0.09 * 10 * 128 = 115.2.
    /// </summary>
    void placeButtons()
    {
        if (frame == null) return;
        var centre = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y);
        float half = frame.FrameWidth / 2;
        float side = RelativeSizeOfbuttonsOnFrame * frame.ScreenWidth * canvasPerUnit;
        foreach (var (button, corner) in new[] { (hintButton, new Vector2(half, half)), (eraseButton, new Vector2(-half, half)), (penButton, new Vector2(half, -half)) })
        {
            if (button == null) continue;
            button.SizeDelta = new Vector2(side, side);
            button.AnchoredPosition = (centre + corner) * canvasPerUnit;
            if (button.FindChildOfType<UiPanel>() is { } face) face.CornerRadius = side / 2;
        }
        // The pen label sits 0.32 scene units, about 41 canvas units, under the frame's lower
        // edge; the other two follow 40 and 78 units further down.
        var below = (centre + new Vector2(0, -half - 0.32f)) * canvasPerUnit;
        moveLabel(penLabel, below);
        moveLabel(difficultyLabel, below - new Vector2(0, 40));
        moveLabel(keysLabel, below - new Vector2(0, 78));
    }

    void setButtonsShown(bool shown)
    {
        hintButton?.SetActive(shown);
        eraseButton?.SetActive(shown);
        penButton?.SetActive(shown);
    }

    void onLetterDrawn()
    {
        if (frame == null || correctCircle == null) return;
        // Held in a local so that the star check and the shrink concern the letter that was
        // written, whatever the field holds by the time the circle is shown.
        var finished = frame;
        correctCircle.OnCircleShownHandler = () =>
        {
            if (finished.IsMasteredStarEarned())
            {
                SettingManager.Instance.AddTotalStars(1);
                SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Twinkle);
                ShowHintMessage("GOOD_JOB", new Vector2(0, finished.TopRightCornerPos.Y - 0.05f), HintMessage.FrameType.Center);
            }
            updateLabels();
            finished.ShiftToPlateMode(plateModeSeconds);
            Schedule("nextTry", nextTryDelay, () => openFrame(letter));
        };
        // The buttons return through OnFrameShownHandler of the next frame.
        setButtonsShown(false);
        correctCircle.Show();
    }

    // Buttons and keys.

    void onHintClicked()
    {
        // A bounce cut short would leave the button enlarged, so its scale is reset by hand.
        hintButton?.StopAllRoutines();
        hintButton?.SetUniformScale(1);
        frame?.ShowHint(false);
    }

    void togglePermanentHint()
    {
        if (frame == null) return;
        isPermanentHintShown = !isPermanentHintShown;
        if (isPermanentHintShown) frame.ShowHint(true);
        else frame.HideHint();
    }

    void cyclePen()
    {
        var pens = PenManager.Instance.GetPenTypeList();
        if (pens.Count == 0) return;
        // An active pen missing from the list gives -1, and -1 + 1 picks the first pen. With 3
        // pens, the last one at index 2 wraps to 3 % 3 = 0.
        int at = pens.FindIndex(p => p.Type == PenManager.Instance.GetActivePenType().Type);
        PenManager.Instance.SetActivePenType(pens[(at + 1) % pens.Count]);
        updateLabels();
    }

    void cycleDifficulty()
    {
        var settings = SettingManager.Instance;
        // An unknown value gives -1, so the step leads to the easy setting; from hard, 3 % 3 leads
        // there as well.
        int at = Array.IndexOf(difficulties, settings.GetValue("DIFFICULTY"));
        settings.SetValue("DIFFICULTY", difficulties[(at + 1) % difficulties.Length]);
        updateLabels();
        // The driver reads the difficulty when it is set up.
        openFrame(letter);
    }

    /// <summary>Every text of the screen in the current language, with the current stars, pen and difficulty.</summary>
    void updateLabels()
    {
        var settings = SettingManager.Instance;
        var menu = MenuStringManager.Instance;
        if (titleLabel != null) titleLabel.Text = menu.GetString("LETS_WRITE");
        if (letterField != null) letterField.Placeholder = menu.GetString("KANJI_PLACEHOLDER");
        if (hintButton?.Label != null) hintButton.Label.Text = menu.GetString("HINT");
        if (eraseButton?.Label != null) eraseButton.Label.Text = menu.GetString("ERASE");
        if (penButton?.Label != null) penButton.Label.Text = menu.GetString("PEN");
        if (keysLabel != null) keysLabel.Text = menu.GetString("KEY_HELP");
        if (starLabel != null) starLabel.Text = "★ " + settings.GetTotalStars().ToString(CultureInfo.InvariantCulture);
        var pens = PenManager.Instance.GetPenTypeList();
        // Shown counted from 1, so a pen that is not in the list appears as 0.
        int pen = pens.FindIndex(p => p.Type == PenManager.Instance.GetActivePenType().Type);
        if (penLabel != null) penLabel.Text = $"{menu.GetString("PEN")} {pen + 1} / {pens.Count}";
        var difficulty = settings.GetValue("DIFFICULTY");
        // A stored value outside the list is shown as a question mark and is not looked up as a
        // text key.
        var difficultyName = difficulties.Contains(difficulty) ? menu.GetString(difficulty) : "?";
        if (difficultyLabel != null) difficultyLabel.Text = $"{menu.GetString("DIFFICULTY")}: {difficultyName}";
    }

    protected override void OnUpdate()
    {
        if (Scene is not { } scene) return;
        // Comes before the focus check, so a resize is followed while the player types.
        followWindowSize(scene.Camera);
        // Letters typed into the field must not act as the shortcuts P, H and E.
        if (letterField?.IsFocused ?? false) return;
        var keys = scene.Keyboard;
        if (keys.WasPressed(Key.P)) cyclePen();
        if (keys.WasPressed(Key.H)) togglePermanentHint();
        if (keys.WasPressed(Key.E)) frame?.EraseDrawnLetter();
        if (keys.WasPressed(Key.F1)) cycleDifficulty();
    }

    // The window's size.

    void followWindowSize(Camera camera)
    {
        if (camera.ViewWidth == seenViewWidth) return;
        seenViewWidth = camera.ViewWidth;
        // Restarts the wait with each new width: changes at 0, 0.1 and 0.2 seconds lead to one
        // relayout at about 0.45.
        CancelScheduled("relayout");
        Schedule("relayout", relayoutDelay, relayout);
    }

    /// <summary>
    /// The frame is sized for the view it was set up in, so a new size sets up a fresh one and the
    /// letter being written starts over. A letter being answered keeps its frame: the next try is
    /// laid out for the new size anyway.
    /// </summary>
    void relayout()
    {
        // A window dragged back to its former width keeps the frame and the writing on it. Without
        // a path checker the strokes count as unfinished and the frame is rebuilt.
        if (frame == null || frame.ScreenWidth == seenViewWidth || (frame.LetterPathChecker?.HasFinishedAllStrokes() ?? false)) return;
        openFrame(letter);
    }

    // IQuestionPanel.

    public void ShowHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type)
    {
        hintMessage?.Destroy();
        // A message in the bottom corner gets the current stroke's bounds to keep clear of; with
        // another type, or no stroke, the list is empty.
        hintMessage = AddChild(new HintMessage { KeepClearOf = type == HintMessage.FrameType.BottomCorner && frame?.CurrentStrokeBounds() is { } stroke ? [stroke] : [] });
        hintMessage.Open(message_key, relative_position, type, 1.5f, false, false, 400, 120);
    }

    /// <summary>The hint button bounces three times to draw the eye.</summary>
    public void ShowHintSuggestion()
    {
        if (hintButton is not { ActiveSelf: true } button) return;
        // Two bounces at once would both set the scale, so a running one is stopped first.
        button.StopAllRoutines();
        button.StartRoutine(bounce(button));
    }

    static IEnumerator<object?> bounce(UiButton button)
    {
        // Each bounce takes about twelve steps along half a sine wave: scale 1 at t = 0, 1.18 at t
        // = 0.5, then back towards 1.
        for (int i = 0; i < 3; i++)
        {
            for (float t = 0; t < 1; t += 1f / 12)
            {
                button.SetUniformScale(1 + 0.18f * MathF.Sin(t * MathF.PI));
                yield return null;
            }
        }
        // The loop ends without drawing t = 1, so the rest size is set outright.
        button.SetUniformScale(1);
    }

    public void DisableButtonsOnLetterFrame() => setButtonsInteractable(false);
    public void EnableButtonsOnLetterFrame() => setButtonsInteractable(true);

    void setButtonsInteractable(bool interactable)
    {
        foreach (var button in new[] { hintButton, eraseButton, penButton })
            if (button != null) button.Interactable = interactable;
    }

    public void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y) =>
        correctCircle?.SetCenterOffset(relative_width, new Vector2(offset_x, offset_y));
}
