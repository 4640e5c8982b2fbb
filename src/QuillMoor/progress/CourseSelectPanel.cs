using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>The courses of one grade, opened from the main panel's grade buttons.</summary>
public sealed class CourseSelectPanel() : Panel("CourseSelectPanel")
{
    UiLabel title = null!;

    public Grade CourseGrade { get; private set; }

    /// <summary>The panel title (the grade's name).</summary>
    public string Title
    {
        get => title.Text;
        set => title.Text = value;
    }

    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        title = AddHeader("");
    }

    /// <summary>Shows the courses of the grade.</summary>
    public void Load(Grade grade)
    {
        CourseGrade = grade;
        Log.Info("Course selection for " + grade);
    }
}
