using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>A button that starts a course built on the spot: random, weak-letter or all-letter.</summary>
public sealed class FixedCourseButton : PushButton
{
    public readonly string CourseType;
    public CourseParam courseParam;
    public UiLabel CourseCaption = null!;
    public UiLabel ContentText = null!;

    FixedCourseButton(string courseType, Grade grade) : base("FixedCourseButton_" + courseType)
    {
        CourseType = courseType;
        courseParam = new CourseParam(SchoolCategory.Elementary, grade, courseType, "", 0, 0);
    }

    /// <summary>
    /// A 3D button for a course kind. The caption stays empty; the kind's name is its content.
    /// An all-letter button keeps the grade it is made with; the others follow the panel's grade.
    /// </summary>
    public static FixedCourseButton Create(string courseType, Grade grade, SKColor face, Vector2 size)
    {
        var button = PushButton.Create(new FixedCourseButton(courseType, grade), "", face, size, is3d: true, fontSize: 34);
        button.CourseCaption = button.Caption!;
        button.CourseCaption.Text = "";
        var content = button.Contents!.AddChild(new UiRect("ContentArea"));
        content.StretchToParent(10, 6, 10, 6);
        button.ContentText = content.AddChild(new UiLabel("ContentText") { FontSize = 30, Color = ShellLooks.Ink, Bold = true, WrapWidth = size.X - 24 });
        button.ContentText.AddChild(TextTranslator.For(button.ContentText, courseType));
        return button;
    }

    public void SetGrade(Grade grade) => courseParam = courseParam with { Grade = grade };
}
