
using QuillMoor.Play;

namespace QuillMoor.Tests.Questions;

public class PlateLineCutterTests
{
    [Theory]
    [InlineData("あいうえおかきくけこさし", new[] { "あいうえおかきくけこさし" })]
    [InlineData("あいうえおかきくけこさしす", new[] { "あいうえおかきくけこさし", "す" })]
    // The thirteenth character is "。": the twelfth unit moves down with it.
    [InlineData("あいうえおかきくけこさし。す", new[] { "あいうえおかきくけこさ", "し。す" })]
    // A group is one unit however long its text.
    [InlineData("[川,かわ]いうえおかきくけこさしす", new[] { "[川,かわ]いうえおかきくけこさし", "す" })]
    [InlineData("{海,うみ}いうえおかきくけこさ[川,]す", new[] { "{海,うみ}いうえおかきくけこさ[川,]", "す" })]
    [InlineData("あい<br>うえ", new[] { "あい", "うえ" })]
    // A break at plain position 12 or later is not the first cut.
    [InlineData("あいうえおかきくけこさし<br>す", new[] { "あいうえおかきくけこさし", "", "す" })]
    [InlineData("<br>[木,][木,][木,]", new[] { "", "[木,][木,][木,]" })]
    public void LinesAreCutAsThePlateCutsThem(string converted, string[] expected)
    {
        var (lines, overflow) = PlateLineCutter.Cut(converted);
        Assert.Equal(expected, lines);
        Assert.False(overflow);
    }

    [Theory]
    [InlineData(36, false)]
    [InlineData(37, true)]
    public void MoreThanThreeLinesOverflow(int length, bool overflow)
    {
        var text = string.Concat(Enumerable.Repeat("あいうえおかきくけこさし", 4))[..length];
        Assert.Equal(overflow, PlateLineCutter.Cut(text).Overflow);
    }
}
