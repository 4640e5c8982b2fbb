namespace QuillMoor.Progress;

/// <summary>The kinds of course, as they appear in `CourseParam.Type` and in stored keys.</summary>
public static class CourseTypes
{
    public const string NORMAL = "NORMAL";
    public const string MY_COURSE = "MY_COURSE";
    public const string RANDOM = "RANDOM";
    public const string WEAK_LETTERS = "WEAK_LETTERS";
    public const string ALL_LETTERS = "ALL_LETTERS";
}
