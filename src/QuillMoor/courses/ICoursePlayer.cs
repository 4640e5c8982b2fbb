using QuillMoor.Progress;

namespace QuillMoor.Courses;

/// <summary>What the course list asks of the screen that plays the course it starts.</summary>
public interface ICoursePlayer
{
    void SetCourseParam(CourseParam param);
    void Show();
}
