using System.Globalization;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Breaks plain text into lines no wider than a width, keeping the text's own line breaks.
/// It breaks rather after a sentence, at spaces (the spaced kana of children's texts, English)
/// and after 、 than anywhere else; otherwise between Japanese characters, never inside a
/// katakana word or a run of Latin letters and digits, and rather where the script changes than
/// between two kana. A line never starts with closing punctuation, ー or small kana, nor ends
/// with an opening bracket. Only a word wider than the whole line is cut inside, and never
/// inside one character as the reader sees it (a surrogate pair such as 𠮟, an emoji with its
/// variation selector or joiners). The ideographic space is a space.
/// </summary>
public static class TextWrap
{
    const string noLineStart = "、。，．,.！？!?:;：；)）]］}｝」』】〕〉》ー～…‥ゝゞヽヾ々"
        + "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ";
    const string noLineEnd = "(（[［{｛「『【〔〈《";
    const string sentenceEnd = "。！？!?";
    const string closingBracket = "」』）】";
    /// <summary>Marks that may hang past the line's end rather than have a word cut before them.</summary>
    const string hanging = "、。，．,.！？!?」』）】";

    /// <summary>How welcome a break before a character is.</summary>
    enum Break { Never, WordInside, Plain, Good, Space, SentenceEnd }

    public static string Wrap(string text, float fontSize, bool bold, float maxWidth)
    {
        if (maxWidth <= 0 || text.Length == 0) return text;
        using var font = new SKFont((bold ? Fonts.SemiBold : Fonts.Regular).Typeface, fontSize);
        return string.Join('\n', text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').Select(line => wrapLine(line, font, maxWidth)));
    }

    static string wrapLine(string line, SKFont font, float maxWidth)
    {
        var characters = characterStarts(line);
        var breaks = breaksOf(line, characters);
        var lines = new List<string>();
        var start = skipSpaces(line, 0);
        while (start < line.Length)
        {
            var end = nextCharacter(characters, start);
            while (end < line.Length && width(font, line, start, nextCharacter(characters, end)) <= maxWidth) end = nextCharacter(characters, end);
            if (end < line.Length) end = chooseBreak(line, breaks, font, start, end, maxWidth);
            lines.Add(line[start..end].TrimEnd(spaces));
            start = skipSpaces(line, end);
        }
        if (lines.Count == 0) lines.Add("");
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The break in (start, end] to take, end being the farthest that fits: a sentence's end in the
    /// line's second half, else the last space or 、; else a good break in the line's second half
    /// or the last plain one. A word is cut only when nothing else fits, and a word that fits but
    /// for its closing marks keeps them hanging.
    /// </summary>
    static int chooseBreak(string line, Break[] breaks, SKFont font, int start, int end, float maxWidth)
    {
        var last = new int[(int)Break.SentenceEnd + 1];
        for (var i = start + 1; i <= end; i++) last[(int)breaks[i]] = i;
        var sentence = last[(int)Break.SentenceEnd];
        if (sentence > 0 && width(font, line, start, sentence) >= maxWidth / 2) return sentence;
        var space = Math.Max(sentence, last[(int)Break.Space]);
        if (space > 0) return space;
        var good = last[(int)Break.Good];
        if (good > 0 && width(font, line, start, good) >= maxWidth / 2) return good;
        var plain = Math.Max(good, last[(int)Break.Plain]);
        if (plain > 0) return plain;
        var hung = end;
        while (hung < line.Length && hung - end < 2 && hanging.Contains(line[hung])) hung++;
        if (hung > end && (hung == line.Length || breaks[hung] >= Break.Plain)) return hung;
        return last[(int)Break.WordInside] > 0 ? last[(int)Break.WordInside] : end;
    }

    static readonly char[] spaces = [' ', '\u3000'];

    static bool isSpace(char c) => c is ' ' or '\u3000';

    /// <summary>Where each character a reader sees starts (a text element: a surrogate pair, an emoji with its selectors and joiners), and the line's end.</summary>
    static bool[] characterStarts(string line)
    {
        var starts = new bool[line.Length + 1];
        foreach (var i in StringInfo.ParseCombiningCharacters(line)) starts[i] = true;
        starts[line.Length] = true;
        return starts;
    }

    static int nextCharacter(bool[] starts, int i)
    {
        do i++; while (i < starts.Length - 1 && !starts[i]);
        return i;
    }

    /// <summary>For each index, how welcome a break just before that character is.</summary>
    static Break[] breaksOf(string line, bool[] characters)
    {
        var breaks = new Break[line.Length + 1];
        for (var i = 1; i < line.Length; i++)
        {
            char before = line[i - 1], after = line[i];
            if (!characters[i] || isSpace(after)) breaks[i] = Break.Never;
            else if (isSpace(before)) breaks[i] = endsSentence(line, i) ? Break.SentenceEnd : Break.Space;
            else if (noLineStart.Contains(after) || noLineEnd.Contains(before)) breaks[i] = Break.Never;
            else if (before == '、') breaks[i] = Break.Space;
            else if (sentenceEnd.Contains(before)) breaks[i] = Break.SentenceEnd;
            else if (sameWord(before, after)) breaks[i] = Break.WordInside;
            else if (closingBracket.Contains(before) || scriptOf(before) != scriptOf(after)) breaks[i] = Break.Good;
            else breaks[i] = Break.Plain;
        }
        return breaks;
    }

    enum Script { Other, KanjiKana, Katakana, Latin }

    static Script scriptOf(char c) => c switch
    {
        >= '\u30A0' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F' => Script.Katakana,
        >= '\u3040' and <= '\u309F' or >= '\u3400' and <= '\u9FFF' or '\u3005' => Script.KanjiKana,
        _ when char.IsAsciiLetterOrDigit(c) || c is >= '\uFF10' and <= '\uFF5A' && char.IsLetterOrDigit(c) => Script.Latin,
        _ => Script.Other,
    };

    static bool sameWord(char before, char after)
    {
        var script = scriptOf(before);
        return script is Script.Katakana or Script.Latin && script == scriptOf(after);
    }

    /// <summary>Whether the spaces before index i follow the end of a sentence.</summary>
    static bool endsSentence(string line, int i)
    {
        var j = i - 1;
        while (j > 0 && isSpace(line[j])) j--;
        return sentenceEnd.Contains(line[j]) || line[j] == '.';
    }

    static float width(SKFont font, string line, int start, int end) => font.MeasureText(line.AsSpan(start, end - start).TrimEnd(spaces));

    static int skipSpaces(string line, int i)
    {
        while (i < line.Length && isSpace(line[i])) i++;
        return i;
    }
}
