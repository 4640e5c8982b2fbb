namespace QuillMoor.Progress;

/// <summary>A course list file: the fixed courses of every grade in one textbook order.</summary>
public sealed class CourseListTable
{
    public List<CourseListEntry> CourseListEntries = new();
}

/// <summary>The fixed courses of one grade, in display order.</summary>
public sealed class CourseListEntry
{
    /// <summary>A grade name as `ParamTable.StringToGrade` reads it.</summary>
    public string Grade = "";
    public List<CourseEntry> Courses = new();
}
