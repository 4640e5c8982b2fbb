using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Collection;

/// <summary>A collected kanji up close: its readings, its stars and the sentences that ask it.</summary>
public sealed class KanjiDetailCard : Dialog
{
    public readonly UiLabel KanjiLetter;
    public readonly UiLabel OnYomiText;
    public readonly UiLabel KunYomiText;
    /// <summary>Under the letter, in English only: its first meanings.</summary>
    public readonly UiLabel MeaningText;
    public readonly List<UiLabel> MasteredStars = new();
    public readonly List<ExampleSentenceButton> exampleSentenceButtons = new();
    public string currentKanjiLetter = "";
    /// <summary>
    /// Must be set before Setup, which copies it into each sentence button, and before closing,
    /// which relies on it to finish.
    /// </summary>
    public CardViewerPanel? Viewer;
    readonly UiRect sentences;
    readonly QuestionLoader loader = new();

    const float cardHeight = 1060;
    const float sentenceAreaTop = 400, sentenceAreaBottom = 150;
    /// <summary>
    /// 1060 - 400 - 150 leaves 510 units for the sentence buttons; Setup divides this height among
    /// them.
    /// </summary>
    const float sentenceAreaHeight = cardHeight - sentenceAreaTop - sentenceAreaBottom;

    public KanjiDetailCard() : base("KanjiDetailCard", new Vector2(680, cardHeight))
    {
        var top = Card.AddChild(new UiRect("Letter") { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0.45f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -24), SizeDelta = new Vector2(0, 200) });
        KanjiLetter = top.AddChild(new UiLabel("KanjiLetter") { FontSize = 170, Color = ShellLooks.Ink });
        // Up to two lines between the letter and the stars; a long list is set smaller.
        var meaning = Card.AddChild(new FittingTextArea("MeaningArea") { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0.45f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -226), SizeDelta = new Vector2(-30, 80) });
        MeaningText = meaning.AddChild(new UiLabel("MeaningText") { FontSize = 28, Color = ShellLooks.SoftInk, Bold = true, WrapWidth = 270 });
        // Readings read downwards, each under a small caption: a kanji with many kun readings
        // takes more lines, and a list too long for its place is set smaller.
        var readings = Card.AddChild(new UiRect("Readings") { AnchorMin = new Vector2(0.45f, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(-20, -36), SizeDelta = new Vector2(0, 266) });
        OnYomiText = addReading(readings, "On", "ON_YOMI", 0, 100);
        KunYomiText = addReading(readings, "Kun", "KUN_YOMI", 106, 160);
        var stars = Card.AddChild(new UiRect("Stars") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -310), SizeDelta = new Vector2(400, 70) });
        for (var i = 0; i < ParamTable.Instance.NumMaxMasteredStarsPerLetter; i++)
        {
            var slot = stars.AddChild(new UiRect($"Star{i}") { AnchorMin = new Vector2(i / 5f, 0), AnchorMax = new Vector2((i + 1) / 5f, 1) });
            MasteredStars.Add(slot.AddChild(new UiLabel("Star") { Text = "★", FontSize = 56 }));
        }
        sentences = Card.AddChild(new UiRect("Sentences"));
        sentences.StretchToParent(30, sentenceAreaBottom, 30, sentenceAreaTop);
        var close = DialogButtons.Add(Card, "CloseButton", "CLOSE", ShellLooks.NoFace);
        close.OnClickedHandler = () => Viewer?.HideKanjiDetailCard();
    }

    const float readingCaptionHeight = 34;

    /// <summary>A caption and, below it, the reading text, in a band from <paramref name="top"/> of the readings area.</summary>
    static UiLabel addReading(UiRect readings, string name, string captionKey, float top, float height)
    {
        // Anchored to the top edge, where y grows upwards, so a band further down needs a negative
        // position.
        var band = readings.AddChild(new UiRect(name) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -top), SizeDelta = new Vector2(0, height) });
        var caption = band.AddChild(new UiRect(name + "Caption") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, readingCaptionHeight) });
        var captionText = caption.AddChild(new UiLabel(name + "CaptionText") { FontSize = 24, Color = ShellLooks.SoftInk });
        captionText.AddChild(TextTranslator.For(captionText, captionKey));
        var area = band.AddChild(new FittingTextArea(name + "ReadingArea"));
        area.StretchToParent(0, 0, 0, readingCaptionHeight);
        // The wrap leaves room for a comma that may not start a line.
        return area.AddChild(new UiLabel(name + "YomiText") { FontSize = 36, Color = ShellLooks.Ink, Bold = true, WrapWidth = 350, VerticalAlign = VerticalAlign.Top });
    }

    public void Setup(string letter)
    {
        currentKanjiLetter = letter;
        KanjiLetter.Text = letter;
        OnYomiText.Text = YomiganaManager.Instance.GetShownYomi(letter, YomiganaType.OnYomi);
        KunYomiText.Text = YomiganaManager.Instance.GetShownYomi(letter, YomiganaType.KunYomi);
        showMeanings();
        var grade = KanjiGradeManager.Instance.GetLetterGrade(letter);
        loader.LoadAllQuestionList(new CourseParam(SchoolCategory.Elementary, grade, "NORMAL", letter, 0, 0));
        foreach (var button in exampleSentenceButtons) button.Destroy();
        exampleSentenceButtons.Clear();
        // Every sentence fits the card: up to ten of them share its lower part.
        var entries = loader.ActiveEntries;
        var step = MathF.Min(84, sentenceAreaHeight / Math.Max(1, entries.Count));
        var y = 0f;
        foreach (var entry in entries)
        {
            var plain = QuestionLoader.ConvertToPlainString(entry.QuestionString, grade, true, 0);
            var button = sentences.AddChild(new ExampleSentenceButton { Viewer = Viewer, AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, y) });
            button.SizeDelta = new Vector2(button.SizeDelta.X, step - 10);
            button.Setup(plain, entry, grade);
            button.SentenceText.FontSize = MathF.Min(30, MathF.Min((step - 10) * 0.6f, (button.SizeDelta.X - 30) / Math.Max(1, plain.EnumerateRunes().Count())));
            exampleSentenceButtons.Add(button);
            y -= step;
        }
    }

    /// <summary>The meanings are for English readers; a Japanese card keeps its room empty.</summary>
    void showMeanings() => MeaningText.Text = MenuStringManager.Instance.currentLanguage == Language.En
        ? string.Join(", ", KanjiMeaningTable.Instance.MeaningsOf(currentKanjiLetter))
        : "";

    public override void Open()
    {
        base.Open();
        showMeanings();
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
        // Ends the lock that CollectedCard.OnPressed set on the viewer; until this runs, presses
        // on its cards are ignored.
        if (Viewer != null) Viewer.IsBusy = false;
    }

    /// <summary>
    /// Puts off the base class's step on purpose: the dialog is hidden first so that the card
    /// sliding back can be seen, and base.OnDialogClosed waits for OnCollectedCardShown.
    /// </summary>
    public override void OnDialogClosed()
    {
        SetActive(false);
        OnDisappearEnded();
    }

    /// <summary>The card slides back first; its end completes the close.</summary>
    public void OnDisappearEnded() => Viewer?.ShowCollectedCard(OnCollectedCardShown);

    /// <summary>
    /// Handed to the viewer as a callback; calling it earlier would complete the close while the
    /// card is still on its way back.
    /// </summary>
    public void OnCollectedCardShown() => base.OnDialogClosed();
}
