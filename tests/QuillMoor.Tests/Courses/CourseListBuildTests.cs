/*
 * Guards the fixed course lists and the tool that makes them. One test rebuilds the list from the
 * grade table and compares it with the committed file, another checks that file against the
 * grades, and the last two exercise SplitIntoCourses alone. Changing the splitting rule or the
 * grade table therefore means running the tool again and committing its output.
 */
using QuillMoor.DataBuilder;
using QuillMoor.Engine;
using QuillMoor.Tests.Data;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Courses;

public class CourseListBuildTests
{
    [Fact]
    public void The_committed_course_list_is_what_the_tool_makes_from_the_grade_table()
    {
        var temp = Directory.CreateTempSubdirectory("qm-course-lists-");
        try
        {
            // The temp folder holds nothing but the grade table, so the output cannot depend on an
            // existing course list.
            Directory.CreateDirectory(Path.Combine(temp.FullName, "Questions"));
            File.Copy(Path.Combine(RepoFolders.Resources, "Questions", "kanji_grade.json"), Path.Combine(temp.FullName, "Questions", "kanji_grade.json"));
            CourseListBuild.Run(temp.FullName);
            var built = File.ReadAllText(Path.Combine(temp.FullName, "UiMenu", "course_lists.json"));
            // The text is compared whole, so a change in formatting or line endings fails the test
            // just as a changed letter does.
            Assert.Equal(File.ReadAllText(Path.Combine(RepoFolders.Resources, "UiMenu", "course_lists.json")), built);
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    [Fact]
    public void Every_kanji_of_every_grade_is_in_exactly_one_fixed_course_of_its_grade()
    {
        var resources = new ResourceLoader(RepoFolders.Resources);
        var grades = new KanjiGradeManager(resources, new ParamTable { IsReleaseMode = true });
        var table = resources.LoadJson<CourseListTable>("UiMenu/course_lists")!;
        foreach (var grade in new[] { Grade.First, Grade.Second, Grade.Third, Grade.Fourth, Grade.Fifth, Grade.Sixth })
        {
            // The grade name must parse to the grade and also be spelled exactly like the enum
            // member.
            var courses = Assert.Single(table.CourseListEntries, e => ParamTable.StringToGrade(e.Grade) == grade && e.Grade == grade.ToString()).Courses;
            // Joining the courses must give the grade's letters in the same order, which rules out
            // missing, repeated and moved kanji at once.
            Assert.Equal(grades.GetAllLettersInGrade(grade), string.Concat(courses.Select(c => c.Letters)));
            Assert.All(courses, c => Assert.InRange(c.Letters.Length, 5, 7));
            Assert.All(courses, c => Assert.Equal("NORMAL", c.Type));
        }
    }

    /// <summary>
    /// There are letters ÷ 5 courses, rounded down, and the remainder is dealt out from the end. 23
    /// letters make 4 courses with 3 over, so the last three take 6 each; 13 make 2 with 3 over,
    /// which gives 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 5 })]
    [InlineData(10, new[] { 5, 5 })]
    [InlineData(12, new[] { 6, 6 })]
    [InlineData(13, new[] { 6, 7 })]
    [InlineData(14, new[] { 7, 7 })]
    [InlineData(23, new[] { 5, 6, 6, 6 })]
    [InlineData(202, new[] { 5, 6, 6 })]
    public void What_does_not_fill_a_course_of_five_spreads_over_the_last_courses(int letters, int[] lastSizes)
    {
        // Consecutive characters starting at 一 are all different, so a lost or swapped letter
        // shows in the comparison.
        var text = string.Concat(Enumerable.Range(0, letters).Select(i => (char)('一' + i)));
        var courses = CourseListBuild.SplitIntoCourses(text);
        Assert.Equal(text, string.Concat(courses));
        Assert.Equal(lastSizes, courses.TakeLast(lastSizes.Length).Select(c => c.Length));
        Assert.All(courses.SkipLast(lastSizes.Length), c => Assert.Equal(5, c.Length));
    }

    /// <summary>
    /// 4 letters do not fill one course, and 9 would make a single course of 9, above the limit of
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Too_few_letters_for_courses_of_five_to_seven_stop_the_tool(int letters)
    {
        var text = string.Concat(Enumerable.Range(0, letters).Select(i => (char)('一' + i)));
        Assert.Throws<InvalidOperationException>(() => CourseListBuild.SplitIntoCourses(text));
    }
}
