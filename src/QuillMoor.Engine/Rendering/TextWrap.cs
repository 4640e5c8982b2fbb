using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Breaks plain text into lines no wider than a width: at spaces where the text has them (the
/// spaced kana of children's texts read best broken there), else between Japanese characters,
/// never before closing punctuation or small kana. A Latin word wider than the line stays whole.
/// </summary>
public static class TextWrap
{
    const string noBreakBefore = "、。，．！？!?,.)）」』】ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮ～…";

    public static string Wrap(string text, float fontSize, bool bold, float maxWidth)
    {
        if (maxWidth <= 0 || text.Length == 0) return text;
        using var font = new SKFont((bold ? Fonts.SemiBold : Fonts.Regular).Typeface, fontSize);
        return string.Join('\n', text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').Select(line => wrapLine(line, font, maxWidth)));
    }

    static string wrapLine(string line, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var piece in line.Contains(' ') ? words(line, font, maxWidth) : pieces(line))
        {
            var candidate = current + piece;
            if (current.Length == 0 || font.MeasureText(candidate.TrimEnd()) <= maxWidth)
            {
                current = candidate;
                continue;
            }
            lines.Add(current.TrimEnd());
            current = piece.TrimStart();
        }
        if (current.Length > 0 || lines.Count == 0) lines.Add(current.TrimEnd());
        return string.Join('\n', lines);
    }

    /// <summary>Words with their trailing spaces; a word too wide for a line is cut into its pieces.</summary>
    static IEnumerable<string> words(string line, SKFont font, float maxWidth)
    {
        var i = 0;
        while (i < line.Length)
        {
            var start = i;
            while (i < line.Length && line[i] != ' ') i++;
            while (i < line.Length && line[i] == ' ') i++;
            var word = line[start..i];
            if (font.MeasureText(word.TrimEnd()) <= maxWidth) yield return word;
            else foreach (var piece in pieces(word)) yield return piece;
        }
    }

    /// <summary>Unbreakable pieces: a Latin word with its trailing space, or one Japanese character with the punctuation that must follow it.</summary>
    static IEnumerable<string> pieces(string line)
    {
        var i = 0;
        while (i < line.Length)
        {
            var start = i;
            if (isWide(line[i])) i++;
            else
            {
                while (i < line.Length && !isWide(line[i]) && line[i] != ' ') i++;
                while (i < line.Length && line[i] == ' ') i++;
            }
            while (i < line.Length && noBreakBefore.Contains(line[i])) i++;
            if (i == start) i++;
            yield return line[start..i];
        }
    }

    static bool isWide(char c) => c >= '\u2E80';
}
