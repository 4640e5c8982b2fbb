using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor;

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
    UiRect card = null!;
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
        card = AddChild(new UiRect("KanjiCard") { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(560, 700), AnchoredPosition = new Vector2(0, 40) });
        card.AddChild(new UiPanel("KanjiCardEdge") { Color = ShellLooks.CardEdge, CornerRadius = 48 });
        var face = card.AddChild(new UiRect("KanjiCardFace"));
        face.StretchToParent(6, 12, 6, 6);
        face.AddChild(new UiPanel("KanjiCardFill") { Color = ShellLooks.Card, CornerRadius = 42 });
        KanjiLetter = label(card, "KanjiLetter", new Vector2(0, 130), new Vector2(440, 320), 270, ShellLooks.Ink, bold: false);
        OnYomiText = label(card, "OnYomiText", new Vector2(0, -70), new Vector2(520, 56), 36, ShellLooks.SoftInk);
        KunYomiText = label(card, "KunYomiText", new Vector2(0, -125), new Vector2(520, 56), 36, ShellLooks.SoftInk);
        int numStars = ParamTable.Instance.NumMaxMasteredStarsPerLetter;
        for (int i = 0; i < numStars; i++)
        {
            var star = card.AddChild(new MasteredStar("MasteredStar" + i) { SizeDelta = new Vector2(78, 78) });
            star.AnchoredPosition = new Vector2((i - (numStars - 1) / 2f) * 92, -215);
            MasteredStars.Add(star);
        }
        TrainingButton = card.AddChild(PushButton.Create("TrainingButton", "TRAINING", ShellLooks.YesFace, new Vector2(380, 96), is3d: true, fontSize: 38));
        TrainingButton.AnchoredPosition = new Vector2(0, -410);
        // Initialize: hidden, no training button.
        HideTrainingButton();
        Opacity = 0;
        SetActive(false);
    }

    static UiLabel label(UiRect parent, string name, Vector2 position, Vector2 size, float font, SKColor color, bool bold = true)
    {
        var rect = parent.AddChild(new UiRect(name + "Area") { SizeDelta = size, AnchoredPosition = position });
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
        OnYomiText.Text = menu.GetString("ON_YOMI_LABEL") + "  " + YomiganaManager.Instance.GetYomi(kanji_letter, YomiganaType.OnYomi);
        KunYomiText.Text = menu.GetString("KUN_YOMI_LABEL") + "  " + YomiganaManager.Instance.GetYomi(kanji_letter, YomiganaType.KunYomi);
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
        card.SetUniformScale(0.6f);
        StartTransition(appearSeconds, true, f =>
        {
            Opacity = f;
            card.SetUniformScale(0.6f + 0.4f * f);
        }, OnAppeared);
        displayTime = add_star ? displayTimeWithStar : displayTimeWithoutStar;
        CancelScheduled(hideCall);
        Schedule(hideCall, displayTime, hideIfNotHidden);
        isHidden = false;
        addStar = add_star;
    }

    /// <summary>The end of appearing: the earned star, or the training button when none was earned.</summary>
    public void OnAppeared()
    {
        if (addStar && !Settings.IsKanjiMastered(kanji)) ShowAcquiredStar();
        if (!addStar) ShowTrainingButton();
        addStar = false;
        isReadyToHide = true;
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
