/*
 * Takes one sentence from writing to sharing through a chain of callbacks. OnCreate prepares the
 * dialogs and the plate; once the plate is shown, addFrames lays a letter frame on each blank and
 * writeNext opens them one after another. When none is left, writeNext opens the reward picture
 * and places the share button, whose click runs share. The steps are tied together by frames, in
 * the order of the plate's blanks, and writing, the position in that list.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Scenes;

/// <summary>
/// A question's reward and share on their own: `share:N` shows sentence N of the question files
/// (the main file, then the additional pack) with its blank in a letter frame. Written well, the
/// reward picture comes up with the share button; share captures picture, sentence and the
/// written letter to the shared image and hands it to the share service.
/// </summary>
public sealed class SharePictureScene : SceneObject, IQuestionPanel
{
    const float drawingModeSeconds = 0.8f;
    /// <summary>
    /// Also the wait before the next writeNext, so a frame has time to shrink before another one
    /// opens.
    /// </summary>
    const float plateModeSeconds = 0.56f;
    const float shareButtonHeight = 96;

    readonly int index;
    /// <summary>
    /// Stays an empty entry when the question files hold no sentences.
    /// </summary>
    QuestionEntry entry = new();
    QuestionPlate? plate;
    readonly List<LetterFrame> frames = new();
    /// <summary>
    /// Index of the frame being written; equal to frames.Count once all are done.
    /// </summary>
    int writing;

    public SharePictureScene(int index) : base("SharePictureScene") => this.index = index;

    public static void Build(Scene scene, string argument)
    {
        // A number that is too large passes here, since the count of sentences is not known yet;
        // OnCreate clamps it.
        if (!int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
        {
            Log.Error($"No sentence number {argument}; the first sentence is shown instead");
            index = 0;
        }
        scene.Add(new SharePictureScene(index));
    }

    public QuestionPlate? Plate => plate;
    public IReadOnlyList<LetterFrame> Frames => frames;
    public RewardImageLoader RewardImage { get; private set; } = null!;
    public ShareImageLoader ShareImage { get; private set; } = null!;
    public PushButton ShareButton { get; private set; } = null!;
    public QuestionEntry Entry => entry;

    // IQuestionPanel: the letter frame's questions of its screen.
    public bool IsRewardImageEnabled { get; set; } = true;
    /// <summary>
    /// This screen puts no buttons on the frame, hence the size of 0 here and the empty button
    /// methods below.
    /// </summary>
    public float RelativeSizeOfbuttonsOnFrame => 0;
    public bool IsPenButtonShowing => false;
    public float getUpperContentsHeightRatio() => PlateLooks.UpperContentsHeightRatio;
    public void ShowHintMessage(string message_key, Vector2 relative_position, HintMessage.FrameType type) => Log.Info($"Hint: {message_key}");
    public void ShowHintSuggestion() { }
    public void DisableButtonsOnLetterFrame() { }
    public void EnableButtonsOnLetterFrame() { }
    public void SetCorrectCircleLayout(float relative_width, float offset_x, float offset_y) { }

    protected override void OnCreate()
    {
        AddChild(new SoftBackground { Layer = -100, Blobs = [new(0.1f, 0.1f, 0.25f, new SKColor(0xFF, 0xDD, 0xC0, 0xA0))] });
        var canvas = AddChild(new ShellCanvas());
        var manager = AddChild(new PanelManager(canvas));
        ConfirmDialogManager.Instance = new ConfirmDialogManager(new ConfirmDialog());
        RewardImage = manager.AddDialog(new RewardImageLoader());
        ShareImage = manager.AddDialog(new ShareImageLoader());
        ShareButton = manager.DialogLayer.AddChild(PushButton.Create("ShareButton", "SHARE", ShellLooks.YesFace, new Vector2(150, shareButtonHeight), is3d: true, fontSize: 32));
        ShareButton.SetActive(false);
        ShareButton.OnClickedHandler = share;
        RewardImage.ShareButton = ShareButton;
        manager.AddDialog(ConfirmDialogManager.Instance.Dialog);

        var entries = new List<QuestionEntry>();
        // The order of the files makes the numbering continuous: after 100 main sentences, index
        // 100 is the first of the additional pack. A file that does not load adds nothing.
        foreach (var (name, additional) in new[] { (QuestionLoader.MainFileName, false), (QuestionLoader.AdditionalFileName, true) })
            foreach (var e in ResourceLoader.Default.LoadJson<QuestionData>(name)?.Entries ?? new List<QuestionEntry>())
            {
                e.IsAdditionalPack = additional;
                entries.Add(e);
            }
        if (entries.Count == 0) return;
        // With 10 sentences, an index of 50 shows the last one, 9.
        var source = entries[Math.Clamp(index, 0, entries.Count - 1)];
        var open = source.QuestionString.IndexOf('[');
        // The blank's kanji is the character right after the first bracket: a[bc]d gives b.
        // Without a bracket, or with nothing behind it, the kanji is empty.
        var kanji = open >= 0 && open + 1 < source.QuestionString.Length ? source.QuestionString[open + 1].ToString() : "";
        // A copy, so the converted string is not written into the loaded entry.
        entry = new QuestionEntry
        {
            QuestionString = source.QuestionString, ImageFile = source.ImageFile, BgColor = source.BgColor, IsAdditionalPack = source.IsAdditionalPack,
            ConvertedQuestionString = QuestionLoader.ConvertStringForQuestion(source.QuestionString, kanji, KanjiGradeManager.Instance.GetLetterGrade(kanji), KanjiGradeManager.Instance.GetLetterGrade),
        };
        RewardImage.LoadRewardImage(entry);
        ShareImage.LoadRewardImage(entry);

        var camera = Scene?.Camera ?? new Camera();
        var (size, centre) = PlateLooks.Placement(camera.ViewWidth, Camera.ViewHeight);
        plate = AddChild(new QuestionPlate(size));
        plate.LocalPosition2 = centre;
        plate.Setup(entry);
        // Attached before Appear, so the report that the plate is shown finds its handler.
        plate.OnPlateShownHandler = addFrames;
        plate.Appear();
    }

    void addFrames()
    {
        if (plate == null) return;
        for (var i = 0; i < plate.Blanks.Count; i++)
        {
            // The blanks are measured once the plate is shown, and centre and size come relative
            // to the screen, as Setup takes them.
            plate.GetBlankPosAndSizeRelativeToScreen(i, out var centre, out var size);
            var frame = AddChild(new LetterFrame { QuestionPanel = this });
            frame.Setup(centre, size, false);
            frame.SetLetter(plate.Blanks[i].Kanji);
            frames.Add(frame);
        }
        writeNext();
    }

    void writeNext()
    {
        // A plate without blanks gets here at once, as 0 >= 0, and shows the picture with nothing
        // written.
        if (writing >= frames.Count)
        {
            RewardImage.OnDialogClosedHandler = null;
            RewardImage.Open();
            var place = RewardImage.getPositionForButtomButton(shareButtonHeight);
            var canvasSize = PanelManager.Instance.DialogLayer.Size;
            // The place is a fraction of the canvas: -0.4 on a height of 1280 becomes -512.
            ShareButton.AnchoredPosition = new Vector2(place.X * canvasSize.X, place.Y * canvasSize.Y);
            // Follows Open, so the button ends up behind the picture in the order of siblings.
            ShareButton.SetAsLastSibling();
            return;
        }
        var frame = frames[writing];
        frame.PathDrawer!.OnLetterDrawnHandler = () =>
        {
            frame.ShiftToPlateMode(plateModeSeconds);
            // Counted up before the wait ends, so the scheduled writeNext finds the next frame or
            // the end of the list.
            writing++;
            Schedule("writeNext", plateModeSeconds, writeNext);
        };
        frame.ShiftToDrawingMode(drawingModeSeconds);
    }

    void share()
    {
        if (plate == null) return;
        RewardImage.Close();
        // The share image needs both the plate's sentence and the written frames before it opens,
        // so the two calls stay ahead of Open.
        ShareImage.setQuestionLetters(plate);
        ShareImage.showDrawnLetters(frames);
        ShareImage.Open();
    }
}
