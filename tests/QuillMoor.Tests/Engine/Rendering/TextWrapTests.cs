using System.Text.Json;
using QuillMoor.Engine;
using QuillMoor.Tests.Data;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class TextWrapTests
{
    const float size = 40;
    /// <summary>
    /// Closing marks, small kana and the long vowel mark, which belong to the character before
    /// them.
    /// </summary>
    const string noLineStart = "、。，．,.！？!?)）」』】ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮ";

    static float width(string line)
    {
        using var font = new SKFont(Fonts.Regular.Typeface, size);
        return font.MeasureText(line);
    }

    static string wrap(string text, float maxWidth) => TextWrap.Wrap(text, size, false, maxWidth);

    /// <summary>Each case gives the widest line that must still fit; "/" marks the breaks expected.</summary>
    [Theory]
    [InlineData("あつめた かん字", "あつめた", "あつめた/かん字")]                                  // spaced kana break at the space
    [InlineData("ほしが たりないよ。かん字を かいて", "ほしが たりないよ。", "ほしが たりないよ。/かん字を かいて")]
    [InlineData("かん字のカード", "かん字のカー", "かん字の/カード")]                                  // a katakana word stays whole
    [InlineData("インターネットにつながらない", "インターネットにつ", "インターネット/につながらない")] // script change over kana pair
    [InlineData("できませんでした。もういちどためしてね", "できませんでした。もう", "できませんでした。/もういちどためしてね")]
    [InlineData("ほしをあつめよう！", "ほしをあつめよう", "ほしをあつめよ/う！")]                      // no line starts with ！
    [InlineData("きっぷをかった", "きっぷをか", "きっぷを/かった")]                                    // nor with small kana
    [InlineData("これは「かん字」です", "これは「か", "これは/「かん字」/です")]                       // no line ends with 「
    [InlineData("きょうはQuillMoorであそぼう", "きょうはQuillMo", "きょうは/QuillMoor/であそぼう")]  // a Latin run stays whole
    [InlineData("チャレンジモード", "チャレン", "チャレン/ジモード")]                                  // a word wider than the line is cut, not before ー
    [InlineData("ログインできませんでした。\nインターネット", "ログインできませんでした。インターネット", "ログインできませんでした。/インターネット")]
    [InlineData("ログインできませんでした。インターネットを たしかめてね。", "ログインできませんでした。インターネットを た", "ログインできませんでした。/インターネットを たしかめてね。")] // a sentence's end over a later space
    [InlineData("Sign-in didn't work. Please check the internet connection.", "Sign-in didn't work. Please check", "Sign-in didn't work./Please check the internet/connection.")]
    [InlineData("Hi. Please check the internet connection.", "Hi. Please check the", "Hi. Please check the/internet connection.")] // but not to leave a short line
    [InlineData("Write kanji to collect more stars!", "Write kanji to collect", "Write kanji to collect/more stars!")]
    public void Breaks_where_a_reader_expects(string text, string widest, string expected)
    {
        // The limit is measured from a sample line instead of written as a number, so it follows
        // the font. The half pixel keeps rounding from pushing out a line that just fits.
        Assert.Equal(expected.Replace('/', '\n'), wrap(text, width(widest) + 0.5f));
    }

    [Theory]
    [InlineData("Supercalifragilistic word", 100)]
    [InlineData("スーパーカリフラジリスティック", 160)]
    public void A_word_wider_than_the_line_is_cut_to_fit(string text, float maxWidth)
    {
        var lines = wrap(text, maxWidth).Split('\n');
        Assert.True(lines.Length > 1);
        Assert.All(lines, l => Assert.True(width(l) <= maxWidth, $"\"{l}\" is too wide"));
        Assert.All(lines, l => Assert.DoesNotMatch("^[ーァィゥェォッャュョ]", l));
        // Spaces are left out of the comparison because a break may take the place of one; other
        // characters must survive in order.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    /// <summary>Lines at every width from one character up: none starts inside a character a reader sees.</summary>
    [Theory]
    [InlineData("𠮟る 𠮟られる 𠮟った")]          // a kanji outside the basic plane
    [InlineData("はなちゃん❤️のほし⭐️がふえた")]  // emoji with variation selectors
    [InlineData("けん👨‍👩‍👧のなまえ")]             // a joined family emoji is one character
    [InlineData("あいうえお\u3000かきくけこ")]      // the ideographic space
    public void No_line_starts_inside_a_character_and_the_text_stays_whole(string text)
    {
        text = System.Text.RegularExpressions.Regex.Unescape(text);
        for (var ems = 1.2f; ems < 8; ems += 0.7f)
        {
            var lines = wrap(text, ems * size).Split('\n');
            foreach (var line in lines)
            {
                Assert.False(line.Length == 0 || char.IsLowSurrogate(line[0]) || line[0] is '\uFE0F' or '\u200D' or '\u3000', $"a line starts inside a character at {ems} ems: {string.Join(" | ", lines)}");
                Assert.False(line.EndsWith('\u3000'), "a line ends with the ideographic space");
            }
            Assert.Equal(text.Replace(" ", "").Replace("\u3000", ""), string.Concat(lines).Replace(" ", ""));
        }
    }

    [Fact]
    public void The_ideographic_space_is_a_place_to_break()
    {
        Assert.Equal("あいうえお\nかきくけこ", wrap("あいうえお\u3000かきくけこ", width("あいうえお\u3000かき") + 0.5f));
    }

    /// <summary>
    /// Two languages at three widths make six cases; the widths are in ems, so 6 means 6 * 40 = 240
    /// pixels.
    /// </summary>
    public static TheoryData<string, float> MenuTexts()
    {
        var data = new TheoryData<string, float>();
        foreach (var language in new[] { "jp", "en" })
            foreach (var ems in new[] { 6f, 9f, 14f })
                data.Add(language, ems);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenuTexts))]
    public void Every_menu_text_breaks_cleanly(string language, float ems)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoFolders.Resources, "UiMenu", "menu_strings.json")));
        var maxWidth = ems * size;
        var faults = new List<string>();
        foreach (var entry in doc.RootElement.GetProperty("MenuStringEntries").EnumerateArray())
        {
            // Skips entries without a text in this language, and those with markup, whose tags
            // would be measured as if they were visible.
            if (!entry.TryGetProperty(language, out var value) || value.GetString() is not { } text || text.Contains('<')) continue;
            var lines = wrap(text, maxWidth).Split('\n');
            // The position tracking below relies on the lines matching the text, so a changed text
            // is noted and not examined further.
            if (string.Concat(lines).Replace(" ", "") != text.Replace("\n", "").Replace(" ", "")) { faults.Add($"text changed: {text}"); continue; }
            // Index into the original text, moved along line by line to learn whether a break fell
            // on a space or newline. In "あつめた かん字" it is 4 after the first line, where the space
            // is, so that break splits nothing.
            var at = 0;
            for (var i = 0; i < lines.Length; i++)
            {
                // Where the text itself breaks or has a space, nothing was split.
                var gapBefore = at < text.Length && text[at] is ' ' or '\n';
                while (at < text.Length && text[at] is ' ' or '\n') at++;
                at += lines[i].Length;
                if (lines[i].Length > 0 && noLineStart.Contains(lines[i][0])) faults.Add($"line starts with {lines[i][0]}: {text}");
                if (lines[i].Length > 0 && "「『（【".Contains(lines[i][^1])) faults.Add($"line ends with {lines[i][^1]}: {text}");
                // Cutting a word is a fault only if the whole word would have fitted on a line of
                // its own.
                if (i > 0 && !gapBefore && splitWord(lines[i - 1], lines[i]) is { } word && width(word) <= maxWidth) faults.Add($"{word} split: {text}");
            }
        }
        // Faults are collected and checked once, so one run reports all the texts that break
        // badly.
        Assert.Empty(faults);
    }

    /// <summary>The katakana or Latin word running across a line break, if one does.</summary>
    static string? splitWord(string before, string after)
    {
        // The range takes in the long vowel mark ー, so a word such as カード counts as one piece.
        static bool katakana(char c) => c is >= '\u30A0' and <= '\u30FF';
        static bool latin(char c) => char.IsAsciiLetterOrDigit(c);
        if (before.Length == 0 || after.Length == 0) return null;
        foreach (var inWord in new Func<char, bool>[] { katakana, latin })
        {
            // Both sides of the break must be of the same script; a change from katakana to Latin
            // is not a split word.
            if (!inWord(before[^1]) || !inWord(after[0])) continue;
            var start = before.Length;
            while (start > 0 && inWord(before[start - 1])) start--;
            var end = 0;
            while (end < after.Length && inWord(after[end])) end++;
            // Joins the end of one line to the start of the next: "インター" and "ネットに" give
            // "インターネット", as the hiragana に ends the word.
            return before[start..] + after[..end];
        }
        return null;
    }
}
