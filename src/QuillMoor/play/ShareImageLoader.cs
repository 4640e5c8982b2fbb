using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Play;

/// <summary>
/// The share dialog: the reward picture with the solved sentence under it, the player's own
/// letters in the blanks. After a moment the rectangle of picture and sentence is captured from
/// the screen to "QuillMoorSharedImage.png" and handed to the platform's share service.
/// </summary>
public sealed class ShareImageLoader : Dialog
{
    public const string SharedImageFileName = "QuillMoorSharedImage.png";
    public const string ShareSubject = "わくわく ふでさき帳!";
    public const string ShareEvent = "app_share";

    public readonly UiImage RewardImage;
    public readonly UiPanel RewardImageBackground;
    public readonly UiRect TopSpacer;
    /// <summary>What is captured: the picture, the sentence and the letters.</summary>
    public readonly UiRect CaptureBase;
    public readonly UiRect QuestionStringBase;
    public readonly UiButton Button;
    public float shareImageDisplayTime = 0.6f;
    public float WidthScale = 1;
    /// <summary>The store-redirection page of this build ("Common/web_pages"); empty leaves the link out of the share text.</summary>
    public string StoreRedirectionLink = "";
    string loadedImageFile = "";
    readonly ShareSentenceView sentence;

    /// <summary>Where the shared file was written by the last capture, or "".</summary>
    public string LastSharedFile { get; private set; } = "";

    public ShareImageLoader() : base("ShareImageLoader", new Vector2(680, 840))
    {
        StoreRedirectionLink = ResourceLoader.Default.LoadJson<WebPageTable>(WebPageTable.RESOURCE)?.StoreRedirectionPage ?? "";
        TopSpacer = Card.AddChild(new UiRect("TopSpacer") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 40) });
        CaptureBase = Card.AddChild(new UiRect("CaptureBase") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -40), SizeDelta = new Vector2(640, 700) });
        RewardImageBackground = CaptureBase.AddChild(new UiPanel("RewardImageBackground") { Color = SKColors.White });
        var picture = CaptureBase.AddChild(new UiRect("Picture") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -10), SizeDelta = new Vector2(620, 465) });
        RewardImage = picture.AddChild(new UiImage("RewardImage"));
        QuestionStringBase = CaptureBase.AddChild(new UiRect("QuestionStringBase") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 10), SizeDelta = new Vector2(-20, 210) });
        sentence = QuestionStringBase.AddChild(new ShareSentenceView());
        Button = AddChild(new UiButton("Button") { Interactable = false });
        Button.StretchToParent();
        Button.ClickHandler = Close;
        // A tap anywhere closes the card; the button under the picture says so, outside what is captured.
        CloseButton = Card.AddChild(PushButton.Create("CloseButton", "CLOSE", ShellLooks.NoFace, new Vector2(220, 64), is3d: true, fontSize: 30));
        CloseButton.AnchorMin = CloseButton.AnchorMax = new Vector2(0.5f, 0);
        CloseButton.Pivot = new Vector2(0.5f, 0);
        CloseButton.AnchoredPosition = new Vector2(0, 14);
        CloseButton.OnClickedHandler = Close;
        order = new PictureOrder(RewardImage);
    }

    readonly PictureOrder order;

    public readonly PushButton CloseButton;

    public IReadOnlyList<ShareSentenceView.Piece> SentencePieces => sentence.Pieces;

    public void LoadRewardImage(QuestionEntry question_entry)
    {
        loadedImageFile = question_entry.ImageFile;
        order.Order(RewardImageLoader.PictureResource(question_entry), RewardImageLoader.PictureWidth, RewardImageLoader.PictureHeight);
        RewardImageBackground.Color = new SKColor((byte)question_entry.BgColor.R, (byte)question_entry.BgColor.G, (byte)question_entry.BgColor.B);
        Button.Interactable = false;
    }

    /// <summary>Copies the plate's sentence: plain letters as they are, kanji with readings as their kanji, blanks left for the letters.</summary>
    public void setQuestionLetters(QuestionPlate question_plate)
    {
        WidthScale = question_plate.PlateSize.X > 0 ? QuestionStringBase.Size.X / question_plate.PlateSize.X : 1;
        var pieces = new List<ShareSentenceView.Piece>();
        var glyph = 0;
        foreach (var line in question_plate.ParsedLines)
        {
            foreach (var c in line)
            {
                if (c.ToString() != QuestionPlate.blankString) pieces.Add(new ShareSentenceView.Piece(c.ToString(), null));
                else if (glyph < question_plate.LettersWithYomigana.Count)
                {
                    var slot = question_plate.LettersWithYomigana[glyph++];
                    pieces.Add(slot is QuestionBlank ? new ShareSentenceView.Piece("", []) : new ShareSentenceView.Piece(slot.Kanji, null));
                }
            }
            pieces.Add(new ShareSentenceView.Piece("\n", null));
        }
        sentence.Pieces = pieces;
    }

    /// <summary>Puts the ink of each written frame into the blanks, in order.</summary>
    public void showDrawnLetters(IReadOnlyList<LetterFrame> letter_frames)
    {
        var strokes = letter_frames.Select(f => (IReadOnlyList<IReadOnlyList<Vector2>>)(f.PathDrawer?.DrawnPaths.Select(p => (IReadOnlyList<Vector2>)p.Points.ToArray()).ToList() ?? [])).ToList();
        sentence.SetLetters(strokes);
    }

    public override void Open()
    {
        if (ActiveSelf) return;
        order.Deliver();
        base.Open();
        Button.Interactable = true;
    }

    public override void OnDialogOpened()
    {
        base.OnDialogOpened();
        Schedule("ShareSolvedQuestionScreen", shareImageDisplayTime, ShareSolvedQuestionScreen);
    }

    internal void ShareSolvedQuestionScreen() => StartRoutine(TakeScreenshotAndShare());

    /// <summary>Waits for the frame to be drawn, captures the capture rectangle and shares it.</summary>
    internal IEnumerator<object?> TakeScreenshotAndShare()
    {
        yield return null;
        var camera = Scene?.Camera;
        if (camera == null) yield break;
        var rect = CaptureRect(ScreenRect, CaptureBase.ScreenRect, camera.PixelWidth, camera.PixelHeight);
        var path = Path.Combine(PlatformFolders.CacheFolder(), SharedImageFileName);
        if (!PlatformServices.ScreenCapture.CaptureToPng(rect, path)) yield break;
        LastSharedFile = path;
        PlatformServices.Share.Share(new ShareRequest(path, ShareSubject, ShareText(StoreRedirectionLink)), onShared);
        reportShare(loadedImageFile);
    }

    /// <summary>The product title, and on the next line the store-redirection link when the build has one.</summary>
    public static string ShareText(string store_redirection_link) =>
        store_redirection_link.Length == 0 ? ShareSubject : ShareSubject + "\n" + store_redirection_link;

    /// <summary>
    /// The capture rectangle in screen pixels: the capture base's place inside the dialog, scaled
    /// from the dialog's extent to the screen's (the dialog covers the screen), truncated.
    /// </summary>
    public static SKRectI CaptureRect(SKRect dialog, SKRect capture, int screen_width, int screen_height)
    {
        var sx = screen_width / dialog.Width;
        var sy = screen_height / dialog.Height;
        var x = (int)((capture.Left - dialog.Left) * sx);
        var y = (int)((capture.Top - dialog.Top) * sy);
        return SKRectI.Create(x, y, (int)(capture.Width * sx), (int)(capture.Height * sy));
    }

    /// <summary>Logs the result and tells the player where the picture went (the desktop has no share sheet to show it).</summary>
    static void onShared(string result, string target)
    {
        Log.Info($"Share result: {result}, selected app: {target}");
        var menu = MenuStringManager.Instance;
        var message = result == "Saved" ? SavedMessage(menu, Path.GetDirectoryName(target) ?? "") : menu.GetString("SHARE_FAILED");
        ConfirmDialogManager.Instance?.OpenConfirmDialogWithMessage(message);
    }

    /// <summary>Where the picture went, in words a child can follow: the folder and the folder it is in, by their names.</summary>
    public static string SavedMessage(MenuStringManager menu, string folder)
    {
        var names = folder.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        if (names.Length < 2 || folder.TrimEnd('/') == home) return menu.GetString("SHARE_SAVED") + "\n" + FolderForPeople(folder);
        return menu.GetString("SHARE_SAVED_IN_FOLDER").Replace("{0}", names[^1]).Replace("{1}", names[^2]);
    }

    /// <summary>A folder as a person finds it: the home as "~", and only its last two names when it is long.</summary>
    public static string FolderForPeople(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var shown = home.Length > 0 && folder.StartsWith(home, StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
        var names = shown.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return shown.Length <= 24 || names.Length <= 2 ? shown : "…/" + string.Join('/', names[^2..]);
    }

    static void reportShare(string image_name) => Analytics.LogEvent(ShareEvent, "image", image_name);

    public override void Close()
    {
        if (!ActiveSelf || IsClosing) return;
        Button.Interactable = false;
        CancelScheduled("ShareSolvedQuestionScreen");
        clearContents();
        base.Close();
    }

    void clearContents()
    {
        sentence.Pieces = [];
        sentence.SetLetters([]);
    }

    public void EnableInteraction() => Button.Interactable = true;
    public void DisableInteraction() => Button.Interactable = false;
}
