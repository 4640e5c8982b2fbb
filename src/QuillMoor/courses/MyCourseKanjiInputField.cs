using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>
/// The text field of a new course: whatever is typed, pasted or picked is filtered down to the
/// grade's kanji, at most a course's worth. The first letter of another grade dropped since the
/// dialog opened says why; later ones are dropped quietly.
/// </summary>
public sealed class MyCourseKanjiInputField
{
    public readonly UiTextField inputField;
    readonly CreateMyCourseDialog dialog;
    public bool HasAlreadyWarned;

    public MyCourseKanjiInputField(UiTextField field, CreateMyCourseDialog dialog)
    {
        inputField = field;
        this.dialog = dialog;
        field.ValueChangedHandler = _ => OnTextInput();
    }

    public void Reset()
    {
        inputField.Text = "";
        HasAlreadyWarned = false;
    }

    public void OnTextInput()
    {
        var param = ParamTable.Instance;
        var result = MyCourseLetterFilter.Filter(inputField.Text, dialog.Grade, KanjiGradeManager.Instance, param.NumLettersInNormalCourse);
        if (result.DroppedOtherLetters && !HasAlreadyWarned)
        {
            HasAlreadyWarned = true;
            var confirm = ConfirmDialogManager.Instance;
            confirm.Dialog.ClearHandlers();
            confirm.Dialog.SetDialogType(ConfirmDialog.Type.OK);
            confirm.Dialog.SetMessageText(MenuStringManager.Instance.GetString("MY_STAGE_LETTER_WARNING"));
            confirm.OpenConfirmDialog();
        }
        inputField.Text = result.Letters;
        dialog.updateCreateButtonInteraction();
    }
}
