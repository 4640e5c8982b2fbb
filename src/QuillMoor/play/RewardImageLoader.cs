using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Play;

/// <summary>
/// The reward picture: shown for a few seconds after a well-written question (question mode), or
/// on request from the card collection (card-viewer mode, guarded by the collection's busy flag).
/// A tap anywhere closes it once it has appeared.
/// </summary>
public sealed class RewardImageLoader : Dialog
{
    public const string MainFolder = "RewardImages";
    public const string AdditionalFolder = "RewardImagesAdditional";
    public const int PictureWidth = 1024;
    public const int PictureHeight = 768;
    const string closeCallName = "closeIfNotClosed";
    static readonly Vector2 cardSize = new(680, 530), imageRowSize = new(640, 480);
    const float plateRoom = 330, imageRowTop = 20, wideMargin = 40;

    public readonly UiImage RewardImage;
    public readonly UiPanel RewardImageBackground;
    public readonly UiRect TopSpacer;
    public readonly UiRect ImageRow;
    /// <summary>The full-area tap target; whether it reacts doubles as the open state.</summary>
    public readonly UiButton Button;
    public bool IsCardViewerMode;
    public float rewardDisplayTime = 6;
    /// <summary>The question panel's share button, shown while the picture is up in question mode.</summary>
    public UiRect? ShareButton;
    /// <summary>The collection whose busy flag guards card-viewer mode.</summary>
    public IRewardPictureHost? CardViewer;
    string imageName = "";

    public RewardImageLoader() : base("RewardImageLoader", cardSize)
    {
        // The picture sits below the question plate: the spacer is the room above it, the card its row.
        TopSpacer = AddChild(new UiRect("TopSpacer") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, plateRoom) });
        Card.AnchorMin = Card.AnchorMax = Card.Pivot = new Vector2(0.5f, 1);
        Card.AnchoredPosition = new Vector2(0, -TopSpacer.SizeDelta.Y);
        ImageRow = Card.AddChild(new UiRect("ImageRow") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -imageRowTop), SizeDelta = imageRowSize });
        RewardImageBackground = ImageRow.AddChild(new UiPanel("RewardImageBackground") { CornerRadius = 18 });
        var picture = ImageRow.AddChild(new UiRect("Picture"));
        picture.StretchToParent(10, 10, 10, 10);
        RewardImage = picture.AddChild(new UiImage("RewardImage"));
        Button = AddChild(new UiButton("Button") { Interactable = false });
        Button.StretchToParent();
        Button.ClickHandler = Close;
        order = new PictureOrder(RewardImage);
    }

    readonly PictureOrder order;

    public string ImageName => imageName;

    /// <summary>The picture resource of a question: the additional folder for entries of the additional file.</summary>
    public static string PictureResource(QuestionEntry entry) =>
        $"{(entry.IsAdditionalPack ? AdditionalFolder : MainFolder)}/{entry.ImageFile}";

    public void LoadRewardImage(QuestionEntry question_entry)
    {
        imageName = question_entry.ImageFile;
        order.Order(PictureResource(question_entry), PictureWidth, PictureHeight);
        setBackgroundColor(question_entry.BgColor.R / 255f, question_entry.BgColor.G / 255f, question_entry.BgColor.B / 255f);
        Button.Interactable = false;
    }

    internal void setBackgroundColor(float r, float g, float b) =>
        RewardImageBackground.Color = new SKColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));

    public override void Open()
    {
        if (ActiveSelf) return;
        if (IsCardViewerMode)
        {
            if (CardViewer is { IsBusy: true }) return;
            if (CardViewer != null) CardViewer.IsBusy = true;
        }
        else
        {
            Schedule(closeCallName, rewardDisplayTime, closeIfNotClosed);
            SettingManager.Instance.SetLastDisplayedTimeToNow(imageName);
        }
        isTappedWhileOpening = false;
        order.Deliver();
        layOut();
        base.Open();
    }

    /// <summary>
    /// Under the question plate the picture keeps its size; in the collection on a wide window,
    /// where nothing needs to stay in view, it grows to the height under the header.
    /// </summary>
    void layOut()
    {
        float top = plateRoom, scale = 1;
        if (IsCardViewerMode && ShellLooks.IsWide(this))
        {
            top = Panel.HeaderHeight;
            scale = MathF.Max(1, MathF.Min((Size.Y - top - wideMargin) / cardSize.Y, (Size.X - 2 * wideMargin) / cardSize.X));
        }
        TopSpacer.SizeDelta = new Vector2(0, top);
        Card.SizeDelta = cardSize * scale;
        Card.AnchoredPosition = new Vector2(0, -top);
        ImageRow.SizeDelta = imageRowSize * scale;
        ImageRow.AnchoredPosition = new Vector2(0, -imageRowTop * scale);
    }

    public override void OnDialogOpened()
    {
        base.OnDialogOpened();
        Button.Interactable = true;
        if (IsCardViewerMode)
        {
            if (CardViewer != null) CardViewer.IsBusy = false;
        }
        else if (isTappedWhileOpening) Close();
        else ShareButton?.SetActive(true);
    }

    /// <summary>After a question, a tap while the picture still fades in closes it once it is in: the child who hurries is not kept 6 s.</summary>
    bool isTappedWhileOpening;

    protected override void OnUpdate()
    {
        if (!IsCardViewerMode && !IsClosing && !Button.Interactable && Scene is { Pointer.WasPressedThisFrame: true }) isTappedWhileOpening = true;
    }

    public override void Close()
    {
        if (!ActiveSelf || IsClosing) return;
        CancelScheduled(closeCallName);
        Button.Interactable = false;
        if (IsCardViewerMode)
        {
            // Busy: the appear animation still runs; the button reacts again when it ends.
            if (CardViewer is { IsBusy: true }) return;
            if (CardViewer != null) CardViewer.IsBusy = true;
        }
        else ShareButton?.SetActive(false);
        base.Close();
    }

    public override void OnDialogClosed()
    {
        base.OnDialogClosed();
        if (IsCardViewerMode && CardViewer != null) CardViewer.IsBusy = false;
    }

    internal void closeIfNotClosed()
    {
        if (Button.Interactable) Close();
    }

    /// <summary>Open and tappable: the button exists and reacts.</summary>
    public new bool IsOpened() => Button.Interactable;

    /// <summary>Where a button goes below the picture row, relative to the view centre: right of the middle, 1.2 button heights down.</summary>
    public Vector2 getPositionForButtomButton(float button_height)
    {
        var reference = PanelManager.Instance.GetCanvasScalerScreenHeight();
        return new Vector2(0.38f, -(1.2f * button_height + TopSpacer.Size.Y + ImageRow.Size.Y - reference / 2) / reference);
    }
}
