using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor;

/// <summary>A collected kanji up close: its readings, its stars and the sentences that ask it.</summary>
public sealed class KanjiDetailCard : Dialog
{
    public readonly UiLabel KanjiLetter;
    public readonly UiLabel OnYomiText;
    public readonly UiLabel KunYomiText;
    public readonly List<UiLabel> MasteredStars = new();
    public readonly List<ExampleSentenceButton> exampleSentenceButtons = new();
    public string currentKanjiLetter = "";
    public CardViewerPanel? Viewer;
    readonly UiRect sentences;
    readonly QuestionLoader loader = new();

    public KanjiDetailCard() : base("KanjiDetailCard", new Vector2(680, 1060))
    {
        var top = Card.AddChild(new UiRect("Letter") { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0.45f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -40), SizeDelta = new Vector2(0, 260) });
        KanjiLetter = top.AddChild(new UiLabel("KanjiLetter") { FontSize = 200, Color = ShellLooks.Ink });
        var readings = Card.AddChild(new UiRect("Readings") { AnchorMin = new Vector2(0.45f, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(-20, -50), SizeDelta = new Vector2(0, 240) });
        var on = readings.AddChild(new UiRect("On") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = Vector2.One });
        OnYomiText = on.AddChild(new UiLabel("OnYomiText") { FontSize = 32, Color = ShellLooks.Ink, WrapWidth = 340 });
        var kun = readings.AddChild(new UiRect("Kun") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.5f) });
        KunYomiText = kun.AddChild(new UiLabel("KunYomiText") { FontSize = 32, Color = ShellLooks.Ink, WrapWidth = 340 });
        var stars = Card.AddChild(new UiRect("Stars") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -310), SizeDelta = new Vector2(400, 70) });
        for (var i = 0; i < ParamTable.Instance.NumMaxMasteredStarsPerLetter; i++)
        {
            var slot = stars.AddChild(new UiRect($"Star{i}") { AnchorMin = new Vector2(i / 5f, 0), AnchorMax = new Vector2((i + 1) / 5f, 1) });
            MasteredStars.Add(slot.AddChild(new UiLabel("Star") { Text = "★", FontSize = 56 }));
        }
        sentences = Card.AddChild(new UiRect("Sentences"));
        sentences.StretchToParent(30, 150, 30, 400);
        var close = DialogButtons.Add(Card, "CloseButton", "CLOSE", ShellLooks.NoFace);
        close.OnClickedHandler = () => Viewer?.HideKanjiDetailCard();
    }

    public void Setup(string letter)
    {
        currentKanjiLetter = letter;
        KanjiLetter.Text = letter;
        OnYomiText.Text = Menu.GetString("ON_YOMI") + "\n" + YomiganaManager.Instance.GetYomi(letter, YomiganaType.OnYomi);
        KunYomiText.Text = Menu.GetString("KUN_YOMI") + "\n" + YomiganaManager.Instance.GetYomi(letter, YomiganaType.KunYomi);
        var grade = KanjiGradeManager.Instance.GetLetterGrade(letter);
        loader.LoadAllQuestionList(new CourseParam(SchoolCategory.Elementary, grade, "NORMAL", letter, 0, 0));
        foreach (var button in exampleSentenceButtons) button.Destroy();
        exampleSentenceButtons.Clear();
        var y = 0f;
        foreach (var entry in loader.ActiveEntries)
        {
            var button = sentences.AddChild(new ExampleSentenceButton { Viewer = Viewer, AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, y) });
            button.Setup(QuestionLoader.ConvertToPlainString(entry.QuestionString, grade, true, 0), entry, grade);
            exampleSentenceButtons.Add(button);
            y -= 84;
        }
    }

    public override void Open()
    {
        base.Open();
        var stars = SettingManager.Instance.GetCurrentPlayersNumKanjiStars(currentKanjiLetter);
        for (var i = 0; i < MasteredStars.Count; i++) MasteredStars[i].Color = i < stars ? ShellLooks.StarGold : new SKColor(0xDD, 0xD4, 0xC8);
    }

    public override void OnDialogOpened()
    {
        base.OnDialogOpened();
        OnAppearEnded();
    }

    public void OnAppearEnded()
    {
        if (Viewer != null) Viewer.IsBusy = false;
    }

    public override void OnDialogClosed()
    {
        SetActive(false);
        OnDisappearEnded();
    }

    /// <summary>The card slides back first; its end completes the close.</summary>
    public void OnDisappearEnded() => Viewer?.ShowCollectedCard(OnCollectedCardShown);

    public void OnCollectedCardShown() => base.OnDialogClosed();
}
