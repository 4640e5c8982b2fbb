using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Courses;

/// <summary>
/// One row view of the course grid: its buttons side by side, each centred in an equal share of
/// the width, as many as the row it shows has places (the grid has more on a wide window).
/// </summary>
public sealed class CourseButtonRow() : UiRect("CourseButtonRow")
{
    public readonly List<CourseNavigationButton> Buttons = new();

    void fitButtonCount(int count)
    {
        if (Buttons.Count == count) return;
        while (Buttons.Count > count)
        {
            Buttons[^1].Destroy();
            Buttons.RemoveAt(Buttons.Count - 1);
        }
        while (Buttons.Count < count) Buttons.Add(AddChild(new CourseNavigationButton()));
        for (var b = 0; b < count; b++) Buttons[b].AnchorMin = Buttons[b].AnchorMax = new Vector2((b + 0.5f) / count, 0.5f);
    }

    public void SetUp(CourseButtonRowScrollerData row, int activeCourseIndex, IReadOnlyList<CourseTileProgress> progress, Action<CourseNavigationButton> pressed)
    {
        fitButtonCount(row.CourseButtonParams.Count);
        for (var b = 0; b < Buttons.Count; b++)
        {
            var param = row.CourseButtonParams[b];
            var index = param.CourseParam.GlobalCourseIndex;
            Buttons[b].Pressed = pressed;
            Buttons[b].SetUp(param, param.IsCourse && index == activeCourseIndex, param.IsCourse && index < progress.Count ? progress[index] : default);
        }
    }
}
