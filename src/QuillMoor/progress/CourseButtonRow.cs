/*
 * Lays out a fixed set of course buttons once, then refills the same buttons for whichever grid
 * row is handed to SetUp.
 */
using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>One row view of the course grid: its buttons side by side, each centred in an equal share of the width.</summary>
public sealed class CourseButtonRow : UiRect
{
    public readonly List<CourseNavigationButton> Buttons = new();

    public CourseButtonRow(int buttonsPerRow) : base("CourseButtonRow")
    {
        for (var b = 0; b < buttonsPerRow; b++)
        {
            // Anchors at the middle of the button's share: with 4 buttons, b = 1 gives 1.5 / 4 =
            // 0.375.
            var anchor = new Vector2((b + 0.5f) / buttonsPerRow, 0.5f);
            var button = AddChild(new CourseNavigationButton { AnchorMin = anchor, AnchorMax = anchor });
            Buttons.Add(button);
        }
    }

    public void SetUp(CourseButtonRowScrollerData row, int activeCourseIndex, IReadOnlyList<CourseTileProgress> progress, Action<CourseNavigationButton> pressed)
    {
        for (var b = 0; b < Buttons.Count; b++)
        {
            // The row needs a param for every button, because the loop counts buttons, not params.
            var param = row.CourseButtonParams[b];
            var index = param.CourseParam.GlobalCourseIndex;
            Buttons[b].Pressed = pressed;
            // A non-course slot is never active, and it or an index past the progress list gets
            // default progress.
            Buttons[b].SetUp(param, param.IsCourse && index == activeCourseIndex, param.IsCourse && index < progress.Count ? progress[index] : default);
        }
    }
}
