/*
 * Splits a question string such as "[七,なな]つ" into its bracketed groups and collects markup faults
 * as messages instead of throwing. Parse walks the text once from left to right, and addGroup
 * checks each bracket's content and stores it if well formed. Groups and SoundBefore are filled
 * together, so one index serves both. Positions count characters of the raw text, which is how
 * IsInCompound can tell whether two groups touch.
 */
using System.Text;

namespace QuillMoor.ContentChecker;

/// <summary>A question string taken apart into plain text and groups, with the faults of its markup.</summary>
public sealed class MarkedSentence
{
    /// <summary>One bracketed group: "[" for the question kanji, "(" for the others.</summary>
    public sealed record Group(char Bracket, string Kanji, string Reading, int Position)
    {
        /// <summary>Where the text after the group's closing bracket starts.</summary>
        public int End => Position + Kanji.Length + Reading.Length + 3;
    }

    public const string AlphabetMessage = "Alphabet Letter(s) found in question string:";

    public List<Group> Groups { get; } = new();
    public List<string> Errors { get; } = new();

    /// <summary>The kana sounded before each group, as the groups and plain text read aloud.</summary>
    public List<string> SoundBefore { get; } = new();

    /// <summary>Whether a group touches the group before or after it, as the kanji of one compound do.</summary>
    public bool IsInCompound(int group_index) =>
        (group_index > 0 && Groups[group_index - 1].End == Groups[group_index].Position)
        || (group_index + 1 < Groups.Count && Groups[group_index].End == Groups[group_index + 1].Position);

    /// <summary>
    /// Null when no well-formed "[" group was read, so callers need a fallback; with several, the
    /// first wins.
    /// </summary>
    public Group? QuestionGroup => Groups.FirstOrDefault(g => g.Bracket == '[');

    public static MarkedSentence Parse(string text)
    {
        var sentence = new MarkedSentence();
        sentence.parse(text);
        return sentence;
    }

    void parse(string text)
    {
        var sound = new StringBuilder();
        var latin = false;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (text.AsSpan(i).StartsWith("<br>"))
            {
                // A line break adds no sound, so SoundBefore runs on across it, but its four
                // characters still count in positions and keep the groups on either side from
                // touching.
                i += 4;
                continue;
            }
            if (c is '[' or '(')
            {
                var closer = c == '[' ? ']' : ')';
                // Stops at the next bracket of any kind, so a nested opener such as "[七(" counts
                // as an unclosed group.
                var end = text.IndexOfAny(['[', '(', ']', ')', '{', '}'], i + 1);
                if (end < 0 || text[end] != closer)
                {
                    Errors.Add($"group opened with \"{c}\" at {i + 1} is not closed by \"{closer}\"");
                    return;
                }
                var content = text[(i + 1)..end];
                addGroup(c, content, i, sound.ToString());
                // addGroup returns nothing, so a last group at this position is the sign that it
                // was accepted; a rejected group adds no sound.
                if (Groups.Count > 0 && Groups[^1].Position == i) sound.Append(Groups[^1].Reading);
                i = end + 1;
                continue;
            }
            if (c is ']' or ')' or '{' or '}') Errors.Add($"\"{c}\" at {i + 1} outside any group");
            else if (c == '<' || c == '>') Errors.Add($"\"{c}\" at {i + 1} is not part of \"<br>\"");
            else if (Kana.IsKanji(c)) Errors.Add($"kanji {c} outside a group");
            else if (Kana.IsLatinLetter(c)) latin = true;
            else if (Kana.IsDigit(c)) Errors.Add($"digit \"{c}\" (write numbers with kanji or kana)");
            else if (c is ' ' or '\t') Errors.Add($"space at {i + 1}");
            sound.Append(c);
            i++;
        }
        if (latin) Errors.Add(AlphabetMessage + text);
    }

    void addGroup(char bracket, string content, int position, string soundBefore)
    {
        if (content == "br")
        {
            Errors.Add("a \"br\" group has no place in a play sentence; write <br> for a line break");
            return;
        }
        var comma = content.IndexOf(',');
        // A comma at index 1 also proves that content[0] exists and that content[2..] is in range:
        // "七,なな" gives "なな" and "七," gives an empty reading.
        if (comma != 1 || !Kana.IsKanji(content[0]))
        {
            Errors.Add($"group \"{content}\" must be one kanji, a comma and its reading");
            return;
        }
        var reading = content[2..];
        // All is true for an empty string, hence the separate length test.
        if (reading.Length == 0 || !reading.All(r => Kana.IsHiragana(r) || Kana.IsKatakana(r)))
        {
            Errors.Add($"group \"{content}\" needs its reading in kana");
            return;
        }
        Groups.Add(new Group(bracket, content[..1], reading, position));
        SoundBefore.Add(soundBefore);
    }
}
