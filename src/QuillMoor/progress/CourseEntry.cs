namespace QuillMoor.Progress;

/// <summary>One course as a course list file or the player's own slots describe it.</summary>
public sealed class CourseEntry
{
    public int CourseNo;
    public string Type = "";
    public string Letters = "";
}
