/*
 * Runs a course as a chain of callbacks. Showing the panel loads the questions and puts up a
 * plate; the plate's shown handler makes the frames, a frame's shown handler brings the buttons,
 * and a finished letter leads through the circle and kanji card to the stowed handler, which picks
 * the next blank or the question's ending. proceedToNextQuestion closes that loop through the
 * plate's hidden handler. The plate's blank index and the frame list together tell which letter is
 * current, so both must change in step. OnUpdate polls for what has no callback here: panel slide,
 * window size, taps, ink and pen use.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Courses;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Stroke;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Play;

/// <summary>
/// The screen a course is played on. It has the loader prepare one sentence per kanji, shows each
/// sentence's plate, opens a letter frame over each blank in turn and answers a finished letter
/// with the correct circle, the kanji display with its stars and the frame shrinking into its
/// blank; after the last blank comes the reward picture or a kind word, training rows when they
/// were asked for, and at the end the clear is counted and the course-cleared dialog opens. The
/// plate and the frames are world objects drawn in the panel through a <see cref="WorldView"/>.
/// </summary>
public sealed partial class QuestionPanel() : Panel("QuestionPanel"), IQuestionPanel, ICoursePlayer
{
    /// <summary>
    /// Opens a frame, and is also the wait before the training letters morph. It has to stay longer
    /// than plateModeTime: at 0.8 against 0.56 the letters have finished moving 0.24 s before
    /// morphDrawnLetters runs.
    /// </summary>
    public const float frameTransitionTime = 0.8f;
    const float plateModeTime = 0.56f;
    const float proceedDelay = 0.7f;
    const float hintMessageTime = 1;
    /// <summary>Long enough for a parent to read it out.</summary>
    const float firstLetterMessageTime = 5;
    /// <summary>
    /// With the step below, the pen suggestion comes at 50, 55, 60 stars and so on, until the pen
    /// dialog has been used once.
    /// </summary>
    const int penSuggestionMinStars = 50;
    const int penSuggestionStarStep = 5;
    const float buttonOnFrameRatio = 0.15f;
    const float maxButtonOnFrameRatio = 0.25f;
    const float minFrameButtonSide = 96;
    const float frameButtonCaptionRatio = 0.36f;
    public const float frameButtonCaptionInset = 6;
    /// <summary>
    /// The names under which delayed calls are scheduled. clear and quitCourse cancel the first two
    /// by name, so a new delayed step that touches the plate or the frames needs its cancel there
    /// too.
    /// </summary>
    const string proceedCall = "proceedToNextQuestion";
    const string morphCall = "morphDrawnLetters";
    const string debugStarCall = "addDebugStar";
    const int debugStarsPerPress = 10;
    const float debugStarStep = 0.15f;
    public const string LetterToWriteMessage = "Letter to write: ";
    public const string QuestionResultMessage = "Question result: ";

    /// <summary>
    /// Frames and bubbles are made through these templates, and addQuestionPlate hands the bubble
    /// template on to the plate, so replacing one changes what the whole panel makes from then on.
    /// </summary>
    public Template<LetterFrame> LetterFrameTemplate = new(() => new LetterFrame());
    public Template<HintMessage> HintMessageTemplate = new(() => new HintMessage());
    public UiLabel PanelTitle = null!;
    public QuestionLoader QuestionLoader = new();
    public PenSelectDialog? PenSelectDialog;
    public CourseClearedDialog? CourseClearedDialog;
    public MasteredKanjiDisplay MasteredKanjiDisplay = null!;
    public RewardImageLoader RewardImage = null!;
    public ShareImageLoader ShareImage = null!;
    public PushButton ShareButton = null!;
    public CorrectCircle CorrectCircle = null!;
    public PushButton BackButton = null!, HintButton = null!, PenButton = null!, EraseButton = null!;
    /// <summary>Development builds only: ten stars for the pen shop and the suggestions that count stars.</summary>
    public PushButton? DebugAddStarButton;
    public HintButtonSuggestionGuide HintButtonSuggestionGuide = null!, PenButtonSuggestionGuide = null!;
    /// <summary>The hand over the first letter a player ever writes, while it traces.</summary>
    public FirstLetterGuide? FirstLetterGuide { get; private set; }
    /// <summary>
    /// True from the moment a frame is open until its letter is finished. updateEraseButton reads
    /// it on each update, so whoever hides the frame's buttons must clear it or they come back.
    /// </summary>
    public bool IsEraseButtonUsable;
    public bool IsRewardImageEnabled { get; set; } = true;
    public float RelativeSizeOfbuttonsOnFrame { get; private set; }
    public QuestionPlate? CurrentQuestionPlate;
    /// <summary>
    /// Frame i belongs to blank i of the current plate. CurrentFrame, addLetterFrames and
    /// attachLetterFramesToBlanks depend on that order.
    /// </summary>
    readonly List<LetterFrame> letterFrames = new();
    public CourseParam courseParam { get; private set; }
    /// <summary>
    /// Filled by the training button on the kanji card, and emptied when proceedToNextQuestion
    /// turns it into training questions.
    /// </summary>
    string kanjiLettersToTrain = "";
    /// <summary>
    /// Set with the first suggestion; neither clear nor initQuestions resets it, so a new course
    /// does not ask again.
    /// </summary>
    bool isTurnOnPenOnlyModeSuggested;
    /// <summary>
    /// One entry for each finished question that was not a training row, added together with that
    /// question's kanji in QuestionedLetters. Blanks before the last one add nothing.
    /// </summary>
    readonly List<bool> letterAnswerResults = new();
    public string QuestionedLetters { get; private set; } = "";
    public bool IsRandomOrWeakLetterCourse { get; private set; }
    /// <summary>
    /// What was mastered when the course began. OpenTileImageDialogIfNeeded compares against it to
    /// find what this course achieved.
    /// </summary>
    readonly Dictionary<string, bool> wasKanjiMastered = new(), wasKanjiHalfMastered = new();
    bool wasAllKanjisInGradeMastered;
    int debugStarsToAdd;

    /// <summary>Where the plate and frames live: a plain world object drawn by <see cref="worldView"/>.</summary>
    SceneObject worldRoot = null!;
    WorldView worldView = null!;
    /// <summary>Hint bubbles: world objects drawn over the frame's buttons and the kanji display, under the dialogs.</summary>
    SceneObject bubbleRoot = null!;
    UiRect header = null!;
    HintMessage? hintMessage;
    string title = "";

    public IReadOnlyList<LetterFrame> LetterFrames => letterFrames;
    public SceneObject WorldRoot => worldRoot;
    public SceneObject BubbleRoot => bubbleRoot;
    public string KanjiLettersToTrain => kanjiLettersToTrain;
    public IReadOnlyList<bool> LetterAnswerResults => letterAnswerResults;
    public bool IsPenButtonShowing => PenButton.ActiveSelf;
    /// <summary>
    /// Null while a plate is still coming in, because its frames are made only once it is shown,
    /// and null again after the plate is gone. Callbacks that may arrive late test it first.
    /// </summary>
    public LetterFrame? CurrentFrame => CurrentQuestionPlate is { } plate && plate.CurrentBlankIndex < letterFrames.Count ? letterFrames[plate.CurrentBlankIndex] : null;
    SettingManager settings => SettingManager.Instance;
    static MenuStringManager menu => MenuStringManager.Instance;
    CourseSelectPanel courseSelect => Manager.CourseSelectPanel;

    protected override void init()
    {
        // Presses on the panel itself reach the frames and the plate in the world.
        PassesPressesToWorld = true;
        AddBackdrop(ShellLooks.Paper);
        var view = AddChild(new UiRect("QuestionWorld"));
        view.StretchToParent();
        worldView = view.AddChild(new WorldView("QuestionWorldView"));
        // The world root belongs to the scene and not to the panel, so its position, its active
        // state and its destruction must be handled here by hand.
        worldRoot = Scene!.Add(new SceneObject("QuestionWorld"));
        worldView.WorldRoot = worldRoot;
        PanelTitle = AddHeader("");
        // Expects the title two levels below the header, and a button named BackButton somewhere
        // inside it; without that button First throws.
        header = (UiRect)PanelTitle.Parent!.Parent!;
        BackButton = header.Descendants().OfType<PushButton>().First(b => b.Name == "BackButton");
        CorrectCircle = AddChild(new CorrectCircle());
        HintButton = frameButton("HintButton", "HINT", QuestionLooks.HintFace, ShowHint);
        EraseButton = frameButton("EraseButton", "ERASE", QuestionLooks.EraseFace, EraseDrawnLetter);
        PenButton = frameButton("PenButton", "PEN", QuestionLooks.PenFace, OpenPenSelectDialog);
        if (!ParamTable.Instance.IsReleaseMode) addDebugAddStarButton();
        HintButtonSuggestionGuide = AddChild(new HintButtonSuggestionGuide("HintButtonSuggestionGuide"));
        PenButtonSuggestionGuide = AddChild(new HintButtonSuggestionGuide("PenButtonSuggestionGuide"));
        HintButtonSuggestionGuide.Init();
        PenButtonSuggestionGuide.Init();
        MasteredKanjiDisplay = AddChild(new MasteredKanjiDisplay { BackButton = BackButton, IncrementTotalStarsHandler = IncrementTotalStars });
        RewardImage = Manager.AddDialog(new RewardImageLoader());
        ShareImage = Manager.AddDialog(new ShareImageLoader());
        // On the reward picture, which shows it while it is up.
        ShareButton = RewardImage.AddChild(PushButton.Create("ShareButton", "SHARE", ShellLooks.YesFace, new Vector2(180, 90), is3d: true, fontSize: 34));
        ShareButton.OnClickedHandler = CloseRewardImageAndShowShareImage;
        ShareButton.SetActive(false);
        RewardImage.ShareButton = ShareButton;
        // Added after the frame buttons and the kanji display, so that the bubbles are drawn over
        // them.
        var bubbles = AddChild(new UiRect("QuestionBubbles"));
        bubbles.StretchToParent();
        bubbleRoot = Scene!.Add(new SceneObject("QuestionBubbles"));
        bubbles.AddChild(new WorldView("QuestionBubbleView")).WorldRoot = bubbleRoot;
        var stars = header.AddChild(new TotalStarDisplay(new Vector2(170, 70)) { AnchorMin = new Vector2(1, 0.5f), AnchorMax = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f) });
        stars.AnchoredPosition = new Vector2(-20, 0);
        // Both roots stay off until onPanelShowing, and onPanelHidden turns them off again.
        worldRoot.SetActive(false);
        bubbleRoot.SetActive(false);
    }

    protected override void OnCreate()
    {
        // The lines below use the kanji display and the world root that init makes, so they must
        // follow the base call.
        base.OnCreate();
        MasteredKanjiDisplay.TrainingButton.OnClickedHandler = AddCurrentQuestionLetterToTrainingKanjiLetters;
        MasteredKanjiDisplay.ConfettiParticleLeft = worldRoot.AddChild(QuestionLooks.Confetti("ConfettiLeft", -1));
        MasteredKanjiDisplay.ConfettiParticleRight = worldRoot.AddChild(QuestionLooks.Confetti("ConfettiRight", 1));
    }

    void addDebugAddStarButton()
    {
        var button = AddChild(PushButton.Create("DebugAddStarButton", "DEBUG_ADD_STARS", ShellLooks.NoFace, new Vector2(200, 70), fontSize: 28));
        button.AnchorMin = button.AnchorMax = button.Pivot = Vector2.Zero;
        button.AnchoredPosition = new Vector2(16, 16);
        button.OnClickedHandler = DebugAddStar;
        DebugAddStarButton = button;
    }

    PushButton frameButton(string name, string caption_key, SKColor face, Action on_click)
    {
        // The size given here lasts only until setButtonPosition fits the button to the open
        // frame. The button stays inactive until then.
        var button = AddChild(PushButton.Create(name, caption_key, face, new Vector2(100, 100), is3d: true, fontSize: 28));
        // A small round button: its caption may use nearly all of its width.
        ((UiRect)button.Caption!.Parent!).StretchToParent(frameButtonCaptionInset, 4, frameButtonCaptionInset, 4);
        button.OnClickedHandler = on_click;
        button.SetActive(false);
        return button;
    }

    protected override void OnDestroyed()
    {
        // Either root is still null if the panel is destroyed before init has run.
        worldRoot?.Destroy();
        bubbleRoot?.Destroy();
    }

    // The course.

    bool areQuestionsLoaded;

    /// <summary>
    /// Must come before the panel is shown, since initQuestions loads from this value. Clearing the
    /// flag keeps the previous course's progress out of the title until the new questions are
    /// loaded.
    /// </summary>
    public void SetCourseParam(CourseParam param)
    {
        courseParam = param;
        areQuestionsLoaded = false;
        // A course may end in its grade's picture; a course started from a link has not passed course selection.
        GradeCompletionImage.Prepare(param.Grade);
        setTitle();
    }

    void setTitle()
    {
        // A type without a case of its own keeps the title already there and counts as neither
        // random nor weak letters.
        var number = courseParam.CourseNo.ToString(CultureInfo.InvariantCulture);
        (title, IsRandomOrWeakLetterCourse) = courseParam.Type switch
        {
            CourseTypes.NORMAL => (menu.GetString("STAGE") + " " + number, false),
            CourseTypes.MY_COURSE => (menu.GetString("MY_STAGE") + " " + number, false),
            CourseTypes.RANDOM => (menu.GetString("RANDOM"), true),
            CourseTypes.WEAK_LETTERS => (menu.GetString("WEAK_LETTERS"), true),
            CourseTypes.ALL_LETTERS => (menu.GetString("ALL_LETTERS"), false),
            _ => (title, false),
        };
        // The course may be set before init has made the label. onPanelShowing calls setTitle
        // again, so the text catches up.
        if (PanelTitle != null) PanelTitle.Text = title + progressText();
    }

    /// <summary>Where the child is in the course, "2 / 5", once its questions are loaded.</summary>
    string progressText()
    {
        // Progress (2, 5) gives "   2 / 5", the leading spaces setting it apart from the title.
        // With no questions, or before they are loaded, the result is empty and the title stands
        // alone.
        var (number, count) = QuestionLoader.Progress;
        return count == 0 || !areQuestionsLoaded ? "" : "   " + number.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void onPanelShowing()
    {
        base.onPanelShowing();
        foreach (var button in new[] { HintButton, PenButton, EraseButton }) button.SetActive(false);
        HintButtonSuggestionGuide.Init();
        PenButtonSuggestionGuide.Init();
        IsEraseButtonUsable = false;
        // Locked until the first frame has opened, or until AddNextQuestion finds nothing to play.
        BackButton.Interactable = false;
        courseSelect.ClearNextActions();
        TotalStarDisplayManager.Instance.UpdateDisplay();
        setTitle();
        // Turned on before the panel slides in, so that followPanelSlide can carry the world along
        // with it.
        worldRoot.SetActive(true);
        bubbleRoot.SetActive(true);
    }

    protected override void onPanelShown()
    {
        base.onPanelShown();
        IsReadyToGoBack = false;
        // Loads the list that AddNextQuestion reads, so the order matters.
        initQuestions();
        AddNextQuestion();
    }

    void initQuestions()
    {
        // Drops what an earlier course may have left, including its delayed calls, before the
        // results and handlers are set up anew.
        clear();
        letterAnswerResults.Clear();
        QuestionedLetters = "";
        kanjiLettersToTrain = "";
        CorrectCircle.OnCircleShownHandler = onCorrectCircleShown;
        MasteredKanjiDisplay.OnKanjiDisplayShownHandler = onMasteredKanjiShown;
        QuestionLoader.LoadSingleQuestionList(courseParam);
        areQuestionsLoaded = true;
        initKanjiMasteredFlags();
    }

    void initKanjiMasteredFlags()
    {
        wasKanjiMastered.Clear();
        wasKanjiHalfMastered.Clear();
        // Must run before the first letter is written. Missing question letters give an empty
        // snapshot, and a kanji absent from it later counts as not mastered before.
        foreach (var kanji in (courseParam.QuestionLetters ?? "").Select(c => c.ToString()).Distinct())
        {
            wasKanjiMastered[kanji] = settings.IsKanjiMastered(kanji);
            wasKanjiHalfMastered[kanji] = settings.IsKanjiHalfMastered(kanji);
        }
        wasAllKanjisInGradeMastered = settings.IsAllKanjisInGradeMastered(courseParam.Grade);
    }

    // A question.

    public void AddNextQuestion()
    {
        // Reached from onPanelShown for the first question and from onQuestionHidden for later
        // ones, which moves the loader on beforehand. This method shows only what the loader calls
        // current.
        if (QuestionLoader.GetCurrentQuestion() is not { } question)
        {
            // Nothing to play is not a clear; back leads out.
            Log.Error("The course has no question to show");
            IsReadyToGoBack = true;
            BackButton.Interactable = true;
            return;
        }
        setTitle();
        addQuestionPlate();
        var plate = CurrentQuestionPlate!;
        plate.Setup(question);
        plate.Appear();
        // Both pictures are requested while the child still writes, so that they can be ready when
        // the last letter rests in its blank. The share picture takes no input until
        // ShowShareImage enables it.
        RewardImage.LoadRewardImage(question);
        ShareImage.LoadRewardImage(question);
        ShareImage.DisableInteraction();
    }

    void addQuestionPlate()
    {
        // Also used by relayout, which swaps the shown handler for its own while it rebuilds the
        // frames and then puts onQuestionShown back.
        var camera = Scene!.Camera;
        var (size, centre) = plateLayout(camera);
        var plate = worldRoot.AddChild(new QuestionPlate(size) { HintMessageTemplate = HintMessageTemplate });
        plate.LocalPosition2 = centre;
        plate.OnPlateShownHandler = onQuestionShown;
        plate.OnPlateHiddenHandler = onQuestionHidden;
        CurrentQuestionPlate = plate;
        // Lets relayout skip its work when a resized window has returned to the width this plate
        // was made for.
        laidOutViewWidth = camera.ViewWidth;
    }

    /// <summary>The plate fills the width under the header.</summary>
    (Vector2 Size, Vector2 Centre) plateLayout(Camera camera)
    {
        // World coordinates start in the middle of the view with Y upward, so the plate's centre
        // is the header's lower edge less a gap of 0.1 and half the height. The cap at 0.9 of the
        // view height keeps the plate from stretching across a wide window.
        float headerBottom = camera.ScreenToWorld(new Vector2(0, header.ScreenRect.Bottom)).Y;
        float width = MathF.Min(camera.ViewWidth * PlateLooks.WidthRatio, Camera.ViewHeight * 0.9f);
        float height = Camera.ViewHeight * PlateLooks.HeightRatio;
        return (new Vector2(width, height), new Vector2(0, headerBottom - 0.1f - height / 2));
    }

    public float getUpperContentsHeightRatio()
    {
        // Without a scene there is no camera to measure with, so the fixed ratio is used.
        if (Scene is not { } scene) return PlateLooks.UpperContentsHeightRatio;
        var (size, centre) = plateLayout(scene.Camera);
        // The share of the view from its top edge down to the plate's lower edge. In a view 2 high
        // with the plate ending at Y 0.2, that is (1 - 0.2) / 2 = 0.4.
        return (Camera.ViewHeight / 2 - (centre.Y - size.Y / 2)) / Camera.ViewHeight;
    }

    void onQuestionShown()
    {
        addLetterFrames();
        setupNextLetterInQuestion();
    }

    /// <summary>A frame over each blank; the first ones, already written (kept through a new layout), only move to their blanks.</summary>
    void addLetterFrames()
    {
        var plate = CurrentQuestionPlate!;
        for (int i = 0; i < plate.Blanks.Count; i++)
        {
            plate.GetBlankPosAndSizeRelativeToScreen(i, out var centre, out var size);
            // With three blanks and the second being written, relayout leaves one frame in the
            // list: frame 0 is moved to its new blank, and frames 1 and 2 are made anew.
            if (i < letterFrames.Count)
            {
                letterFrames[i].FitStowedToView(centre, size);
                continue;
            }
            var frame = LetterFrameTemplate.Instantiate(worldRoot);
            frame.QuestionPanel = this;
            frame.Setup(centre, size, plate.IsTrainingMode);
            frame.OnFrameShownHandler = onLetterFrameShown;
            frame.OnFrameStowedHandler = onLetterFrameStowed;
            frame.PathDrawer!.OnLetterDrawnHandler = onLetterDrawn;
            // The lambda holds this turn's own frame, so a refusal is recorded under the letter
            // that frame has when the stroke is judged. A verdict that yields no refusal records
            // nothing.
            frame.PathDrawer.StrokeJudged += verdict =>
            {
                if (StrokeRefusal.From(verdict) is { } refusal) settings.RecordStrokeRefusal(frame.LetterToDraw, refusal);
            };
            letterFrames.Add(frame);
        }
        // One button size serves the whole sentence, taken from the last frame. It must be known
        // before a frame opens, because setButtonPosition uses it then.
        if (letterFrames.Count > 0) RelativeSizeOfbuttonsOnFrame = frameButtonRelativeSize(letterFrames[^1].FrameRelativeWidth);
    }

    /// <summary>
    /// A fixed share of the frame, but never smaller than a child's fingertip and a readable
    /// caption (on a small frame in a wide or tall window the share alone makes specks).
    /// </summary>
    float frameButtonRelativeSize(float frame_relative_width)
    {
        // Sizes here are fractions of the canvas width. On a canvas 1920 wide, a frame of 0.3 has
        // a share of 0.045, so the minimum 96 / 1920 = 0.05 wins. A frame of 0.15 is held by the
        // cap at 0.0375, or 72 units, so that the buttons never outgrow the frame.
        float canvasWidth = Scene!.Camera.PixelWidth / PixelsPerUnit;
        float readable = minFrameButtonSide / canvasWidth;
        return Math.Min(Math.Max(buttonOnFrameRatio * frame_relative_width, readable), maxButtonOnFrameRatio * frame_relative_width);
    }

    void setupNextLetterInQuestion()
    {
        // A plate without blanks has no current frame, and then nothing opens.
        if (CurrentFrame is not { } frame) return;
        frame.ShiftToDrawingMode(frameTransitionTime);
        frame.SetLetter(CurrentQuestionPlate!.GetCurrentKanji());
        Log.Info(LetterToWriteMessage + frame.LetterToDraw);
    }

    void onLetterFrameShown()
    {
        if (CurrentFrame is not { } frame) return;
        setButtonPosition(frame);
        // The first letter of a training row opens with its hint left on, so the hint button is
        // not brought in. Later training letters get the button if the setting allows it. The pen
        // button stays away through the whole row.
        if (CurrentQuestionPlate!.IsTrainingMode && CurrentQuestionPlate.CurrentBlankIndex == 0) frame.ShowHint(true);
        else if (settings.IsHintButtonEnabled()) appear(HintButton);
        if (!CurrentQuestionPlate.IsTrainingMode) appear(PenButton);
        // From the next update on, updateEraseButton may swap the pen button for the erase button.
        IsEraseButtonUsable = true;
        BackButton.Interactable = true;
        showPenChangeSuggestionIfNeeded();
        guideFirstLetterEver(frame);
        IsReadyToGoBack = true;
    }

    /// <summary>Once per player: a hand traces the first stroke into the frame, and a bubble says the hint button helps.</summary>
    void guideFirstLetterEver(LetterFrame frame)
    {
        if (CurrentQuestionPlate!.IsTrainingMode || settings.HasFirstLetterBeenGuided() || frame.LetterPathChecker is not { } checker) return;
        // The hand needs a stroke line to follow. When there is none, the method leaves before the
        // flag is stored, so a later letter can still be the guided one.
        var line = ReferenceTouches.NextKakuLine(checker);
        if (line.Count == 0) return;
        // Stored before the hand appears, so leaving halfway through does not bring the guide
        // back.
        settings.SetFirstLetterGuided();
        FirstLetterGuide = bubbleRoot.AddChild(new FirstLetterGuide(line, 0.25f * frame.FrameWidth));
        var below = new Vector2(0, frame.BottomCenterPos.Y - 0.05f);
        // The bubble itself is centred, but the regions are asked for as for a stroke hint: that
        // keeps the traced stroke free, whereas the centred kind would keep it off the entire
        // writing area and the sentence.
        openHintMessage("FIRST_LETTER_GUIDE", below, HintMessage.FrameType.Center, regionsToKeepClear(HintMessage.FrameType.BottomCorner), firstLetterMessageTime);
    }

    void setButtonPosition(LetterFrame frame)
    {
        var camera = Scene!.Camera;
        // Turns the fraction into canvas units: 0.12 on a canvas 1080 wide gives a side of about
        // 130 and a caption size of about 47.
        float side = RelativeSizeOfbuttonsOnFrame * camera.PixelWidth / PixelsPerUnit;
        foreach (var (button, corner) in new[] { (HintButton, frame.TopRightCornerPos), (EraseButton, frame.TopLeftCornerPos), (PenButton, frame.BottomRightCornerPos) })
        {
            button.SizeDelta = new Vector2(side, side);
            button.Caption!.FontSize = side * frameButtonCaptionRatio;
            // The frame gives its corners as fractions of the view measured from its centre, so
            // they are scaled to world units before the conversion.
            button.AnchoredPosition = toPanel(camera, new Vector2(corner.X * camera.ViewWidth, corner.Y * Camera.ViewHeight));
        }
        // The guides copy the buttons' places, so they come after the loop.
        HintButtonSuggestionGuide.PlaceOver(HintButton);
        PenButtonSuggestionGuide.PlaceOver(PenButton);
    }

    /// <summary>A world point as a position from the panel's centre in canvas units.</summary>
    Vector2 toPanel(Camera camera, Vector2 world)
    {
        // Screen Y grows downward and panel Y upward, hence the swapped subtraction. Pixel (700,
        // 300) in a panel centred at (540, 960) with 2 pixels per unit becomes (80, 330).
        var pixel = camera.WorldToScreen(world);
        var rect = ScreenRect;
        return new Vector2(pixel.X - rect.MidX, rect.MidY - pixel.Y) / PixelsPerUnit;
    }

    static void appear(UiRect button)
    {
        // An active button is left alone, so repeated calls do not restart its growth.
        if (button.ActiveSelf) return;
        button.SetActive(true);
        button.SetUniformScale(0.3f);
        button.StartTransition(0.2f, true, f => button.SetUniformScale(0.3f + 0.7f * f));
    }

    static void disappear(UiRect button)
    {
        if (!button.ActiveSelf) return;
        // The button remains active for the 0.15 s it shrinks and is switched off only at the end,
        // so ActiveSelf is still true directly after this call.
        button.StartTransition(0.15f, true, f => button.SetUniformScale(1 - 0.7f * f), () => button.SetActive(false));
    }

    void showPenChangeSuggestionIfNeeded()
    {
        int stars = settings.GetTotalStars();
        // The remainder test makes the suggestion come back now and then instead of at each
        // letter: 55 stars pass, 52 do not.
        if (settings.HasPenDialogEverUsed() || stars < penSuggestionMinStars || stars % penSuggestionStarStep != 0) return;
        ShowPenChangeSuggestion();
    }

    public void ShowPenChangeSuggestion()
    {
        if (!PenButtonSuggestionGuide.IsAlreadyShown) PenButtonSuggestionGuide.Open();
    }

    protected override void OnUpdate()
    {
        // Done before the active test, so the world roots keep to the panel's position in either
        // case.
        followPanelSlide();
        if (!ActiveSelf) return;
        followWindowSize(Scene!.Camera);
        hurryOnTap(Scene);
        updateEraseButton();
        checkPenOnlyModeSuggestion();
    }

    /// <summary>The world contents slide in and out with the panel.</summary>
    void followPanelSlide()
    {
        if (Scene is not { } scene) return;
        // ScreenRect is in pixels, and the camera's own scale turns them into world units: a panel
        // 540 pixels to the right at 270 pixels per unit moves the world by 2. The panel's
        // PixelsPerUnit is the canvas scale and would be wrong here.
        worldRoot.LocalPosition2 = new Vector2(ScreenRect.Left / scene.Camera.PixelsPerUnit, 0);
        bubbleRoot.LocalPosition2 = worldRoot.LocalPosition2;
    }

    void updateEraseButton()
    {
        // Ink on the frame puts the erase button in place of the pen button, and an empty frame
        // swaps them back. Testing ActiveSelf makes the swap start only when the state has
        // changed.
        if (IsEraseButtonUsable && CurrentFrame is { PathDrawer: { } drawer })
        {
            if (drawer.GetNumDrawnPaths() > 0 && !EraseButton.ActiveSelf)
            {
                appear(EraseButton);
                disappear(PenButton);
            }
            else if (drawer.GetNumDrawnPaths() == 0 && EraseButton.ActiveSelf) showPenInsteadOfErase();
        }
        else if (EraseButton.ActiveSelf) showPenInsteadOfErase();
    }

    void showPenInsteadOfErase()
    {
        disappear(EraseButton);
        // The pen button returns only while a letter is being written and not in training;
        // otherwise the erase button just goes.
        if (CurrentQuestionPlate is { IsTrainingMode: false } && IsEraseButtonUsable) appear(PenButton);
    }

    void checkPenOnlyModeSuggestion()
    {
        if (CurrentFrame is not { } frame) return;
        if (frame.IsPenOnlyMode && frame.IsContinuousTouchDetected)
        {
            // The detection is used up here, or the question would open again on the next update.
            // A new long touch may ask again, unlike the pen suggestion below.
            frame.IsContinuousTouchDetected = false;
            OpenTurnOffPenOnlyModeSuggestionDialog();
        }
        else if (!frame.IsPenOnlyMode && frame.IsPenDetected && !isTurnOnPenOnlyModeSuggested)
        {
            isTurnOnPenOnlyModeSuggested = true;
            OpenTurnOnPenOnlyModeSuggestionDialog();
        }
    }

    public void OpenTurnOnPenOnlyModeSuggestionDialog() => openPenOnlySuggestion("TURN_ON_PEN_ONLY_MODE_SUGGESTION", true);
    public void OpenTurnOffPenOnlyModeSuggestionDialog() => openPenOnlySuggestion("TURN_OFF_PEN_ONLY_MODE_SUGGESTION", false);

    void openPenOnlySuggestion(string message_key, bool turn_on) => askPausingWriting(message_key, () =>
    {
        // Looks up the frame when "yes" is pressed, then stores the choice in the settings as
        // well, so the open frame and the saved mode agree.
        if (CurrentFrame is { } current) current.IsPenOnlyMode = turn_on;
        if (turn_on) settings.TurnOnPenOnlyMode();
        else settings.TurnOffPenOnlyMode();
    });

    /// <summary>
    /// A yes/no question over the current frame, unless one is already open: writing stops while it
    /// is up and goes on when it closes ("no", or back); a "yes" that leaves replaces that handler.
    /// </summary>
    void askPausingWriting(string message_key, Action on_yes)
    {
        var confirm = ConfirmDialogManager.Instance;
        // Leaves before any handler is touched, so a question already open keeps its own answers.
        if (confirm.IsOpen) return;
        // The dialog is shared, so handlers from its last use are cleared before new ones are set.
        // Without that an old "yes" could run again.
        confirm.Dialog.ClearHandlers();
        confirm.Dialog.OnDialogClosedHandler = null;
        if (CurrentFrame is { } frame)
        {
            frame.DisableDrawing();
            confirm.Dialog.OnDialogClosedHandler = frame.EnableDrawing;
        }
        confirm.Dialog.OnYesSelectedHandler = on_yes;
        confirm.Dialog.SetDialogType(ConfirmDialog.Type.Yes_No);
        confirm.Dialog.SetMessageText(menu.GetString(message_key));
        confirm.OpenConfirmDialog();
    }

    // A letter.

    void onLetterDrawn()
    {
        // Starts the time in which hurryOnTap listens. The hurried flag is reset with it, so a tap
        // on the previous letter does not speed up this one.
        isLetterFinishing = true;
        isLetterHurried = false;
        settings.RecordLetterFinished();
        // Locks leaving until the next frame opens; GoBack follows this same state for the escape
        // key.
        BackButton.Interactable = false;
        CorrectCircle.Show();
        CurrentQuestionPlate?.DeEmphasizeCurrentBlank();
        disappear(HintButton);
        disappear(PenButton);
        HintButtonSuggestionGuide.CloseIfNotClosed();
        PenButtonSuggestionGuide.CloseIfNotClosed();
        disappear(EraseButton);
        // Without this, updateEraseButton would see the ink still on the frame and bring the erase
        // button back.
        IsEraseButtonUsable = false;
    }

    void onCorrectCircleShown()
    {
        // The circle may end after the plate and frames were cleared; then there is nothing to
        // answer.
        if (CurrentFrame is not { } frame || CurrentQuestionPlate is not { } plate) return;
        MasteredKanjiDisplay.SetKanjiLetter(plate.GetCurrentKanji());
        // Training letters skip the kanji card and go straight back to their blank. Otherwise the
        // card's shown handler sends the frame there.
        if (plate.IsTrainingMode)
        {
            frame.HideHint();
            frame.ShiftToPlateMode(plateModeTime);
        }
        else
        {
            placeKanjiDisplay(frame);
            // A bubble still fading over the letter would lie on the card.
            if (MasteredKanjiDisplay.IsOverTheFrame && hintMessage is { IsDestroyed: false }) hintMessage.Destroy();
            MasteredKanjiDisplay.Show(frame.IsMasteredStarEarned());
            // A tap during the circle came before there was a card to hurry, so it was only
            // remembered and takes effect now.
            if (isLetterHurried) MasteredKanjiDisplay.Hurry();
        }
    }

    /// <summary>The kanji card goes where the written letter and the sentence stay in view.</summary>
    void placeKanjiDisplay(LetterFrame frame)
    {
        var camera = Scene!.Camera;
        var centre = new Vector2(frame.DrawingModePosition.X, frame.DrawingModePosition.Y);
        var panelCentre = toPanel(camera, centre);
        // Measures the frame's half width by converting two points and taking the difference,
        // which gives canvas units without a scale factor of its own.
        float halfWidth = toPanel(camera, centre + new Vector2(frame.FrameWidth / 2, 0)).X - panelCentre.X;
        var (size, plateCentre) = plateLayout(camera);
        float plateBottom = toPanel(camera, new Vector2(0, plateCentre.Y - size.Y / 2)).Y;
        MasteredKanjiDisplay.PlaceBeside(panelCentre, halfWidth, plateBottom);
    }

    void onMasteredKanjiShown() => CurrentFrame?.ShiftToPlateMode(plateModeTime);

    void onLetterFrameStowed()
    {
        // The letter rests, so taps no longer hurry anything. After the last blank one of three
        // endings follows: the training morph, the reward picture, or the path without a picture.
        isLetterFinishing = false;
        var plate = CurrentQuestionPlate!;
        var kanji = plate.GetCurrentKanji();
        if (!plate.IsCurrentBlankTheLast())
        {
            plate.ProceedToNextBlank();
            setupNextLetterInQuestion();
            return;
        }
        if (plate.IsTrainingMode)
        {
            moveDrawnLettersToMorphingPosition();
            return;
        }
        if (IsRewardImageEnabled && !ParamTable.Instance.IsAutoMode)
        {
            storeLetterResult(true, kanji);
            // Closing the picture moves the course on. The share button puts another handler here
            // first, so the share picture comes in between.
            RewardImage.OnDialogClosedHandler = onImageShown;
            var at = RewardImage.getPositionForButtomButton(ShareButton.SizeDelta.Y);
            // Under the picture's right edge: a share of the view's width put it past the window on a phone and far off on a wide screen.
            float x = (RewardImage.ImageRow.Size.X - ShareButton.SizeDelta.X) / 2;
            // X counts from the middle: a picture row 900 wide and a button 180 wide give 360, so
            // the button's right edge at 360 + 90 meets the picture's edge at 450. Y arrives as a
            // fraction and is scaled to the canvas height.
            ShareButton.AnchoredPosition = new Vector2(x, at.Y * Manager.GetCanvasScalerScreenHeight());
            RewardImage.Open();
            return;
        }
        storeLetterResult(false, kanji);
        // Training was asked for on the kanji card, so its rows follow at once without the
        // message.
        if (kanjiLettersToTrain.Length > 0)
        {
            proceedToNextQuestion();
            return;
        }
        // The upper bound is exclusive, so n runs from 1 to 5 and the message keys from 01 to 05.
        // A sixth message needs both its text and a higher bound.
        int n = RandomSource.Shared.Next(1, 6);
        showCenteredMessage("REWARD_IMAGE_NO_SHOW_" + n.ToString("00", CultureInfo.InvariantCulture) + "_MESSAGE");
        Schedule(proceedCall, proceedDelay, proceedToNextQuestion);
    }

    void onImageShown() => proceedToNextQuestion();

    /// <summary>The share button on the reward picture: the picture goes and the share picture with the written letters comes.</summary>
    public void CloseRewardImageAndShowShareImage()
    {
        // The handler is replaced before closing; in the other order the close could go on to the
        // next question and skip the share picture.
        RewardImage.OnDialogClosedHandler = ShowShareImage;
        RewardImage.Close();
    }

    public void ShowShareImage()
    {
        if (CurrentQuestionPlate is { } plate) ShareImage.setQuestionLetters(plate);
        // The share picture now carries the course on, since the reward picture's own handler was
        // given up to get here.
        ShareImage.OnDialogClosedHandler = proceedToNextQuestion;
        ShareImage.showDrawnLetters(letterFrames);
        ShareImage.Open();
        ShareImage.EnableInteraction();
    }

    void storeLetterResult(bool is_correct, string kanji_letter)
    {
        // The kanji and its result are added together, so that position i means the same question
        // in both as long as each kanji is a single character.
        QuestionedLetters += kanji_letter;
        letterAnswerResults.Add(is_correct);
        Log.Info(QuestionResultMessage + kanji_letter + (is_correct ? " well written" : " written with misses"));
    }

    void moveDrawnLettersToMorphingPosition()
    {
        for (int i = 0; i < letterFrames.Count; i++)
        {
            letterFrames[i].DisableDrawing();
            letterFrames[i].ShiftToMorphingMode(plateModeTime, i == 0, i == 0);
            // Links each frame to the one after it, and the last gets no successor.
            // morphDrawnLetters then has to start only the first.
            if (i + 1 < letterFrames.Count) letterFrames[i].SetNextLetterFrame(letterFrames[i + 1]);
        }
        Schedule(morphCall, frameTransitionTime, morphDrawnLetters);
    }

    void morphDrawnLetters()
    {
        if (letterFrames.Count == 0) return;
        letterFrames[0].StartMorphing(showTrainingFinishedMessage);
    }

    void showTrainingFinishedMessage()
    {
        showCenteredMessage("GOOD_JOB");
        Schedule(proceedCall, proceedDelay, proceedToNextQuestion);
    }

    /// <summary>
    /// Keeps clear of the buttons only, so the message may lie over the letters and the sentence,
    /// which are finished by now.
    /// </summary>
    void showCenteredMessage(string key) => openHintMessage(key, Vector2.Zero, HintMessage.FrameType.Center, frameButtonRegions());

    void proceedToNextQuestion()
    {
        // Between two questions: what the last one drew (ink, its picture) is let go now.
        NativeGarbage.CollectAtPause();
        // Must come before the test for the last question: training rows asked for on the final
        // sentence are inserted behind it, so it is no longer the last and the course goes on.
        if (kanjiLettersToTrain.Length > 0)
        {
            QuestionLoader.InsertTrainingQuestionsToNext(kanjiLettersToTrain);
            kanjiLettersToTrain = "";
            // Training rows are written with the default pen. The next call without new letters to
            // train lifts this again.
            PenManager.Instance.IsForcedToUseDefaultPen = true;
        }
        else PenManager.Instance.IsForcedToUseDefaultPen = false;

        // After the last question the plate and frames stay on screen under the closing dialogs.
        // clear removes them when the panel hides or a new course starts.
        if (QuestionLoader.IsCurrentQuestionTheLast())
        {
            onAllQuestionFinished();
            return;
        }
        // Attached before the plate leaves, so that the written letters travel with it.
        attachLetterFramesToBlanks();
        CurrentQuestionPlate?.Disappear();
    }

    void attachLetterFramesToBlanks()
    {
        if (CurrentQuestionPlate is not { } plate) return;
        for (int i = 0; i < letterFrames.Count; i++)
        {
            plate.AttatchToBlank(letterFrames[i], i);
            // The finished letters leave as pictures.
            letterFrames[i].HoldInkForMotion();
        }
    }

    void onQuestionHidden()
    {
        CurrentQuestionPlate?.Destroy();
        CurrentQuestionPlate = null;
        // Only the list is emptied. The frames were attached to the plate's blanks in
        // attachLetterFramesToBlanks, so they are left to go with the plate destroyed above.
        letterFrames.Clear();
        if (!QuestionLoader.IsCurrentQuestionTheLast()) QuestionLoader.ProceedToNextQuestion();
        AddNextQuestion();
    }

    // The end of the course.

    void onAllQuestionFinished()
    {
        // Counted at once: the clear is kept even if the game ends on the dialogs that follow.
        settings.IncrementCourseClearedCount(courseParam);
        // On the way to the main panel the clear is counted but no dialog opens.
        if (Manager.IsGogingBackToMainPanel) return;
        // If the review question opens, it is given the next step as its callback. If there is no
        // manager, or it opens nothing, that step runs directly.
        if (ReviewRequestManager.Instance?.CheckAndOpenAskSatisfactionLevelOnCourseCleared(OpenTileImageDialogIfNeeded) != true)
            OpenTileImageDialogIfNeeded();
    }

    public void OpenTileImageDialogIfNeeded()
    {
        CurrentFrame?.DisableDrawing();
        var mastered = new System.Text.StringBuilder();
        var halfMastered = new System.Text.StringBuilder();
        foreach (var kanji in QuestionedLetters.Select(c => c.ToString()))
        {
            // A kanji counts when it was not mastered at the start and is now. For three questions
            // with A, B, A and only A newly mastered, the first A is appended and the third is
            // dropped by the Contains test. One kanji can enter both lists if both states changed.
            if (!wasKanjiMastered.GetValueOrDefault(kanji) && settings.IsKanjiMastered(kanji) && !mastered.ToString().Contains(kanji)) mastered.Append(kanji);
            if (!wasKanjiHalfMastered.GetValueOrDefault(kanji) && settings.IsKanjiHalfMastered(kanji) && !halfMastered.ToString().Contains(kanji)) halfMastered.Append(kanji);
        }
        // True only if the grade became complete during this course, not when it already was.
        bool gradeCompleted = !wasAllKanjisInGradeMastered && settings.IsAllKanjisInGradeMastered(courseParam.Grade);
        if (mastered.Length == 0 && halfMastered.Length == 0)
        {
            OpenCourseClearedDialog();
            return;
        }
        var picture = TileImageDialog.Instance;
        // The picture receives the course-cleared dialog as its next step, so both paths of this
        // method end there.
        picture.Setup(courseParam.Grade, mastered.ToString(), halfMastered.ToString(), gradeCompleted, OpenCourseClearedDialog);
        picture.Open();
    }

    public void OpenCourseClearedDialog()
    {
        // Comes before the null test, so the recording is closed even when there is no dialog to
        // open.
        onStudyEnded();
        CurrentFrame?.DisableDrawing();
        if (CourseClearedDialog == null) return;
        CourseClearedDialog.OnDialogClosedHandler = null;
        CourseClearedDialog.Open();
    }

    void onStudyEnded()
    {
        // Ends and sends the recording of this course before a new one starts, so the two do not
        // run into each other. Leaving by the back button passes through here as well.
        StudyCastManager.Instance?.StopRecordingAndSendResultIfSynced();
        StudyCastManager.Instance?.StartRecordingIfSynched();
    }

    // Buttons.

    public void ShowHint()
    {
        if (CurrentFrame is not { } frame) return;
        // Using the button counts as having seen the suggestion, so ShowHintSuggestion stays quiet
        // afterwards. The false below asks for a hint that is not permanent, unlike
        // ShowPermanentHint.
        HintButtonSuggestionGuide.IsAlreadyShown = true;
        HintButtonSuggestionGuide.CloseIfNotClosed();
        frame.ShowHint(false);
    }

    public void ShowPermanentHint() => CurrentFrame?.ShowHint(true);
    public void HideHint() => CurrentFrame?.HideHint();

    public void ShowHintSuggestion()
    {
        if (letterFrames.Count == 0 || !settings.IsHintButtonEnabled() || HintButtonSuggestionGuide.IsAlreadyShown) return;
        HintButtonSuggestionGuide.Open();
    }

    /// <summary>The drawer's bubbles: a hint at a stroke, or (centred) the name of the radical just written.</summary>
    public void ShowHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type)
        => openHintMessage(message_key, relative_position, type, regionsToKeepClear(type));

    void openHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type, List<SKRect> keep_clear, float seconds = hintMessageTime)
    {
        // The earlier bubble is told to close before the new one takes its place in the field.
        // clear, relayout and onCorrectCircleShown destroy the bubble through that field, so it
        // must hold the latest one.
        hintMessage?.CloseIfNotClosed();
        var bubble = HintMessageTemplate.Instantiate(bubbleRoot);
        bubble.KeepClearOf = keep_clear;
        bubble.Open(message_key, relative_position, type, seconds, false, false, 400, 120);
        hintMessage = bubble;
    }

    /// <summary>
    /// What a drawer's bubble must not hide: the frame's buttons; for a hint at a stroke that stroke; for a
    /// radical's name the written letter, its correct circle and the sentence, so it stands beside them.
    /// </summary>
    List<SKRect> regionsToKeepClear(HintMessage.FrameType type)
    {
        // The rectangles are in world units, matching the bubble root the bubbles live under.
        var regions = frameButtonRegions();
        if (type == HintMessage.FrameType.BottomCorner && CurrentFrame?.CurrentStrokeBounds() is { } stroke) regions.Add(stroke);
        if (type == HintMessage.FrameType.Center && CurrentFrame is { } frame)
        {
            regions.Add(frame.DrawingAreaBounds());
            if (CurrentQuestionPlate is { } plate) regions.Add(centredRect(plate.WorldPosition, plate.PlateSize));
        }
        return regions;
    }

    /// <summary>The frame's buttons at their full size, even while they are still growing in.</summary>
    List<SKRect> frameButtonRegions()
    {
        var regions = new List<SKRect>();
        var camera = Scene!.Camera;
        // Canvas size times the panel's scale gives pixels, and dividing by the camera's scale
        // gives world units: 130 units at 2 pixels each are 260 pixels, or 1.3 at 200 pixels per
        // world unit.
        foreach (var button in new[] { HintButton, EraseButton, PenButton }.Where(b => b.ActiveSelf))
            regions.Add(centredRect(camera.ScreenToWorld(button.LocalToScreenPoint(Vector2.Zero)), button.Size * PixelsPerUnit / camera.PixelsPerUnit));
        return regions;
    }

    /// <summary>
    /// The smaller Y goes in as the rectangle's top, as SKRect expects. World Y points up, so that
    /// top is the lower edge on screen.
    /// </summary>
    static SKRect centredRect(Vector2 centre, Vector2 size)
        => new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

    public void EraseDrawnLetter() => CurrentFrame?.EraseDrawnLetter();

    public void OpenPenSelectDialog()
    {
        if (PenSelectDialog == null) return;
        PenButtonSuggestionGuide.CloseIfNotClosed();
        PenSelectDialog.OnDialogClosedHandler = null;
        if (CurrentFrame is { } frame)
        {
            // Writing pauses while the dialog is open, and the same frame is enabled again when it
            // closes.
            frame.DisableDrawing();
            PenSelectDialog.OnDialogClosedHandler = frame.EnableDrawing;
        }
        PenSelectDialog.Open();
    }

    public void DisableButtonsOnLetterFrame() => setFrameButtonsInteractable(false);
    public void EnableButtonsOnLetterFrame() => setFrameButtonsInteractable(true);

    void setFrameButtonsInteractable(bool interactable)
    {
        // With hints switched off in the settings the hint button keeps its state.
        if (settings.IsHintButtonEnabled()) HintButton.Interactable = interactable;
        PenButton.Interactable = interactable;
        EraseButton.Interactable = interactable;
    }

    /// <summary>Adds one star to the player's total, stored at once, and makes the counter hop.</summary>
    public void IncrementTotalStars()
    {
        settings.AddTotalStars(1);
        TotalStarDisplayManager.Instance.UpdateDisplayWithAnimation();
    }

    /// <summary>Outside release mode: ten stars, one at a time, the counter hopping at each.</summary>
    public void DebugAddStar()
    {
        if (ParamTable.Instance.IsReleaseMode) return;
        // Presses add up instead of starting a second chain: two quick ones leave 20 stars to one
        // timer, which adds a star each 0.15 s, about 3 s in all.
        debugStarsToAdd += debugStarsPerPress;
        if (!IsScheduled(debugStarCall)) Schedule(debugStarCall, debugStarStep, addDebugStar);
    }

    void addDebugStar()
    {
        if (debugStarsToAdd <= 0) return;
        debugStarsToAdd--;
        IncrementTotalStars();
        if (debugStarsToAdd > 0) Schedule(debugStarCall, debugStarStep, addDebugStar);
    }

    public void AddCurrentQuestionLetterToTrainingKanjiLetters()
    {
        // Only collects the kanji; the rows are inserted when the question ends. Hiding the button
        // afterwards keeps a second press from adding the same letter again.
        if (CurrentQuestionPlate is { } plate) kanjiLettersToTrain += plate.GetCurrentKanji();
        MasteredKanjiDisplay.HideTrainingButton();
    }

    /// <summary>
    /// An index outside the stored results counts as not correct instead of throwing.
    /// </summary>
    public bool HasLetterAnsweredCorrectly(int letter_index) => letter_index >= 0 && letter_index < letterAnswerResults.Count && letterAnswerResults[letter_index];

    public void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y) =>
        CorrectCircle.SetCenterOffset(relative_width, new Vector2(offset_x, offset_y));

    // Back and quit.

    public override void GoBack(bool is_forced)
    {
        if (!is_forced)
        {
            if (IsAnyDialogOpened())
            {
                // The topmost dialog is the last in the list. One already closing is left alone,
                // and the press is spent either way.
                var top = activeDialogs[^1];
                if (!top.IsClosing) top.Close();
            }
            // Escape asks only when the back button would: not before the first frame has opened
            // (leaving could not happen yet) nor between a letter's end and the end of its display.
            else if (BackButton.Interactable) OpenQuitConfirmDialog();
            return;
        }
        // A forced call skips the question but still does nothing until the panel is ready to be
        // left.
        if (IsReadyToGoBack) base.GoBack(true);
    }

    public void OpenQuitConfirmDialog() => askPausingWriting("LEAVE_QUESTION_CONFIRMATION", quitCourse);

    void quitCourse()
    {
        onStudyEnded();
        IsEraseButtonUsable = false;
        courseSelect.ActivateAllButtons();
        courseSelect.ClearNextActions();
        if (TileImageDialog.Instance is { ActiveSelf: true } picture)
        {
            // The handler is dropped before closing, so the picture's next step does not open over
            // a course being left. The reward picture below is treated the same way, or its close
            // would bring the next question.
            picture.OnDialogClosedHandler = null;
            picture.Close();
        }
        if (CourseClearedDialog is { ActiveSelf: true } cleared) cleared.Close();
        if (RewardImage.IsOpened())
        {
            RewardImage.OnDialogClosedHandler = null;
            RewardImage.Close();
        }
        var confirm = ConfirmDialogManager.Instance.Dialog;
        // Replaces the handler that would let writing go on, so closing the confirmation now hides
        // the panel.
        confirm.OnDialogClosedHandler = HidePanel;
        // Once every frame and bubble is quiet: nothing of the course carries on under the confirmation.
        CancelScheduled(proceedCall);
        CancelScheduled(morphCall);
    }

    public void HidePanel()
    {
        courseSelect.RefreshAllButtons();
        // GoBack ignores even a forced call while this is false, so it is set first.
        IsReadyToGoBack = true;
        GoBack(true);
    }

    protected override void onPanelHidden()
    {
        base.onPanelHidden();
        // Clears the course before the selection screen is told, because LoadNextCourseIfAny may
        // lead to another course on this same panel.
        clear();
        worldRoot.SetActive(false);
        bubbleRoot.SetActive(false);
        courseSelect.OnCourseEnded();
        courseSelect.LoadNextCourseIfAny();
    }

    void clear()
    {
        // Delayed calls go first, since they work on the plate and frames destroyed below. The
        // stored results are not touched here and stay readable after the panel has closed, until
        // initQuestions resets them.
        CancelScheduled(proceedCall);
        CancelScheduled(morphCall);
        foreach (var frame in letterFrames) frame.Destroy();
        letterFrames.Clear();
        CurrentQuestionPlate?.Destroy();
        CurrentQuestionPlate = null;
        hintMessage?.Destroy();
        hintMessage = null;
        MasteredKanjiDisplay.SetActive(false);
        foreach (var button in new[] { HintButton, PenButton, EraseButton }) button.SetActive(false);
    }
}

/// <summary>The panel manager's way to this panel, for the screens that lead to it.</summary>
public static class QuestionPanelAccess
{
    extension(PanelManager manager)
    {
        // An extension property, so callers write manager.QuestionPanel as if the manager had it.
        // The panel is looked up by type at each use and not kept here.
        public QuestionPanel QuestionPanel => manager.Get<QuestionPanel>();
    }
}
