/*
 * Tests how the course catalogue turns course lists, the player's own courses and weak-letter
 * scores into playable courses. Most tests change the settings, parameters or list files of a
 * CourseWorld, then ask its catalogue for courses or for the letters a course starts with. List
 * files are read by LoadCourseListTables, so a test that rewrites the list in use calls it again
 * before looking. The class belongs to the singleton collection, which keeps it from running in
 * parallel with the collection's other tests.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Courses;

[Collection(SingletonCollection.Name)]
public sealed class CourseCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so each test has its own world, and
    /// Dispose ends it.
    /// </summary>
    readonly CourseWorld world = new();
    CourseCatalog catalog => world.Catalog;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns the messages logged while the action runs; with a level given, only messages of
    /// exactly that level are kept, not the more severe ones as well.
    /// </summary>
    static List<string> capture(Action action, LogLevel? level = null)
    {
        var lines = new List<string>();
        using (Log.AddScopedSink((l, m) => { if (level == null || l == level) lines.Add(m); })) action();
        return lines;
    }

    [Fact]
    public void Fixed_courses_are_renumbered_and_the_first_entry_of_a_grade_wins()
    {
        // This list is out of grade order and names Second twice, so it needs a world of its own
        // instead of the shared one.
        using var w = new CourseWorld(CourseWorld.CourseList(
            ("Second", ["春夏秋冬朝"]),
            ("Seventh", ["一二三四五", "六七八九十"]),
            ("First", ["九八七六五"]),
            ("Second", ["冬朝昼夜春"])));

        var first = w.Catalog.GetNormalCourses(Grade.First)!;
        Assert.Equal(["一二三四五", "六七八九十"], first.Select(c => c.Letters));
        // The list entries carry no numbers here; they come from the position within the grade,
        // starting at 1.
        Assert.Equal([1, 2], first.Select(c => c.CourseNo));
        Assert.Equal("春夏秋冬朝", Assert.Single(w.Catalog.GetNormalCourses(Grade.Second)!).Letters);
        // A grade without an entry gives null, whereas GetSelectableCourses gives an empty list in
        // such a case.
        Assert.Null(w.Catalog.GetNormalCourses(Grade.Fourth));
    }

    [Fact]
    public void Own_courses_come_first_and_every_course_knows_its_place()
    {
        foreach (var letters in new[] { "一二", "三四五", "十" }) world.Settings.AddMyCourse(Grade.First, letters);
        // Deleting course 2 (三四五) frees its slot, and 九, added next, takes that slot instead of
        // going to the end. The order is therefore 一二, 九, 十.
        world.Settings.DeleteMyCourse(Grade.First, 2);
        world.Settings.AddMyCourse(Grade.First, "九");
        world.Settings.AddMyCourse(Grade.Second, "春");

        var selectable = catalog.GetSelectableCourses(Grade.First);

        Assert.Equal(2, selectable.NumNormalCourses);
        Assert.Equal(
            [("MY_COURSE", "一二", 1), ("MY_COURSE", "九", 2), ("MY_COURSE", "十", 3), ("NORMAL", "一二三四五", 1), ("NORMAL", "六七八九十", 2)],
            selectable.Courses.Select(c => (c.Type, c.QuestionLetters, c.CourseNo)));
        // GlobalCourseIndex runs from 0 through own and fixed courses together, while CourseNo
        // starts again at 1 for the fixed ones.
        Assert.Equal([0, 1, 2, 3, 4], selectable.Courses.Select(c => c.GlobalCourseIndex));
        Assert.All(selectable.Courses, c => Assert.Equal((SchoolCategory.Elementary, Grade.First), (c.SchoolCategory, c.Grade)));
    }

    [Fact]
    public void Random_courses_draw_distinct_letters_of_the_grade_afresh_at_every_start()
    {
        // The param carries no letters; LettersAtStart draws them at each call.
        var random = new CourseParam(SchoolCategory.Elementary, Grade.First, "RANDOM", "", 0, 0);
        // Twenty draws of 5 from 10 letters make chance failures rare: with an even draw, a given
        // letter is missing from all twenty with a chance of 1 in 2^20.
        var draws = Enumerable.Range(0, 20).Select(_ => catalog.LettersAtStart(random, "")).ToList();

        foreach (var draw in draws)
        {
            var letters = CourseCatalog.Letters(draw);
            Assert.Equal(5, letters.Count);
            Assert.Equal(5, letters.Distinct().Count());
            Assert.All(letters, l => Assert.Contains(l, CourseWorld.Grades[Grade.First]));
        }
        Assert.True(draws.Distinct().Count() > 10, string.Join(",", draws));
        // Every letter has its chance: no first-five bias.
        Assert.Equal(10, draws.SelectMany(CourseCatalog.Letters).Distinct().Count());
    }

    /// <summary>
    /// The pool takes in whole score levels from the top until it holds at least five letters. In
    /// the first case level 3 gives 2 letters, level 2 brings it to 4, and level 1 to 9, so all
    /// nine qualify. In the second, levels 3 and 2 already give 7. A score of 0 does not count, so
    /// the fourth case has just 4 letters and gives no course.
    /// </summary>
    public static TheoryData<int[], string> WeakScoreCases => new()
    {
        // Scores of 一二三四五六七八九十 in order; the letters the course may draw from.
        { [3, 3, 2, 2, 1, 1, 1, 1, 1, 0], "一二三四五六七八九" },
        { [3, 3, 3, 3, 2, 2, 2, 1, 1, 0], "一二三四五六七" },
        { [0, 1, 3, 3, 3, 3, 3, 3, 0, 2], "三四五六七八" },
        { [1, 0, 0, 2, 0, 3, 0, 1, 0, 0], "" },
        { [0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "" },
    };

    [Theory, MemberData(nameof(WeakScoreCases))]
    public void Weak_letter_courses_draw_from_the_highest_scores_that_fill_them(int[] scores, string pool)
    {
        var letters = CourseWorld.Grades[Grade.First];
        for (var i = 0; i < scores.Length; i++) world.Settings.SetKanjiWeakScore(letters[i].ToString(), scores[i]);

        var seen = new HashSet<string>();
        // One draw shows only five letters of the pool; the runs are added up in seen to prove
        // that each pool letter can come up.
        for (var run = 0; run < 30; run++)
        {
            var weak = catalog.getWeakLetters(Grade.First);
            // With too few weak letters the answer is an empty string, not a shorter course, and
            // one run is enough to show it.
            if (pool.Length == 0)
            {
                Assert.Equal("", weak);
                return;
            }
            Assert.Equal(5, weak.Length);
            Assert.Equal(5, weak.Distinct().Count());
            Assert.All(weak, l => Assert.Contains(l, pool));
            seen.UnionWith(CourseCatalog.Letters(weak));
        }
        Assert.Equal(pool.Length, seen.Count);
    }

    [Fact]
    public void A_course_is_played_with_the_letters_its_kind_gives_and_the_development_override_beats_all()
    {
        // Builds a param with a fixed course number and index, because the letters depend on the
        // type, the grade and the letters passed in.
        CourseParam of(string type, string letters = "", Grade grade = Grade.Second) => new(SchoolCategory.Elementary, grade, type, letters, 1, 0);

        // The second argument holds the weak letters; NORMAL and MY_COURSE ignore it and use the
        // letters of the param.
        Assert.Equal("春夏", catalog.LettersAtStart(of("NORMAL", "春夏"), "冬"));
        Assert.Equal("朝", catalog.LettersAtStart(of("MY_COURSE", "朝"), "冬"));
        Assert.Equal("冬秋", catalog.LettersAtStart(of("WEAK_LETTERS"), "冬秋"));
        Assert.Equal("春夏秋冬朝昼夜", catalog.LettersAtStart(of("ALL_LETTERS"), ""));
        // An unknown type gives an empty string even though the param has letters and weak letters
        // are supplied.
        Assert.Equal("", catalog.LettersAtStart(of("SOMETHING_ELSE", "春"), "冬"));

        // The override is checked against a drawn type and a fixed one, and in both cases replaces
        // the letters altogether.
        world.Param.IsOverwriteQuestionLetterMode = true;
        world.Param.OverwriteQuestionLetters = "川";
        Assert.Equal("川", catalog.LettersAtStart(of("RANDOM"), ""));
        Assert.Equal("川", catalog.LettersAtStart(of("NORMAL", "春夏"), ""));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off in the middle, a null entry list, and nulls at each
    /// level of nesting around one usable course, 三四.
    /// </summary>
    [Theory]
    [InlineData("{ \"CourseListEntries\": [ { \"Grade\": \"First\", \"Courses\": [ ")]
    [InlineData("{ \"CourseListEntries\": null }")]
    [InlineData("{ \"CourseListEntries\": [ null, { \"Grade\": \"Second\", \"Courses\": null }, { \"Grade\": \"First\", \"Courses\": [ null, { \"Letters\": null }, { \"Letters\": \"三四\" } ] } ] }")]
    public void A_broken_course_list_is_reported_and_leaves_the_own_courses_playable(string json)
    {
        world.WriteCourseList(CourseCatalog.COURSE_LIST_FILE_NAME_DEFAULT, json);
        world.Settings.AddMyCourse(Grade.First, "一二");
        // Release mode is on to show that a broken list is still logged as an error there.
        world.Param.IsReleaseMode = true;

        var errors = capture(catalog.LoadCourseListTables, LogLevel.Error);
        var selectable = catalog.GetSelectableCourses(Grade.First);

        // The own course comes from the settings, not the list, so it survives and keeps index 0.
        Assert.Equal("一二", selectable.Courses[0].QuestionLetters);
        // What survives is a playable fixed course: letters, and the fixed kind.
        Assert.All(selectable.Courses.Skip(1), c => Assert.Equal(("NORMAL", "三四"), (c.Type, c.QuestionLetters)));
        // Second has a null course list in the third case and no entry in the others; each time
        // the result is empty, not null.
        Assert.Empty(catalog.GetSelectableCourses(Grade.Second).Courses);
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void Letters_of_another_grade_are_reported_outside_release_mode_only()
    {
        // Of First's letters, 春 and 川 are not in that grade, and they are reported one by one in
        // the order they stand.
        world.WriteCourseList(CourseCatalog.COURSE_LIST_FILE_NAME_DEFAULT, CourseWorld.CourseList(("First", ["一二春四川"]), ("Second", ["春夏"])));

        var lines = capture(catalog.LoadCourseListTables);
        Assert.Equal(["Illegal letter:春", "Illegal letter:川"], lines.Where(l => l.StartsWith("Illegal")));
        Assert.Contains("Grade:First", lines);
        Assert.Contains("Grade:Second", lines);
        // The table is used as it stands.
        Assert.Equal("一二春四川", catalog.GetNormalCourses(Grade.First)![0].Letters);

        world.Param.IsReleaseMode = true;
        // Release mode skips the whole letter check, including the lines that name the grades.
        Assert.Empty(capture(catalog.LoadCourseListTables));
    }

    [Fact]
    public void A_textbook_order_without_its_list_reads_as_the_default_order_said_once()
    {
        // The order goes straight into the store, without SetValue, and no list file is written
        // for it, so loading has to fall back to the default.
        world.Progress.Store.SetString("KANJI_SORTING_ORDER", "SORTING_ORDER_TOKYO_SHOSEKI");

        // Three loads and a read of the setting in between must produce a single message in total.
        var lines = capture(() =>
        {
            catalog.LoadCourseListTables();
            catalog.LoadCourseListTables();
            world.Settings.GetValue("KANJI_SORTING_ORDER");
            catalog.LoadCourseListTables();
        }, LogLevel.Info);

        Assert.Single(lines, l => l.Contains("TokyoShoseki"));
        Assert.Equal("一二三四五", catalog.GetNormalCourses(Grade.First)![0].Letters);
    }

    [Fact]
    public void Changing_the_order_reloads_and_a_fixed_course_keeps_its_count_where_its_letters_stay()
    {
        // The new list moves 六七八九十 from second place to first and reverses the letters of the
        // other course.
        world.WriteCourseList(CourseCatalog.COURSE_LIST_FILE_NAME_TOKYO_SHOSEKI_2024, CourseWorld.CourseList(("First", ["六七八九十", "五四三二一"])));
        var reloads = 0;
        catalog.Reloaded = () => reloads++;
        var kept = catalog.GetSelectableCourses(Grade.First).Courses[1];
        world.Settings.IncrementCourseClearedCount(kept);
        // The default first course, 一二三四五, gets a count too, so that its reversed form below can
        // be shown not to inherit it.
        world.Settings.IncrementCourseClearedCount(catalog.GetSelectableCourses(Grade.First).Courses[0]);

        // Setting the value reloads the list by itself and calls Reloaded once; the test does not
        // load again.
        world.Settings.SetValue("KANJI_SORTING_ORDER", "SORTING_ORDER_2024_TOKYO_SHOSEKI");

        Assert.Equal(1, reloads);
        var now = catalog.GetSelectableCourses(Grade.First).Courses;
        Assert.Equal(["六七八九十", "五四三二一"], now.Select(c => c.QuestionLetters));
        Assert.Equal(1, now[0].CourseNo);
        // Cleared counts follow the exact letter string, not the course number: 六七八九十 keeps its 1
        // although it is now course 1, and 五四三二一 starts at 0.
        Assert.Equal(1, world.Settings.GetCourseClearedCount(now[0]));
        Assert.Equal(0, world.Settings.GetCourseClearedCount(now[1]));
    }

    [Fact]
    public void Clearing_records_zeroes_the_fixed_courses_of_the_list_and_leaves_the_others()
    {
        world.Settings.AddMyCourse(Grade.First, "一二");
        var courses = catalog.GetSelectableCourses(Grade.First).Courses;
        var random = new CourseParam(SchoolCategory.Elementary, Grade.First, "RANDOM", "", 0, 0);
        // Own, fixed and random courses all start at 4, so whatever is left after clearing shows
        // which kinds are spared.
        foreach (var c in courses.Append(random)) world.Settings.SetCourseClearedCount(c, 4);
        var third = catalog.GetSelectableCourses(Grade.Third).Courses[1];
        world.Settings.SetCourseClearedCount(third, 2);

        world.Settings.ClearRecords();

        // The own course is first and keeps 4; the two fixed courses fall to 0. The Third grade
        // course below shows that clearing is not limited to one grade.
        Assert.Equal([4, 0, 0], courses.Select(world.Settings.GetCourseClearedCount));
        Assert.Equal(4, world.Settings.GetCourseClearedCount(random));
        Assert.Equal(0, world.Settings.GetCourseClearedCount(third));
    }

    [Fact]
    public void Migration_carries_the_cleared_counts_of_the_fixed_courses()
    {
        var course = catalog.GetSelectableCourses(Grade.Third).Courses[1];
        world.Settings.SetCourseClearedCount(course, 3);
        world.Settings.IncrementNumKanjiStars("意");

        world.Settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: false);

        // The key is made of school category, grade, type and letters, so the count is stored
        // without any course number.
        Assert.Equal(3, world.Progress.Cloud.Written["P_1ELEMENTARY_THIRD_GRADE_NORMAL_意育員院飲"]);
    }
}
