using System.Numerics;
using System.Text;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Collection;

/// <summary>
/// An example sentence of a kanji in its detail card. Kanji of the card's grade are blue when
/// mastered and red when not; the button opens the sentence's picture only when all are mastered.
/// </summary>
public sealed class ExampleSentenceButton : UiButton, IKeyboardFocusable
{
    public const string WarningKey = "EXAMPLE_SENTENCE_WARNING";
    static readonly SKColor faceColour = new(0xFF, 0xF3, 0xDC);
    public readonly UiLabel SentenceText;
    public QuestionEntry QuestionEntry = new();
    public bool IsDisabled;
    public Grade grade;
    public CardViewerPanel? Viewer;
    readonly UiPanel face;
    readonly FocusRing focusRing;

    public ExampleSentenceButton() : base("ExampleSentenceButton")
    {
        SizeDelta = new Vector2(600, 70);
        face = AddChild(new UiPanel("Face") { Color = faceColour, CornerRadius = 16 });
        TargetGraphic = face;
        SentenceText = AddChild(new UiLabel("SentenceText") { Color = ShellLooks.Ink, FontSize = 30, RichTextEnabled = true });
        ClickHandler = OnPressed;
        focusRing = AddChild(new FocusRing(26));
    }

    // A locked sentence is pressed too: it says what unlocks its picture.
    public bool CanTakeKeyboardFocus => Interactable;
    public bool HasKeyboardFocus => focusRing.ActiveSelf;
    public void ShowKeyboardFocus(bool focused) => focusRing.Show(focused);
    public void PressFromKeyboard() => OnPressed();

    public void Setup(string sentence, QuestionEntry question_entry, Grade grade)
    {
        QuestionEntry = question_entry;
        this.grade = grade;
        SentenceText.Text = Markup(sentence, grade, KanjiGradeManager.Instance.GetLetterGrade, SettingManager.Instance.IsKanjiMastered);
        IsDisabled = !IsEnabledFor(sentence, grade, KanjiGradeManager.Instance.GetLetterGrade, SettingManager.Instance.IsKanjiMastered);
        // A locked sentence is pale like any button not yet available; its red kanji say why.
        face.Color = IsDisabled ? ShellLooks.Unavailable(faceColour) : faceColour;
        SentenceText.Color = IsDisabled ? ShellLooks.SoftInk : ShellLooks.Ink;
    }

    static IEnumerable<string> lettersOf(string sentence) => sentence.EnumerateRunes().Select(r => r.ToString());

    /// <summary>The sentence with its kanji of the grade coloured: blue mastered, red not yet.</summary>
    public static string Markup(string sentence, Grade grade, Func<string, Grade> letter_grade, Func<string, bool> is_mastered)
    {
        var text = new StringBuilder();
        foreach (var letter in lettersOf(sentence))
        {
            if (isKanjiOf(letter, grade, letter_grade))
                text.Append(is_mastered(letter) ? "<b><Color=blue>" : "<b><Color=red>").Append(letter).Append("</color></b>");
            else text.Append(letter);
        }
        return text.ToString();
    }

    /// <summary>Enabled when every kanji of the grade in the sentence is mastered (none at all counts as all).</summary>
    public static bool IsEnabledFor(string sentence, Grade grade, Func<string, Grade> letter_grade, Func<string, bool> is_mastered) =>
        lettersOf(sentence).Where(l => isKanjiOf(l, grade, letter_grade)).All(is_mastered);

    static bool isKanjiOf(string letter, Grade grade, Func<string, Grade> letter_grade) =>
        letter.Length > 0 && letter_grade(letter) == grade;

    public void OnPressed()
    {
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        if (IsDisabled) ConfirmDialogManager.Instance.OpenConfirmDialogWithMessage(MenuStringManager.Instance.GetString(WarningKey));
        else Viewer?.ShowRewardImage(QuestionEntry);
    }
}
