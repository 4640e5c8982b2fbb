/*
 * Feeds marked sentences to MarkedSentence.Parse and checks its error list, the question group it
 * finds and the sound before each group. In this markup [K,R] is the kanji asked, (K,R) another
 * kanji with its reading, and <br> a line break.
 */
using QuillMoor.ContentChecker;

namespace QuillMoor.Tests.Content;

public class MarkupCheckTests
{
    [Theory]
    [InlineData("[川,かわ]で(魚,さかな)がはねた。")]
    [InlineData("(学,がっ)[校,こう]の<br>(門,もん)が(開,あ)いた。")]
    [InlineData("(人,ひと)(々,びと)が[川,かわ]へいく。")]
    public void WellFormedSentencesHaveNoErrors(string sentence)
    {
        var parsed = MarkedSentence.Parse(sentence);
        Assert.Empty(parsed.Errors);
        Assert.NotNull(parsed.QuestionGroup);
    }

    /// <summary>
    /// Null marks a sentence that must pass: a missing final 。 is no fault. One fault may cause
    /// several errors, so a single matching message is enough.
    /// </summary>
    [Theory]
    [InlineData("[川,かわ]で魚がはねた。", "kanji 魚 outside a group")]
    [InlineData("[川,かわ]で(魚,さかな)がはねた", null)]
    [InlineData("[川,かわで(魚,さかな)。", "is not closed")]
    [InlineData("[川,かわ]で(魚,さかな]。", "is not closed")]
    [InlineData("[川,かわ]で)はねた。", "outside any group")]
    [InlineData("[川,かわ](br)です。", "\"br\" group")]
    [InlineData("[川かわ,]です。", "must be one kanji")]
    [InlineData("[かわ,かわ]です。", "must be one kanji")]
    [InlineData("[川,]です。", "needs its reading")]
    [InlineData("[川,kawa]です。", "needs its reading")]
    [InlineData("[川,かわ]でＯＫ。", MarkedSentence.AlphabetMessage + "[川,かわ]でＯＫ。")]
    [InlineData("[川,かわ]に(魚,さかな)が3びき。", "digit")]
    [InlineData("[川,かわ] です。", "space")]
    [InlineData("[川,かわ]<b>です。", "not part of \"<br>\"")]
    public void MarkupFaultsAreErrors(string sentence, string? expected)
    {
        var errors = MarkedSentence.Parse(sentence).Errors;
        if (expected == null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void SoundBeforeEachGroupFollowsTheReadings()
    {
        // Group readings and the plain kana between them both add up: がっ, こう and の stand before 本.
        var parsed = MarkedSentence.Parse("(学,がっ)[校,こう]の(本,ほん)");
        Assert.Equal(["", "がっ", "がっこうの"], parsed.SoundBefore);
    }
}
