using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Courses;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>
/// The end of a course: the questioned kanji with their stars and check marks, and the choice to
/// leave, play the course again or go on to the next one. Random and weak-letter courses offer
/// only leaving; the next button of the last course of a list shows but does not react.
/// </summary>
public sealed class CourseClearedDialog : Dialog
{
    public readonly PushButton ExitButton, ReplayButton, NextButton;
    public readonly KanjiResultView KanjiResultView;
    const float captionFontSize = 30, captionPadding = 16, rowMargin = 24, windowMargin = 40;
    int currentCourseIndex = 1;
    int nextCourseIndex = 1;

    public CourseClearedDialog() : base("CourseClearedDialog", new Vector2(ShellLooks.DialogCardWidth, 900))
    {
        var titleArea = Card.AddChild(new UiRect("TitleArea") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 130), AnchoredPosition = new Vector2(0, -20) });
        var title = titleArea.AddChild(new UiLabel("Title") { FontSize = 58, Color = ShellLooks.Accent, Bold = true });
        title.AddChild(TextTranslator.For(title, "COURSE_CLEARED"));
        KanjiResultView = Card.AddChild(new KanjiResultView());
        KanjiResultView.StretchToParent(30, 200, 30, 160);
        ExitButton = DialogButtons.Add(Card, "ExitButton", "COURSE_EXIT", ShellLooks.NoFace);
        ReplayButton = DialogButtons.Add(Card, "ReplayButton", "REPLAY", ShellLooks.PlainFace);
        NextButton = DialogButtons.Add(Card, "NextButton", "NEXT_COURSE", ShellLooks.YesFace);
        // Three captions side by side: smaller than a dialog's usual two.
        foreach (var button in new[] { ExitButton, ReplayButton, NextButton })
            if (button.Caption != null) button.Caption.FontSize = captionFontSize;
        ExitButton.OnClickedHandler = OnExitSelected;
        ReplayButton.OnClickedHandler = OnReplaySelected;
        NextButton.OnClickedHandler = OnNextSelected;
        OnDialogClosedHandler = null;
    }

    static QuestionPanel questionPanel => PanelManager.Instance.QuestionPanel;
    static CourseSelectPanel courseSelect => PanelManager.Instance.CourseSelectPanel;
    public int CurrentCourseIndex => currentCourseIndex;
    public int NextCourseIndex => nextCourseIndex;

    public override void Open()
    {
        var panel = questionPanel;
        KanjiResultView.SetUp(panel.QuestionedLetters, panel.HasLetterAnsweredCorrectly, ParamTable.Instance.NumLettersInNormalCourse);
        currentCourseIndex = courseSelect.ActiveCourseIndex;
        nextCourseIndex = courseSelect.GetNextCourseIndex();
        NextButton.Interactable = courseSelect.DoesNextCourseExist();
        bool onlyExit = panel.IsRandomOrWeakLetterCourse;
        NextButton.SetActive(!onlyExit);
        ReplayButton.SetActive(!onlyExit);
        layOutButtons(onlyExit ? [ExitButton] : [ExitButton, ReplayButton, NextButton]);
        base.Open();
    }

    /// <summary>
    /// Each button as wide as its caption needs at full size, the card widened to hold the row where
    /// the window has room; where it has none (a portrait window) they keep one width and captions shrink.
    /// </summary>
    void layOutButtons(PushButton[] shown)
    {
        float row = 0;
        foreach (var button in shown)
        {
            var caption = button.Caption!;
            float natural = caption.FontSize > 0 ? caption.TextBounds.Width * captionFontSize / caption.FontSize : 0;
            button.SizeDelta = button.SizeDelta with { X = MathF.Max(DialogButtons.Size.X, natural + 2 * PushButton.CaptionInset + captionPadding) };
            row += button.SizeDelta.X;
        }
        row += (shown.Length - 1) * DialogButtons.Gap + 2 * rowMargin;
        float room = MathF.Max(ShellLooks.DialogCardWidth, Size.X - 2 * windowMargin);
        bool fits = row <= room;
        if (!fits)
            foreach (var button in shown) button.SizeDelta = button.SizeDelta with { X = DialogButtons.Size.X };
        Card.SizeDelta = Card.SizeDelta with { X = fits ? MathF.Max(row, ShellLooks.DialogCardWidth) : ShellLooks.DialogCardWidth };
        DialogButtons.LayOut(shown);
    }

    public void OnExitSelected()
    {
        courseSelect.ActivateAllButtons();
        courseSelect.ClearNextActions();
        OnDialogClosedHandler = hideQuestionPanel;
        Close();
    }

    public void OnReplaySelected() => closeAndLoad(currentCourseIndex);

    public void OnNextSelected() => closeAndLoad(nextCourseIndex);

    void closeAndLoad(int course_index)
    {
        courseSelect.DeactivateAllButtons();
        courseSelect.nextCourseIndexToLoad = course_index;
        OnDialogClosedHandler = hideQuestionPanel;
        Close();
    }

    void hideQuestionPanel() => questionPanel.HidePanel();
}
