using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class TextWrapTests
{
    static float width(string line)
    {
        using var font = new SKFont(Fonts.Regular.Typeface, 40);
        return font.MeasureText(line);
    }

    [Theory]
    [InlineData("ほしが たりないよ。かん字を かいて ほしを あつめよう！")]
    [InlineData("There are not enough stars yet. Write kanji to collect more!")]
    public void Lines_fit_and_never_start_with_closing_punctuation(string text)
    {
        var lines = TextWrap.Wrap(text, 40, false, 300).Split('\n');
        Assert.True(lines.Length > 1);
        Assert.All(lines, l => Assert.True(width(l) <= 300, $"\"{l}\" is too wide"));
        Assert.All(lines, l => Assert.DoesNotMatch("^[、。！？!?,. ]", l));
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Fact]
    public void Spaced_kana_break_at_the_spaces_and_unspaced_text_between_characters()
    {
        Assert.Equal("あつめた\nかん字", TextWrap.Wrap("あつめた かん字", 40, false, 200));
        Assert.Equal(2, TextWrap.Wrap("あつめたかん字", 40, false, 200).Split('\n').Length);
    }

    [Fact]
    public void A_word_wider_than_the_line_stays_whole()
    {
        Assert.Equal("Supercalifragilistic\nword", TextWrap.Wrap("Supercalifragilistic word", 40, false, 100));
    }
}
