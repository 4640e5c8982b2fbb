using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor;

/// <summary>A collected kanji as a card with its stars; pressed, it zooms and opens the kanji's detail.</summary>
public sealed class CollectedCard : UiButton
{
    public const float zoomInTime = 0.15f;
    public const float zoomInScale = 2.0f;
    public const float widthRatioToCard = 0.8f;
    public readonly UiLabel KanjiText;
    public readonly List<UiLabel> MasteredStars = new();
    public int num_on_stars = 888;
    public Vector2 alignedPosition;
    public Vector3 alignedScale;
    public bool isBusy;
    public Action? OnCardShownHandler;
    public CardViewerPanel? Viewer;
    readonly UiPanel face;

    public CollectedCard() : base("CollectedCard")
    {
        SizeDelta = new Vector2(120, 150);
        face = AddChild(new UiPanel("Face") { Color = new SKColor(0xFF, 0xFD, 0xF4), CornerRadius = 14, OutlineWidth = 3, OutlineColor = ShellLooks.CardEdge });
        TargetGraphic = face;
        var letter = AddChild(new UiRect("Letter") { AnchorMin = new Vector2(0, 0.3f), AnchorMax = Vector2.One });
        KanjiText = letter.AddChild(new UiLabel("KanjiText") { Color = ShellLooks.Ink, FontSize = 70 });
        var stars = AddChild(new UiRect("Stars") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.3f) });
        for (var i = 0; i < ParamTable.Instance.NumMaxMasteredStarsPerLetter; i++)
        {
            var slot = stars.AddChild(new UiRect($"Star{i}") { AnchorMin = new Vector2(0.1f + i * 0.16f, 0), AnchorMax = new Vector2(0.26f + i * 0.16f, 1) });
            MasteredStars.Add(slot.AddChild(new UiLabel("Star") { Text = "★", FontSize = 20 }));
        }
        ClickHandler = OnPressed;
    }

    public string Letter { get; private set; } = "";

    public void SetKanjiLetter(string letter)
    {
        Letter = letter;
        KanjiText.Text = letter;
        turnOnMasteredStars(SettingManager.Instance.GetCurrentPlayersNumKanjiStars(letter));
    }

    public void SetAsInvisibleFiller(bool is_filler)
    {
        Opacity = is_filler ? 0 : 1;
        Interactable = !is_filler;
    }

    public void turnOnMasteredStars(int n)
    {
        if (n == num_on_stars) return;
        num_on_stars = n;
        for (var i = 0; i < MasteredStars.Count; i++) MasteredStars[i].Color = i < n ? ShellLooks.StarGold : new SKColor(0xDD, 0xD4, 0xC8);
    }

    public void OnPressed()
    {
        if (Viewer == null || Viewer.IsBusy || isBusy) return;
        Viewer.IsBusy = true;
        Viewer.SetupKanjiDetailCard(Letter);
        SlideOut();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Swoosh);
    }

    /// <summary>Up and larger over the list, then the detail card opens.</summary>
    public void SlideOut()
    {
        isBusy = true;
        Viewer!.SetCurrentCard(this);
        alignedPosition = AnchoredPosition;
        alignedScale = LocalScale;
        SetAsLastSibling();
        ScaleTo(new Vector3(zoomInScale, zoomInScale, 1), zoomInTime, true);
        MoveTo(alignedPosition + new Vector2(0, 40), zoomInTime, true, Viewer.ShowKanjiDetailCard);
    }

    public void SlideIn()
    {
        ScaleTo(alignedScale, zoomInTime, true);
        MoveTo(alignedPosition, zoomInTime, true, () =>
        {
            isBusy = false;
            Viewer?.ClearCurrentCard();
            OnCardShownHandler?.Invoke();
        });
    }

    public void MoveTo(Vector2 end_pos, float seconds, bool smoothing, Action? onMoveEnded)
    {
        var start = AnchoredPosition;
        StartTransition(seconds, smoothing, f => AnchoredPosition = start + (end_pos - start) * f, onMoveEnded);
    }

    public void ScaleTo(Vector3 end_scale, float seconds, bool smoothing)
    {
        var start = LocalScale;
        StartTransition(seconds, smoothing, f => LocalScale = start + (end_scale - start) * f);
    }
}
