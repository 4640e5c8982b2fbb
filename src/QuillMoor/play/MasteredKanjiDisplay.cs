using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>
/// After each letter of a normal question: the kanji large with its readings and its row of
/// mastery stars. A perfectly written letter lights the next star (the last one with confetti);
/// a letter written with misses offers the training button instead. It hides after a few seconds,
/// or when asked once it is ready, and then reports through its shown handler.
/// </summary>
public sealed class MasteredKanjiDisplay : UiRect
{
    const float appearSeconds = 0.35f;
    const float disappearSeconds = 0.3f;
    const float displayTimeWithStar = 4.5f;
    const float displayTimeWithoutStar = 4f;
    const string hideCall = "hideIfNotHidden";
    /// <summary>How long a hurried card stays once its star has landed: long enough to see it light.</summary>
    const float hurriedDisplaySeconds = 0.8f;
    public const string HandlerMissingMessage = "OnKanjiDisplayShownHandler is null.";

    public Action? OnKanjiDisplayShownHandler;
    public UiLabel KanjiLetter = null!;
    public readonly List<MasteredStar> MasteredStars = new();
    public ParticleEmitter? ConfettiParticleLeft, ConfettiParticleRight;
    public PushButton? BackButton;
    public PushButton TrainingButton = null!;
    public bool HasJustEarnedAllStars;
    bool isHidden = true;
    float displayTime = 4;
    public UiLabel OnYomiText = null!, KunYomiText = null!;
    bool addStar;
    bool isReadyToHide;
    bool isHurried;
    UiRect card = null!;
    UiRect shade = null!;
    float cardScale = 1;
    string kanji = "";

    public MasteredKanjiDisplay() : base("MasteredKanjiDisplay")
    {
        StretchToParent();
    }

    public SettingManager Settings { get => settings ?? SettingManager.Instance; set => settings = value; }
    SettingManager? settings;
    /// <summary>Adds one to the player's total stars, with the star counter hopping.</summary>
    public Action? IncrementTotalStarsHandler;
    public bool IsHidden => isHidden;
    public float DisplayTime => displayTime;
    public bool IsReadyToHide => isReadyToHide;
    public int NumStarsOn => MasteredStars.Count(s => s.IsOn);

    protected override void OnCreate()
    {
        // Only when the card has to go over the frame: the screen dims behind it, so it reads as a moment of its own.
        shade = AddChild(new UiRect("KanjiCardShade"));
        shade.StretchToParent();
        shade.AddChild(new UiPanel("KanjiCardShadeFill") { Color = ShellLooks.Shade });
        shade.SetActive(false);
        card = AddChild(new UiRect("KanjiCard") { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = WideCardSize });
        card.AddChild(new UiPanel("KanjiCardEdge") { Color = ShellLooks.CardEdge, CornerRadius = 44 });
        var face = card.AddChild(new UiRect("KanjiCardFace"));
        face.StretchToParent(6, 12, 6, 6);
        face.AddChild(new UiPanel("KanjiCardFill") { Color = ShellLooks.Card, CornerRadius = 38 });
        KanjiLetter = label(card, "KanjiLetter", new Vector2(290, 290), 240, ShellLooks.Ink, bold: false);
        OnYomiText = label(card, "OnYomiText", new Vector2(340, 50), 34, ShellLooks.SoftInk);
        KunYomiText = label(card, "KunYomiText", new Vector2(340, 50), 34, ShellLooks.SoftInk);
        int numStars = ParamTable.Instance.NumMaxMasteredStarsPerLetter;
        for (int i = 0; i < numStars; i++) MasteredStars.Add(card.AddChild(new MasteredStar("MasteredStar" + i)));
        TrainingButton = card.AddChild(PushButton.Create("TrainingButton", "TRAINING", ShellLooks.YesFace, new Vector2(320, 84), is3d: true, fontSize: 34));
        arrange(wide: true);
        // Initialize: hidden, no training button.
        HideTrainingButton();
        Opacity = 0;
        SetActive(false);
    }

    /// <summary>The card's own sizes in canvas units, before it is scaled to the room it gets.</summary>
    public static readonly Vector2 WideCardSize = new(700, 340), TallCardSize = new(380, 640);
    const float cardGap = 24;
    /// <summary>Below this the card would be too small to read beside the frame, and goes over it instead.</summary>
    const float minScaleBeside = 0.6f;

    public UiRect Card => card;
    public bool IsOverTheFrame => shade.ActiveSelf;

    /// <summary>Wide: the kanji on the left, readings, stars and the training button beside it. Tall: all of them in one column.</summary>
    void arrange(bool wide)
    {
        card.SizeDelta = wide ? WideCardSize : TallCardSize;
        var column = wide ? new Vector2(150, 0) : Vector2.Zero;
        ((UiRect)KanjiLetter.Parent!).AnchoredPosition = wide ? new Vector2(-180, 6) : new Vector2(0, 150);
        ((UiRect)OnYomiText.Parent!).AnchoredPosition = column + (wide ? new Vector2(0, 112) : new Vector2(0, -30));
        ((UiRect)KunYomiText.Parent!).AnchoredPosition = column + (wide ? new Vector2(0, 60) : new Vector2(0, -82));
        float starStep = MathF.Min(68, 340f / Math.Max(1, MasteredStars.Count));
        float starY = wide ? -14 : -150;
        for (int i = 0; i < MasteredStars.Count; i++)
        {
            MasteredStars[i].SizeDelta = new Vector2(starStep - 6, starStep - 6);
            MasteredStars[i].AnchoredPosition = column + new Vector2((i - (MasteredStars.Count - 1) / 2f) * starStep, starY);
        }
        TrainingButton.AnchoredPosition = column + new Vector2(0, wide ? -108 : -240);
    }

    /// <summary>
    /// Places the card where it leaves the written letter and the sentence in view: under the frame
    /// or beside it, wide or tall, whichever lets it be largest, scaled down to fit. Positions are
    /// canvas units from the display's centre, y up; free_top is the lower edge of the plate above
    /// the frame. With no readable room around the frame the card has the middle of the screen.
    /// </summary>
    public void PlaceBeside(Vector2 frame_centre, float frame_half_width, float free_top)
    {
        var size = Size;
        float halfW = size.X / 2, halfH = size.Y / 2;
        float frameBottom = frame_centre.Y - frame_half_width, frameRight = frame_centre.X + frame_half_width;
        static float scaleFor(Vector2 card_size, float width, float height) =>
            MathF.Min(1, MathF.Min((width - 2 * cardGap) / card_size.X, (height - 2 * cardGap) / card_size.Y));
        var best = (Scale: 0f, Wide: true, Below: true);
        foreach (var wide in new[] { true, false })
            foreach (var below in new[] { true, false })
            {
                var cardSize = wide ? WideCardSize : TallCardSize;
                float scale = below ? scaleFor(cardSize, size.X, frameBottom + halfH) : scaleFor(cardSize, halfW - frameRight, free_top + halfH);
                if (scale > best.Scale + 0.01f) best = (scale, wide, below);
            }
        Vector2 centre;
        float fitted = best.Scale;
        bool over = fitted < minScaleBeside;
        arrange(best.Wide);
        var own = card.SizeDelta;
        if (over)
        {
            arrange(wide: true);
            own = card.SizeDelta;
            fitted = scaleFor(own, size.X, size.Y);
            centre = new Vector2(0, frame_centre.Y);
        }
        else if (best.Below) centre = new Vector2(frame_centre.X, frameBottom - cardGap - own.Y * fitted / 2);
        else
        {
            float y = Math.Clamp(frame_centre.Y, -halfH + cardGap + own.Y * fitted / 2, free_top - cardGap - own.Y * fitted / 2);
            centre = new Vector2(frameRight + cardGap + own.X * fitted / 2, y);
        }
        shade.SetActive(over);
        cardScale = fitted;
        card.AnchoredPosition = centre;
        card.SetUniformScale(fitted);
    }

    static UiLabel label(UiRect parent, string name, Vector2 size, float font, SKColor color, bool bold = true)
    {
        // Long kun readings shrink to fit instead of running off the card.
        var rect = parent.AddChild(new FittingTextArea(name + "Area") { SizeDelta = size });
        return rect.AddChild(new UiLabel(name) { FontSize = font, Color = color, Bold = bold, RichTextEnabled = false });
    }

    public void SetKanjiLetter(string kanji_letter)
    {
        kanji = kanji_letter;
        KanjiLetter.Text = kanji_letter;
        setYomiganaText(kanji_letter);
        HasJustEarnedAllStars = false;
        turnOnMasteredStars(Settings.GetCurrentPlayersNumKanjiStars(kanji_letter));
    }

    void setYomiganaText(string kanji_letter)
    {
        var menu = MenuStringManager.Instance;
        OnYomiText.Text = menu.GetString("ON_YOMI_LABEL") + "  " + YomiganaManager.Instance.GetShownYomi(kanji_letter, YomiganaType.OnYomi);
        KunYomiText.Text = menu.GetString("KUN_YOMI_LABEL") + "  " + YomiganaManager.Instance.GetShownYomi(kanji_letter, YomiganaType.KunYomi);
    }

    void turnOnMasteredStars(int num_stars)
    {
        for (int i = 0; i < MasteredStars.Count; i++)
        {
            if (i < num_stars) MasteredStars[i].TurnOn();
            else MasteredStars[i].TurnOff();
        }
    }

    bool isAllStarsOn() => MasteredStars.All(s => s.IsOn);

    void resetStarParticle()
    {
        foreach (var star in MasteredStars) star.ResetParticle();
    }

    public void Show(bool add_star)
    {
        resetStarParticle();
        isReadyToHide = false;
        if (BackButton != null) BackButton.Interactable = false;
        SetActive(true);
        Opacity = 0;
        float scale = cardScale;
        card.SetUniformScale(0.6f * scale);
        StartTransition(appearSeconds, true, f =>
        {
            Opacity = f;
            card.SetUniformScale((0.6f + 0.4f * f) * scale);
        }, OnAppeared);
        displayTime = add_star ? displayTimeWithStar : displayTimeWithoutStar;
        scheduleHide(displayTime);
        isHidden = false;
        isHurried = false;
        addStar = add_star;
    }

    void scheduleHide(float seconds)
    {
        CancelScheduled(hideCall);
        Schedule(hideCall, seconds, hideIfNotHidden);
    }

    /// <summary>A tap while the card is up: it goes soon after its star has landed (the star is stored as it lights).</summary>
    public void Hurry()
    {
        if (isHidden || isHurried) return;
        isHurried = true;
        if (isReadyToHide) scheduleHide(hurriedDisplaySeconds);
    }

    /// <summary>The end of appearing: the earned star, or the training button when none was earned.</summary>
    public void OnAppeared()
    {
        if (addStar && !Settings.IsKanjiMastered(kanji)) ShowAcquiredStar();
        if (!addStar) ShowTrainingButton();
        addStar = false;
        isReadyToHide = true;
        if (isHurried) scheduleHide(hurriedDisplaySeconds);
    }

    public void ShowAcquiredStar()
    {
        // Stored at once: a game killed now keeps the star the child has seen.
        Settings.IncrementNumKanjiStars(kanji);
        IncrementTotalStarsHandler?.Invoke();
        var dark = MasteredStars.FirstOrDefault(s => !s.IsOn);
        dark?.TurnOnWithAnimation();
        if (isAllStarsOn())
        {
            playConfettiParticles();
            HasJustEarnedAllStars = true;
        }
    }

    void playConfettiParticles()
    {
        ConfettiParticleLeft?.Play();
        ConfettiParticleRight?.Play();
    }

    void hideIfNotHidden()
    {
        if (!isHidden) Hide();
    }

    public void Hide()
    {
        if (!isReadyToHide) return;
        CancelScheduled(hideCall);
        isHidden = true;
        HideTrainingButton();
        float start = Opacity;
        StartTransition(disappearSeconds, true, f => Opacity = start * (1 - f), () =>
        {
            SetActive(false);
            OnKanjiDisplayShown();
        });
    }

    /// <summary>The end of the display's sequence.</summary>
    public void OnKanjiDisplayShown()
    {
        if (OnKanjiDisplayShownHandler == null) Log.Error(HandlerMissingMessage);
        else OnKanjiDisplayShownHandler();
        if (BackButton != null) BackButton.Interactable = true;
    }

    public void ShowTrainingButton() => TrainingButton.SetActive(true);
    public void HideTrainingButton() => TrainingButton.SetActive(false);
}
