/*
 * Collects the letters for a player's own course and hands them to the course selection panel.
 * Typed text and the picker's result meet in one text field, where MyCourseKanjiInputField filters
 * them and then calls back to switch the create button. The picker is opened with the field's text
 * and writes its selection back when it closes. Opening the dialog clears the field, so a
 * cancelled entry is not kept for next time.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>Makes a course of the player's own: up to five kanji of the grade, typed or picked from the grade's list.</summary>
public sealed class CreateMyCourseDialog : Dialog
{
    public readonly PushButton CreateButton;
    public readonly PushButton CancelButton;
    public readonly PushButton PickButton;
    public readonly UiLabel DialogTitle;
    public readonly UiTextField KanjiTextField;
    public readonly MyCourseKanjiInputField KanjiInputField;
    public readonly KanjiSelectDialog KanjiSelectDialog;
    readonly CourseSelectPanel panel;

    public CreateMyCourseDialog(CourseSelectPanel panel) : base("CreateMyCourseDialog", new Vector2(ShellLooks.DialogCardWidth, 520))
    {
        this.panel = panel;
        var titleArea = Card.AddChild(new UiRect("TitleArea") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(-60, 90), AnchoredPosition = new Vector2(0, -36) });
        DialogTitle = titleArea.AddChild(new UiLabel("DialogTitle") { FontSize = 44, Color = ShellLooks.Ink, Bold = true });
        DialogTitle.AddChild(TextTranslator.For(DialogTitle, "MY_STAGE_CREATE_TITLE"));

        KanjiTextField = Card.AddChild(new UiTextField("KanjiInputField")
        {
            SizeDelta = new Vector2(380, 110), AnchoredPosition = new Vector2(-85, 40),
            FontSize = 64, TextColor = CourseLooks.MyCourseLetter, OutlineColor = CourseLooks.MyCourseFrame, OutlineWidth = 5, CornerRadius = 24,
        });
        // Installs itself as the field's change handler and keeps this dialog, from which it reads
        // Grade and whose create button it updates after filtering.
        KanjiInputField = new MyCourseKanjiInputField(KanjiTextField, this);
        PickButton = Card.AddChild(PushButton.Create("PickKanjiButton", "PICK_KANJI", CourseLooks.PlusFace, new Vector2(170, 110), is3d: true, fontSize: 36));
        PickButton.AnchoredPosition = new Vector2(200, 40);
        PickButton.OnClickedHandler = OpenKanjiSelectDialog;

        CreateButton = DialogButtons.Add(Card, "CreateButton", "MY_STAGE_CREATE", ShellLooks.YesFace);
        CancelButton = DialogButtons.Add(Card, "CancelButton", "CANCEL", ShellLooks.NoFace);
        DialogButtons.LayOut(CreateButton, CancelButton);
        KanjiSelectDialog = PanelManager.Instance.AddDialog(new KanjiSelectDialog());
        // Comes last because setUp touches both buttons and the input field, which must exist by
        // then.
        setUp();
    }

    /// <summary>The grade the course is made for: the one course selection shows.</summary>
    public Grade Grade => panel.CourseGrade;

    public override void Open()
    {
        // Runs before base.Open so the dialog appears with an empty field and a disabled create
        // button.
        setUp();
        base.Open();
        KanjiTextField.Placeholder = Menu.GetString("MY_STAGE_INPUT_PLACEHOLDER");
    }

    void setUp()
    {
        CancelButton.OnClickedHandler = Close;
        CreateButton.OnClickedHandler = OnCreateClicked;
        // Also clears HasAlreadyWarned, so the wrong-grade warning can appear once more in this
        // opening.
        KanjiInputField.Reset();
        updateCreateButtonInteraction();
    }

    public void OnCreateClicked()
    {
        panel.CreateMyCourse(KanjiTextField.Text);
        Close();
    }

    internal void updateCreateButtonInteraction()
    {
        // OnTextInput calls this after filtering, so typing just a letter of another grade leaves
        // the text empty and the button disabled.
        if (KanjiTextField.Text.Length > 0) CreateButton.EnableInteraction();
        else CreateButton.DisableInteraction();
    }

    public void OpenKanjiSelectDialog()
    {
        // Serves OK and cancel alike, since cancel restores the old selection before closing. With
        // 山川 in the field, adding 木 gives 山川木 on OK and 山川 on cancel.
        KanjiSelectDialog.OnDialogClosedHandler = () =>
        {
            KanjiTextField.Text = KanjiSelectDialog.GetSelectedKanjis();
            // Called directly so that the picked letters pass the filter and the create button is
            // updated, without relying on the assignment above to raise the change handler.
            KanjiInputField.OnTextInput();
        };
        KanjiSelectDialog.Setup(Grade, KanjiTextField.Text);
        KanjiSelectDialog.Open();
    }
}
