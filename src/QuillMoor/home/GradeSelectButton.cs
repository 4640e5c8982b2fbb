using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Home;

/// <summary>A big 3D button of the main panel that opens the courses of its grade.</summary>
public sealed class GradeSelectButton(Grade grade) : PushButton("GradeSelectButton_" + grade)
{
    public readonly Grade SelectedGrade = grade;

    protected override void OnClicked()
    {
        base.OnClicked();
        PanelManager.Instance.MainPanel.OpenGrade(SelectedGrade);
    }
}
