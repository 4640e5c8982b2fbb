/*
 * Builds a throwaway course set-up on disk for tests. The constructor writes the grade table and a
 * default course list first, then creates the grade manager over them, hands its letter lookup to
 * the settings, and builds the catalogue last. A test can replace a list with WriteCourseList and
 * call NewCatalog, which loads the files again and replaces the instance held in Catalog.
 * Settings, Param and GradeTable stay the same across those catalogues, and Dispose deletes the
 * folder with its contents.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Courses;

/// <summary>
/// A catalogue over a small grade table and course lists written to a temporary resources
/// folder, with the settings of <see cref="ProgressTestWorld"/> and a seeded random source.
/// </summary>
sealed class CourseWorld : IDisposable
{
    public static readonly Dictionary<Grade, string> Grades = new()
    {
        [Grade.First] = "一二三四五六七八九十",
        [Grade.Second] = "春夏秋冬朝昼夜",
        [Grade.Third] = "悪安暗医委意育員院飲",
    };

    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-courses-");
    public readonly ProgressTestWorld Progress = new();
    public readonly ParamTable Param = new();
    public readonly KanjiGradeManager GradeTable;
    public CourseCatalog Catalog { get; private set; }
    public SettingManager Settings => Progress.Settings;

    public CourseWorld(string? defaultCourseList = null)
    {
        write("Questions/kanji_grade.json", Json.Write(new
        {
            KanjiGradeEntries = Grades.Select(g => new { Grade = g.Key.ToString(), Letters = g.Value, DebugLetters = g.Value }).ToList(),
        }));
        // Second holds seven letters but its one course takes five, so 昼 and 夜 belong to the grade
        // without being in a default course.
        WriteCourseList(CourseCatalog.COURSE_LIST_FILE_NAME_DEFAULT, defaultCourseList ?? CourseList(
            ("First", ["一二三四五", "六七八九十"]),
            ("Second", ["春夏秋冬朝"]),
            ("Third", ["悪安暗医委", "意育員院飲"])));
        // The manager gets its own ParamTable, so changes a test makes to Param do not reach it.
        GradeTable = new KanjiGradeManager(new ResourceLoader(root.FullName), new ParamTable { IsReleaseMode = true });
        Settings.GradeLetters = GradeTable.GetAllLettersInGrade;
        Catalog = NewCatalog();
    }

    public CourseCatalog NewCatalog(int seed = 7)
    {
        Catalog = new CourseCatalog(new ResourceLoader(root.FullName), Settings, GradeTable, Param, new RandomSource(seed));
        Catalog.WireToSettings();
        Catalog.LoadCourseListTables();
        return Catalog;
    }

    public static string CourseList(params (string grade, string[] courses)[] entries) => Json.Write(new
    {
        CourseListEntries = entries.Select(e => new
        {
            Grade = e.grade,
            Courses = e.courses.Select(letters => new { CourseNo = 0, Type = "NORMAL", Letters = letters }).ToList(),
        }).ToList(),
    });

    public void WriteCourseList(string fileName, string json) => write("UiMenu/" + fileName + ".json", json);

    void write(string relative, string text)
    {
        var path = Path.Combine(root.FullName, relative);
        // WriteAllText does not create missing folders, while CreateDirectory accepts one that
        // already exists, so a second write simply overwrites the file.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => root.Delete(recursive: true);
}
