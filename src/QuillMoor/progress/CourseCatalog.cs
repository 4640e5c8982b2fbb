using System.Globalization;
using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// Which courses a grade offers: the fixed courses of the course list chosen by the textbook
/// order, the player's own courses, and the random, weak-letter and all-letter courses built
/// from the grade's letters when they start.
/// </summary>
public sealed class CourseCatalog
{
    public const string COURSE_LIST_FOLDER = "UiMenu/";
    public const string COURSE_LIST_FILE_NAME_DEFAULT = "course_lists";
    public const string COURSE_LIST_FILE_NAME_MITSUMURA_TOSHO = "pre2023/course_lists_mitsumura_tosho";
    public const string COURSE_LIST_FILE_NAME_TOKYO_SHOSEKI = "pre2023/course_lists_tokyo_shoseki";
    public const string COURSE_LIST_FILE_NAME_KYOIKU_SHUPPAN = "pre2023/course_lists_kyoiku_shuppan";
    public const string COURSE_LIST_FILE_NAME_MITSUMURA_TOSHO_2024 = "2024/course_lists_mitsumura_tosho";
    public const string COURSE_LIST_FILE_NAME_TOKYO_SHOSEKI_2024 = "2024/course_lists_tokyo_shoseki";
    public const string COURSE_LIST_FILE_NAME_KYOIKU_SHUPPAN_2024 = "2024/course_lists_kyoiku_shuppan";

    readonly ResourceLoader resources;
    readonly SettingManager settings;
    readonly KanjiGradeManager grades;
    readonly ParamTable param;
    readonly IRandomSource random;
    CourseListTable courseListTable = new();
    string? reportedMissingOrder;

    public CourseCatalog(ResourceLoader resources, SettingManager settings, KanjiGradeManager grades, ParamTable param, IRandomSource random)
    {
        this.resources = resources;
        this.settings = settings;
        this.grades = grades;
        this.param = param;
        this.random = random;
    }

    /// <summary>Runs after every reload of the course list, so a screen showing courses can follow.</summary>
    public Action? Reloaded;

    /// <summary>
    /// From now on clearing records and migrating progress walk the fixed courses of this
    /// catalogue, and a change of textbook order reloads it.
    /// </summary>
    public void WireToSettings()
    {
        settings.FixedCourses = grade => GetNormalCourses(grade) ?? [];
        settings.OnKanjiSortingOrderChanged = LoadCourseListTables;
    }

    public static string getCourseListFileNameForSortingOrder(KanjiSortingOrder order) => order switch
    {
        KanjiSortingOrder.MitsumuraTosho => COURSE_LIST_FILE_NAME_MITSUMURA_TOSHO,
        KanjiSortingOrder.TokyoShoseki => COURSE_LIST_FILE_NAME_TOKYO_SHOSEKI,
        KanjiSortingOrder.KyoikuShuppan => COURSE_LIST_FILE_NAME_KYOIKU_SHUPPAN,
        KanjiSortingOrder.MitsumuraTosho_2024 => COURSE_LIST_FILE_NAME_MITSUMURA_TOSHO_2024,
        KanjiSortingOrder.TokyoShoseki_2024 => COURSE_LIST_FILE_NAME_TOKYO_SHOSEKI_2024,
        KanjiSortingOrder.KyoikuShuppan_2024 => COURSE_LIST_FILE_NAME_KYOIKU_SHUPPAN_2024,
        _ => COURSE_LIST_FILE_NAME_DEFAULT,
    };

    /// <summary>
    /// Reads the course list of the stored textbook order. Only the default order ships a list;
    /// another order (kept from an older version or downloaded with cloud data) reads as the
    /// default, said once per value rather than at every load.
    /// </summary>
    public void LoadCourseListTables()
    {
        var order = MenuStringManager.StringToKanjiSortingOrder(settings.GetKanjiSortingOrder());
        var name = COURSE_LIST_FOLDER + getCourseListFileNameForSortingOrder(order);
        if (order != KanjiSortingOrder.Default && !resources.Exists(name))
        {
            if (reportedMissingOrder != settings.GetKanjiSortingOrder())
            {
                reportedMissingOrder = settings.GetKanjiSortingOrder();
                Log.Info($"No course list for the textbook order {order}; the default order is used");
            }
            name = COURSE_LIST_FOLDER + COURSE_LIST_FILE_NAME_DEFAULT;
        }
        courseListTable = readTable(name);
        if (!param.IsReleaseMode) checkLetterGrades();
        Reloaded?.Invoke();
    }

    CourseListTable readTable(string name)
    {
        var table = resources.LoadJson<CourseListTable>(name);
        if (table?.CourseListEntries == null)
        {
            Log.Error("Course list could not be read: " + name);
            return new CourseListTable();
        }
        table.CourseListEntries.RemoveAll(e => e == null);
        foreach (var entry in table.CourseListEntries)
        {
            entry.Grade ??= "";
            entry.Courses = (entry.Courses ?? []).Where(c => c != null).ToList();
            // A course without letters could only start an empty question run.
            var empty = entry.Courses.RemoveAll(c => string.IsNullOrEmpty(c.Letters));
            if (empty > 0) Log.Error($"Course list {name}: {empty} course(s) of {entry.Grade} without letters left out");
            foreach (var course in entry.Courses)
                if (string.IsNullOrEmpty(course.Type)) course.Type = CourseTypes.NORMAL;
        }
        return table;
    }

    void checkLetterGrades()
    {
        foreach (var entry in courseListTable.CourseListEntries)
        {
            var grade = ParamTable.StringToGrade(entry.Grade);
            Log.Info("Grade:" + grade);
            foreach (var course in entry.Courses)
                foreach (var letter in Letters(course.Letters))
                    if (grades.GetLetterGrade(letter) != grade) Log.Error("Illegal letter:" + letter);
        }
    }

    /// <summary>The fixed courses of the first entry for the grade, numbered 1..n in file order; null when the file has none.</summary>
    public List<CourseEntry>? GetNormalCourses(Grade grade)
    {
        var entry = courseListTable.CourseListEntries.FirstOrDefault(e => ParamTable.StringToGrade(e.Grade) == grade);
        if (entry == null) return null;
        for (var i = 0; i < entry.Courses.Count; i++) entry.Courses[i].CourseNo = i + 1;
        return entry.Courses;
    }

    /// <summary>What the grade offers to pick from: the player's own courses in slot order, then the fixed courses.</summary>
    public SelectableCourses GetSelectableCourses(Grade grade)
    {
        var own = settings.GetMyCourses(grade);
        var normal = GetNormalCourses(grade) ?? [];
        var list = own.Concat(normal)
            .Select((entry, index) => new CourseParam(SchoolCategory.Elementary, grade, entry.Type, entry.Letters, entry.CourseNo, index))
            .ToList();
        return new SelectableCourses(list, normal.Count);
    }

    /// <summary>The letters a course is played with, decided as it starts.</summary>
    public string LettersAtStart(CourseParam course, string weakLetters)
    {
        if (param.IsOverwriteQuestionLetterMode) return param.OverwriteQuestionLetters;
        return course.Type switch
        {
            CourseTypes.NORMAL or CourseTypes.MY_COURSE => course.QuestionLetters,
            CourseTypes.RANDOM => getRandomLetters(course.Grade),
            CourseTypes.WEAK_LETTERS => weakLetters,
            CourseTypes.ALL_LETTERS => grades.GetAllLettersInGrade(course.Grade),
            _ => "",
        };
    }

    /// <summary>Distinct letters of the grade in random order, drawn afresh at every start.</summary>
    public string getRandomLetters(Grade grade) =>
        string.Concat(shuffled(Letters(grades.GetAllLettersInGrade(grade))).Take(param.NumLettersInRandomCourse));

    /// <summary>
    /// Letters drawn only from the highest weak scores that together fill a course; "" when even
    /// every letter with a score cannot fill one.
    /// </summary>
    public string getWeakLetters(Grade grade)
    {
        var byScore = new Dictionary<int, List<string>> { [3] = [], [2] = [], [1] = [] };
        foreach (var letter in Letters(grades.GetAllLettersInGrade(grade)))
            if (byScore.TryGetValue(settings.GetKanjiWeakScore(letter), out var group)) group.Add(letter);

        var wanted = param.NumLettersInWeakLetterCourse;
        var candidates = new List<string>(byScore[3]);
        if (candidates.Count < wanted) candidates.AddRange(byScore[2]);
        if (candidates.Count < wanted) candidates.AddRange(byScore[1]);
        if (candidates.Count < wanted) return "";
        return string.Concat(shuffled(candidates).Take(wanted));
    }

    /// <summary>How many of a grade's kanji count as weak; the weak-letter course opens at <see cref="ParamTable.NumLettersInWeakLetterCourse"/>.</summary>
    public int CountWeakLetters(Grade grade) =>
        Letters(grades.GetAllLettersInGrade(grade)).Count(l => settings.GetKanjiWeakScore(l) is >= 1 and <= 3);

    IEnumerable<string> shuffled(IReadOnlyList<string> items) =>
        items.Select(item => (item, key: random.NextFloat())).OrderBy(p => p.key).Select(p => p.item);

    /// <summary>A course's letters one by one (a kanji outside the basic plane stays whole).</summary>
    public static List<string> Letters(string text)
    {
        var letters = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) letters.Add(e.GetTextElement());
        return letters;
    }
}

/// <summary>A grade's selectable courses (`GlobalCourseIndex` = position) and how many of them are fixed.</summary>
public sealed record SelectableCourses(IReadOnlyList<CourseParam> Courses, int NumNormalCourses);
