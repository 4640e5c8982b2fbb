/*
 * Checks the two lookup tables behind a kanji: KanjiGradeManager, which gives its school grade,
 * and BushuManager, which gives its radical and the strokes that belong to it. Most tests read the
 * small fixture tables of StrokeFixture, while the last two use a missing and an oversized table.
 * Bad or missing data must be logged and then answered with an empty result, not with an
 * exception.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Stroke;

public class KanjiTableTests
{
    /// <summary>
    /// Release mode is the default here because the whole-grade letters differ outside it.
    /// </summary>
    static KanjiGradeManager grades(bool release = true) => new(StrokeFixture.Resources, new ParamTable { IsReleaseMode = release });

    [Theory]
    [InlineData("十", Grade.First)]
    [InlineData("丄", Grade.Third)]
    [InlineData("ノ", Grade.Sixth)]
    [InlineData("ニ", Grade.First)]       // listed under an unknown grade text
    [InlineData("鬱", Grade.OverSeven)]   // in no entry
    [InlineData("", Grade.OverSeven)]     // the empty text is in every string, but is no kanji
    public void A_kanji_has_the_grade_of_the_first_entry_listing_it(string kanji, Grade grade)
    {
        Assert.Equal(grade, grades().GetLetterGrade(kanji));
        // A letter counts as kanji exactly when it has a grade other than OverSeven, so 鬱 does not
        // count here although it is one.
        Assert.Equal(grade != Grade.OverSeven, grades().IsLetterKanji(kanji));
    }

    [Fact]
    public void Whole_grades_use_the_debug_letters_outside_release_builds()
    {
        // The debug list replaces only the letters of the whole grade. Looking up 丄 still goes
        // through the full list, so it is found in the third grade even though the line above
        // leaves it out.
        Assert.Equal("亅", grades(release: false).GetAllLettersInGrade(Grade.Third));
        Assert.Equal(Grade.Third, grades(release: false).GetLetterGrade("丄"));
        Assert.Equal("亅丄", grades().GetAllLettersInGrade(Grade.Third));
        Assert.Equal("", grades().GetAllLettersInGrade(Grade.Fifth));
    }

    [Fact]
    public void Radical_strokes_and_the_last_of_them()
    {
        var bushu = new BushuManager(StrokeFixture.Resources);
        var cross = bushu.GetBushu("十")!;
        Assert.Equal("じゅう", cross.Bushu);
        // Stroke 3 belongs to the radical and is its last, while 4 lies outside it.
        Assert.True(bushu.IsKakuPartOfLetterBushuEntry(3, cross));
        Assert.False(bushu.IsKakuPartOfLetterBushuEntry(4, cross));
        Assert.True(bushu.IsKakuTheLastInBushuEntry(3, cross));
        Assert.False(bushu.IsKakuTheLastInBushuEntry(2, cross));
        var empty = bushu.GetBushu("口")!;
        // With no strokes listed, stroke 0 already counts as the last.
        Assert.True(bushu.IsKakuTheLastInBushuEntry(0, empty));
        Assert.Empty(bushu.GetBushu("丄")!.KakuEntries); // a missing list reads as empty
    }

    [Fact]
    public void Coverage_names_every_kanji_of_the_grades_without_a_radical()
    {
        using var log = new LogCapture();
        new BushuManager(StrokeFixture.Resources).checkKanjiCoverage(grades().GetAllLettersOfAllGrades());
        // ニ sits under an unknown grade text, which counts as the first grade, but the first entry of that grade wins.
        Assert.Equal(["No bushu found for 一"], log.Messages.Where(m => m.StartsWith("No bushu")));
        // A second message in other words, so both texts must stay as they are for this test.
        Assert.True(log.Contains("Bushu not found for 一"));
    }

    [Fact]
    public void Missing_tables_are_logged_and_read_as_empty()
    {
        using var log = new LogCapture();
        // This directory is not created, so neither table can be read. Both managers must still be
        // constructed and answer.
        var nowhere = new ResourceLoader(Path.Combine(Path.GetTempPath(), "quillmoor-no-tables"));
        var empty = new KanjiGradeManager(nowhere);
        Assert.Equal(Grade.OverSeven, empty.GetLetterGrade("十"));
        Assert.Null(new BushuManager(nowhere).GetBushu("十"));
        Assert.True(log.Contains("Kanji grade table"));
        Assert.True(log.Contains("Radical table"));
    }

    [Fact]
    public void A_grade_entry_too_long_for_any_grade_is_left_out_and_the_others_still_answer()
    {
        var dir = Directory.CreateTempSubdirectory("qm-grades-");
        try
        {
            // WriteAllText creates no directories, so the one the table's name points into has to
            // exist first.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Questions"));
            // 字 takes three bytes in UTF-8, so this entry alone is 10.5 million bytes.
            var huge = new string('字', 3_500_000);
            File.WriteAllText(Path.Combine(dir.FullName, KanjiGradeManager.TableName + ".json"),
                $"{{\"KanjiGradeEntries\":[{{\"Grade\":\"First\",\"Letters\":\"{huge}\"}},{{\"Grade\":\"Second\",\"Letters\":\"一右\"}}]}}");
            using var log = new LogCapture();
            var table = new KanjiGradeManager(new ResourceLoader(dir.FullName), new ParamTable { IsReleaseMode = true });
            // The second entry is still read after the first is dropped, and 字, which stood only
            // in the dropped one, has no grade.
            Assert.Equal(Grade.Second, table.GetLetterGrade("右"));
            Assert.Equal(Grade.OverSeven, table.GetLetterGrade("字"));
            Assert.Equal("", table.GetAllLettersInGrade(Grade.First));
            Assert.True(log.Contains("1 of its 2 entries are left out"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
