using QuillMoor.Progress;

namespace QuillMoor.Play;

/// <summary>
/// Cuts a converted question string into the question plate's lines: at most three lines of twelve
/// units, a group counting as one unit, a line never starting with punctuation.
/// </summary>
public static class PlateLineCutter
{
    public const int NumMaxLines = 3;
    public const int NumMaxLettersInLine = 12;
    const string breakString = "<br>";
    const string punctuation = "。、！.,!";

    /// <summary>The lines the plate shows, and whether text was left over that it cannot show.</summary>
    public static (List<string> Lines, bool Overflow) Cut(string converted)
    {
        var lines = new List<string>();
        var rest = converted;
        for (var pass = 0; pass < NumMaxLines; pass++)
        {
            // Beyond every grade each group shows its kanji, so no grade table is needed here.
            var plain = QuestionLoader.ConvertToPlainString(rest, Grade.OverSeven, false, 0, _ => Grade.OverSeven);
            var plainBreak = plain.IndexOf(breakString, StringComparison.Ordinal);
            if (plainBreak >= 0 && plainBreak < NumMaxLettersInLine)
            {
                var cut = rest.IndexOf(breakString, StringComparison.Ordinal);
                lines.Add(rest[..cut]);
                rest = rest[(cut + breakString.Length)..];
            }
            else if (plain.Length <= NumMaxLettersInLine)
            {
                lines.Add(rest);
                return (lines, false);
            }
            else
            {
                var cut = CutIndex(rest);
                lines.Add(rest[..cut]);
                rest = rest[cut..];
            }
        }
        return (lines, rest.Length > 0);
    }

    /// <summary>Where to end a line that is too long: after the twelfth unit, or before it when punctuation follows.</summary>
    public static int CutIndex(string text)
    {
        var units = 0;
        var unitStart = 0;
        var i = 0;
        while (i < text.Length && units < NumMaxLettersInLine)
        {
            unitStart = i;
            if (text[i] is '[' or '(' or '{')
            {
                var close = text.IndexOfAny([']', ')', '}'], i + 1);
                i = close < 0 ? text.Length : close + 1;
            }
            else i++;
            units++;
        }
        return i < text.Length && punctuation.Contains(text[i]) ? unitStart : i;
    }
}
