/*
 * Checks the text and lists KanjiUsageCounter makes from main and additional sentences: the block
 * of one kanji, the report by grade, and the readings no question has used. A use counts only
 * where the kanji directly follows "[".
 */
using QuillMoor.ContentChecker;

namespace QuillMoor.Tests.Content;

public class KanjiUsageCounterTests
{
    /// <summary>
    /// 魚 is asked twice here and once in the additional sentence, which makes the 3 of its usage
    /// block.
    /// </summary>
    static readonly string[] main = ["[魚,さかな]がおよぐ。", "[魚,ぎょ](学,がく)", "[川,かわ]の(魚,さかな)"];
    static readonly string[] additional = ["(学,がく)もなく[魚,うお]をとる"];

    [Fact]
    public void UsageBlockCountsBothFilesAndListsTheirSentences()
    {
        var counter = new KanjiUsageCounter(ContentFixture.Facts(), main, additional);
        Assert.Equal(
            "3:[さかな][ぎょ][うお]\n\t[魚,さかな]がおよぐ。\n\t[魚,ぎょ](学,がく)\n\t-- additional --\n\t(学,がく)もなく[魚,うお]をとる\n",
            counter.UsageBlock("魚"));
        // 川 in "(魚,さかな)" of no sentence and 学 never directly after "[": neither counts.
        Assert.StartsWith("0:\n", counter.UsageBlock("学"));
    }

    [Fact]
    public void ReportHasAHeaderPerGradeAndAnEntryPerKanji()
    {
        var report = new KanjiUsageCounter(ContentFixture.Facts(), main, additional).BuildReport();
        // As wide as the FIRST_GRADE heading: 15 dashes, a space, 11 characters, a space and 15
        // dashes make 43.
        var rule = new string('-', 43);
        Assert.StartsWith($"{rule}\n--------------- FIRST_GRADE ---------------\n{rule}\n川 : セン, かわ\n1:[かわ]\n\t[川,かわ]の(魚,さかな)\n\t-- additional --\n\n", report);
        Assert.Contains("--------------- SIXTH_GRADE ---------------", report);
        Assert.Contains("校 : -, -\n0:\n", report);
    }

    /// <summary>
    /// がく strikes off ガク and まな strikes off まな, leaving nothing; かく alone folds to the same sound
    /// as ガク, so only まな remains.
    /// </summary>
    [Theory]
    [InlineData(new[] { "[学,がく]", "[学,まな]ぶ" }, new string[0])]
    // Voiced and small kana fold to plain ones, so がっ is かつ and does not stand for がく.
    [InlineData(new[] { "[学,がっ](校,こう)", "[学,まな]ぶ" }, new[] { "ガク" })]
    [InlineData(new[] { "[学,かく]" }, new[] { "まな" })]
    public void ReadingCoverageRemovesOneReadingPerUse(string[] sentences, string[] unused)
    {
        var counter = new KanjiUsageCounter(ContentFixture.Facts(), sentences, []);
        Assert.Equal(unused, counter.UnusedReadings("学"));
    }
}
