using QuillMoor.Progress;

namespace QuillMoor.Courses;

/// <summary>
/// What a course tile shows of the records: cleared at least once, every kanji mastered. Read
/// once per refresh of the grid, so scrolling and moving the focus read nothing from the store.
/// </summary>
public readonly record struct CourseTileProgress(bool IsCleared, bool IsAllMastered)
{
    public static CourseTileProgress Read(CourseParam course, SettingManager settings)
    {
        var letters = CourseCatalog.Letters(course.QuestionLetters);
        return new CourseTileProgress(settings.GetCourseClearedCount(course) > 0, letters.Count > 0 && letters.All(settings.IsKanjiMastered));
    }
}
