/*
 * Runs MyCourseLetterFilter.Filter on typed text against the first grade of a CourseWorld with a
 * limit of five, checking the kept letters and the dropped-letters flag.
 */
using QuillMoor.Tests.Progress;
using QuillMoor.Courses;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Courses;

[Collection(SingletonCollection.Name)]
public sealed class MyCourseLetterFilterTests : IDisposable
{
    readonly CourseWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Letters past the limit raise no flag, not even 春 in sixth place; line breaks vanish
    /// silently, and a repeated letter is kept.
    /// </summary>
    [Theory]
    [InlineData("一二三", "一二三", false)]
    [InlineData("一二三四五六", "一二三四五", false)]
    [InlineData("一春二かa三", "一二三", true)]
    [InlineData("一\r\n二\n三", "一二三", false)]
    [InlineData("一二三四五春", "一二三四五", false)]
    [InlineData("一一二", "一一二", false)]
    [InlineData("川", "", true)]
    [InlineData("", "", false)]
    public void Only_the_grades_kanji_are_kept_in_order_up_to_a_course(string typed, string kept, bool warns)
    {
        var result = MyCourseLetterFilter.Filter(typed, Grade.First, world.GradeTable, 5);
        Assert.Equal(kept, result.Letters);
        Assert.Equal(warns, result.DroppedOtherLetters);
    }
}
