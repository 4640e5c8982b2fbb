using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>The play screen of a course: its questions one after another.</summary>
public sealed class QuestionPanel() : Panel("QuestionPanel")
{
    public CourseParam courseParam { get; private set; }

    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        AddHeader("");
    }

    /// <summary>The course to play next.</summary>
    public void SetCourseParam(CourseParam param)
    {
        courseParam = param;
        Log.Info($"Course {param.Type} {param.Grade} {param.QuestionLetters}");
    }
}
