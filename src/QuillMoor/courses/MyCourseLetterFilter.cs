using QuillMoor.Progress;

namespace QuillMoor.Courses;

/// <summary>
/// What a typed or pasted text leaves for a course of the player's own: the grade's kanji in
/// order, at most a course's worth, without line breaks. Whether anything of another grade was
/// dropped decides the one warning per opened dialog.
/// </summary>
public static class MyCourseLetterFilter
{
    public readonly record struct Result(string Letters, bool DroppedOtherLetters);

    public static Result Filter(string text, Grade grade, KanjiGradeManager grades, int maxLetters)
    {
        var kept = new List<string>();
        var dropped = false;
        foreach (var letter in CourseCatalog.Letters(text.Replace("\r", "").Replace("\n", "")))
        {
            if (kept.Count >= maxLetters) break;
            if (grades.GetLetterGrade(letter) == grade) kept.Add(letter);
            else dropped = true;
        }
        return new Result(string.Concat(kept), dropped);
    }
}
