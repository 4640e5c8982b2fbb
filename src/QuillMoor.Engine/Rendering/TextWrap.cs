using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Breaks plain text into lines no wider than a width: at spaces, and between Japanese
/// characters, never before closing punctuation or small kana. A word wider than the line stays
/// whole on its own line.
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
        foreach (var piece in pieces(line))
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
