/*
 * Feeds hand-written sentence rows to ContentCheck with the small set of kanji facts in
 * ContentFixture, and checks the errors, gaps and counts that come out. The check helper sorts the
 * rows by file, because sentences and proverbs go in as separate lists. Fixture kanji that a test
 * leaves without sentences raise coverage errors of their own, so the tests pick out the messages
 * they mean instead of expecting a clean result.
 */
using QuillMoor.ContentChecker;

namespace QuillMoor.Tests.Content;

public class ContentCheckTests
{
    static ContentCheck check(params SentenceRow[] rows) =>
        ContentCheck.Run(ContentFixture.Facts(), rows.Where(r => r.File != SentenceSources.ProverbFile).ToList(), rows.Where(r => r.File == SentenceSources.ProverbFile).ToList());

    /// <summary>
    /// The picture name carries the grade, the asked kanji's code point in hex (川 is U+5DDD) and a
    /// number. Square brackets mark the kanji asked for, round ones a kanji shown with its reading.
    /// </summary>
    static readonly SentenceRow good = ContentFixture.Row("[川,かわ]で(魚,さかな)がはねた。", "g1_5ddd_1");

    /// <summary>
    /// Each row comes with a part of the message it must raise, or null when it must raise none.
    /// The null rows mark the edge of a rule: 魚 is allowed in an explanation, while 泳 in the row
    /// after it is beyond grade 2.
    /// </summary>
    public static TheoryData<SentenceRow, string> Faults => new()
    {
        { ContentFixture.Row("[川,かわ]で(魚,さかな)がはねた。", "g1_5ddd_1", color: "#A0C8F"), "is not #RRGGBB" },
        { ContentFixture.Row("[川,かわ]で(魚,さかな)がはねた。", "g1_5ddd_x"), "should be g1_5ddd_<number>" },
        { ContentFixture.Row("[川,かわ]で(魚,さかな)がはねた。", "g2_5ddd_1"), "should be g1_5ddd_<number>" },
        { ContentFixture.Row("[魚,さかな]がはねた。", "g1_9b5a_1"), "taught in grade 2, not in grade 1" },
        { ContentFixture.Row("(川,かわ)で(魚,さかな)がはねた。", "g1_5ddd_1"), "no question kanji" },
        { ContentFixture.Row("[川,かわ]で[学,まな]ぶ。", "g1_5ddd_1"), "more than one [K,R]" },
        { ContentFixture.Row("(川,かわ)と[川,かわ]。", "g1_5ddd_1"), "the first 川" },
        { ContentFixture.Row("[川,かわ]で(魚,さかな)がはねた。", "g1_5ddd_1", explanation: "かわのはなし"), "proverbs.tsv only" },
        { ContentFixture.Row("[川,かわ]のそばで、みんなでおにぎりをたべて、いっぱいわらいました。", "g1_5ddd_1"), "characters; keep sentences to 26" },
        { ContentFixture.Row("[川,かわ]の(魚,さかな)", "kw_5ddd_1", file: SentenceSources.ProverbFile), "needs its explanation" },
        { ContentFixture.Row("[川,かわ]の(魚,さかな)", "kw_5ddd_1", file: SentenceSources.ProverbFile, explanation: "(川,かわ)のこと"), "plain text" },
        { ContentFixture.Row("[川,かわ]の(魚,さかな)", "kw_5ddd_1", file: SentenceSources.ProverbFile, explanation: "およぐ魚のこと"), null! },
        { ContentFixture.Row("[川,かわ]の(魚,さかな)", "kw_5ddd_1", file: SentenceSources.ProverbFile, explanation: "泳ぐさかなのこと"), "beyond grade 2" },
        { ContentFixture.Row("[川,かわ]の(魚,さかな)", "kw_5ddd_1", file: SentenceSources.ProverbFile, explanation: "およぐ魚のこと", english: ""), "needs its English explanation" },
        { ContentFixture.Row("[川,かわ]の(魚,さかな)", "kw_5ddd_1", file: SentenceSources.ProverbFile, explanation: "およぐ魚のこと", english: "A fish (魚) swims."), "plain English" },
        { ContentFixture.Row("[川,かわ]で(魚,さかな)がはねた。", "g1_5ddd_1", english: "A fish jumped."), "proverbs.tsv only" },
        // The card of 校 shows no reading, so no sentence may teach one; 川's card shows かわ, voiced in a compound.
        { ContentFixture.Row("[校,こう]で(学,まな)ぶ。", "g1_6821_1"), "which its card does not show" },
        { ContentFixture.Row("(魚,さかな)[川,がわ]をのぼる。", "g1_5ddd_1"), null! },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void SentenceFaultsAreErrors(SentenceRow row, string? expected)
    {
        // Only the row's own errors: the coverage of the fixture's other kanji is not the point here.
        var errors = check(row).Errors.Where(f => f.Where == row.Where).Select(f => f.Message).ToList();
        // One matching message is enough, so a row may break other rules as well; a null row may
        // break none.
        if (expected == null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void PictureNamesAndSentencesAreUnique()
    {
        var errors = check(good, good with { Line = 2 }).Errors.Select(f => f.Message).ToList();
        Assert.Contains(errors, e => e.Contains("g1_5ddd_1 is already used at grade1.tsv:1", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("the same sentence is already at grade1.tsv:1", StringComparison.Ordinal));
    }

    [Fact]
    public void SentenceTooLongForThePlateOfItsGradeIsAnError()
    {
        // Grade 3 kanji spelled out in kana for a grade 1 question make the plate overflow.
        var row = ContentFixture.Row("[川,かわ]で(泳,およ)ぐ(館,やかた)の(鼻,はなはなはなはなはなはなはなはなはなはなはなはなはなはなはな)", "g1_5ddd_2");
        Assert.Contains(check(row).Errors, f => f.Message.Contains("does not fit the plate", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingReadingsAndUnconfirmedOnesAreGapsButAKanjiBelowTwoSentencesIsAnError()
    {
        // 川 is asked twice, once as かわ and once as せん. That meets the minimum of two sentences and
        // uses up its readings, so it is in neither list below. 海 is only shown, with a reading
        // that counts as unconfirmed: a gap, not an error.
        var result = check(good, ContentFixture.Row("[川,せん]の(海,うな)ばら", "g1_5ddd_2"));
        Assert.All(result.Errors, f => Assert.Contains("sentence(s); it needs 2", f.Message));
        Assert.Contains(result.Errors, f => f.Message.StartsWith("学 is asked by 0", StringComparison.Ordinal));
        Assert.Equal(1, result.UnconfirmedReadings);
        Assert.Contains(result.Gaps, f => f.Message == "reading 海=うな to confirm");
        Assert.DoesNotContain("川", result.KanjiBelowTwoSentences);
        Assert.Contains("学", result.KanjiBelowTwoSentences);
        // No row asks 学, so all its readings are still unused.
        Assert.Equal(["ガク", "まな"], result.UnusedReadings["学"]);
        Assert.False(result.UnusedReadings.ContainsKey("川"));
        // Both rows belong to grade 1, hence 2.
        Assert.Equal(2, result.SentencesPerGrade[1, 0]);
    }
}
