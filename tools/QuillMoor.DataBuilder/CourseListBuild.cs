using System.Globalization;
using System.Text.Json;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.DataBuilder;

/// <summary>
/// Writes "UiMenu/course_lists", the fixed courses of the default order: every kanji of every
/// grade in exactly one course, in the grade table's order, five to a course.
/// </summary>
public static class CourseListBuild
{
    public const string MenuFolder = "UiMenu";
    public const string CourseListFile = "course_lists.json";
    public const int LettersPerCourse = 5;
    public const int MostLettersPerCourse = 7;

    static readonly JsonSerializerOptions options = new(Json.Options);

    public static void Run(string resourcesRoot)
    {
        // The full letter lists: development builds shorten them, the course list must not.
        var grades = new KanjiGradeManager(new ResourceLoader(resourcesRoot), new ParamTable { IsReleaseMode = true });
        var table = new CourseListTable();
        for (var n = ParamTable.GradeToInt(Grade.First); n <= ParamTable.GradeToInt(Grade.Sixth); n++)
        {
            var grade = ParamTable.IntToGrade(n);
            var letters = grades.GetAllLettersInGrade(grade);
            if (letters.Length == 0) throw new InvalidOperationException("the grade table has no letters for " + grade);
            table.CourseListEntries.Add(new CourseListEntry
            {
                Grade = grade.ToString(),
                Courses = SplitIntoCourses(letters)
                    .Select((course, i) => new CourseEntry { CourseNo = i + 1, Type = CourseTypes.NORMAL, Letters = course })
                    .ToList(),
            });
        }
        var folder = Path.Combine(resourcesRoot, MenuFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CourseListFile), JsonSerializer.Serialize(table, options) + "\n");
    }

    /// <summary>
    /// Courses of five in order; what does not fill a last course of five is spread one letter
    /// at a time over the last courses, so a short grade never ends in a course of one or two.
    /// </summary>
    public static List<string> SplitIntoCourses(string letters)
    {
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(letters);
        while (e.MoveNext()) elements.Add(e.GetTextElement());
        var courseCount = elements.Count / LettersPerCourse;
        if (courseCount == 0) throw new InvalidOperationException($"{elements.Count} letters make no course of {LettersPerCourse}");

        var sizes = Enumerable.Repeat(LettersPerCourse, courseCount).ToArray();
        for (var extra = 0; extra < elements.Count % LettersPerCourse; extra++)
            sizes[courseCount - 1 - extra % courseCount]++;
        if (sizes.Max() > MostLettersPerCourse)
            throw new InvalidOperationException($"{elements.Count} letters do not fit courses of {LettersPerCourse} to {MostLettersPerCourse}");

        var courses = new List<string>();
        var next = 0;
        foreach (var size in sizes)
        {
            courses.Add(string.Concat(elements.Skip(next).Take(size)));
            next += size;
        }
        return courses;
    }
}
