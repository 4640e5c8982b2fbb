using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Breaks text into lines no wider than a width, in Klee One at a size: at spaces where the text
/// has them, else between any two characters, never putting closing punctuation at a line's start.
/// Existing line breaks are kept.
/// </summary>
public static class LineWrap
{
    const string noLineStart = "。、！？」』）,.!?)ー";

    public static string Wrap(string text, float font_size, bool bold, float max_width)
    {
        using var font = new SKFont((bold ? Fonts.SemiBold : Fonts.Regular).Typeface, font_size);
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
            wrapParagraph(paragraph, font, max_width, lines);
        return string.Join("\n", lines);
    }

    static void wrapParagraph(string paragraph, SKFont font, float max_width, List<string> lines)
    {
        int start = 0;
        while (start < paragraph.Length)
        {
            int end = start + 1;
            while (end < paragraph.Length && font.MeasureText(paragraph.AsSpan(start, end + 1 - start)) <= max_width) end++;
            if (end < paragraph.Length)
            {
                int space = paragraph.LastIndexOf(' ', end, end - start);
                if (space > start) end = space;
                else
                    while (end - 1 > start && noLineStart.Contains(paragraph[end])) end--;
            }
            lines.Add(paragraph[start..end].TrimEnd());
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
        if (paragraph.Length == 0) lines.Add("");
    }
}
