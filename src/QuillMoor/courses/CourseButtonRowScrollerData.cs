using QuillMoor.Progress;

namespace QuillMoor.Courses;

/// <summary>One cell of the course grid: a course, the "+" button, the sibling-app button or an empty place.</summary>
public readonly record struct CourseButtonParam(CourseParam CourseParam, bool IsHidden, bool IsPlusButton, bool IsOtherAppButton)
{
    public bool IsCourse => !IsHidden && !IsPlusButton && !IsOtherAppButton;
}

/// <summary>One row of the course grid.</summary>
public sealed class CourseButtonRowScrollerData
{
    public const float RowHeight = 150f;

    public readonly List<CourseButtonParam> CourseButtonParams = new();

    /// <summary>
    /// The grid of a grade: "+", the courses in selectable order, the sibling-app button, then
    /// empty places, B to a row, with at least one empty row at the end so the last buttons can
    /// be scrolled clear of the bottom edge.
    /// </summary>
    public static List<CourseButtonRowScrollerData> BuildRows(IReadOnlyList<CourseParam> selectable, int buttonsPerRow)
    {
        var cells = new List<CourseButtonParam> { new(default, false, IsPlusButton: true, false) };
        cells.AddRange(selectable.Select(c => new CourseButtonParam(c, false, false, false)));
        cells.Add(new CourseButtonParam(default, false, false, IsOtherAppButton: true));
        var rowCount = (cells.Count + buttonsPerRow - 1) / buttonsPerRow + 1;
        var rows = new List<CourseButtonRowScrollerData>();
        for (var r = 0; r < rowCount; r++)
        {
            var row = new CourseButtonRowScrollerData();
            for (var b = 0; b < buttonsPerRow; b++)
            {
                var index = r * buttonsPerRow + b;
                row.CourseButtonParams.Add(index < cells.Count ? cells[index] : new CourseButtonParam(default, IsHidden: true, false, false));
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// The first row to show so that a row is in view: rows from the first shown to the
    /// second-last shown count as visible; otherwise the smallest scroll that brings it there,
    /// kept between the first row and the last possible first row.
    /// </summary>
    public static int FirstRowToShow(int row, int firstShownRow, int shownRows, int lastFirstRow)
    {
        var lastVisible = firstShownRow + Math.Max(0, shownRows - 2);
        var first = firstShownRow;
        if (row < firstShownRow) first = row;
        else if (row > lastVisible) first = firstShownRow + (row - lastVisible);
        return Math.Clamp(first, 0, Math.Max(0, lastFirstRow));
    }
}
