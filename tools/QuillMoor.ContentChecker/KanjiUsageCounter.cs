using System.Text;
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.ContentChecker;

/// <summary>
/// The authoring report "kanji_usage.txt": grade by grade, every kanji with its readings and the
/// sentences that ask it; and the reading coverage that report makes visible.
/// </summary>
public sealed class KanjiUsageCounter(KanjiFacts facts, IReadOnlyList<string> main_sentences, IReadOnlyList<string> additional_sentences)
{
    public const string ReportFileName = "kanji_usage.txt";
    static readonly string rule = new('-', 43);
    static readonly string half = new('-', 15);

    public string BuildReport()
    {
        var report = new StringBuilder();
        for (var grade = 1; grade <= 6; grade++)
        {
            report.Append(rule).Append('\n');
            report.Append(half).Append(' ').Append(ParamTable.GradeToKey(ParamTable.IntToGrade(grade))).Append(' ').Append(half).Append('\n');
            report.Append(rule).Append('\n');
            foreach (var kanji in facts.LettersInGrade(grade))
            {
                var readings = facts.ElementaryOf(kanji);
                report.Append(kanji).Append(" : ").Append(readings.On).Append(", ").Append(readings.Kun).Append('\n');
                report.Append(UsageBlock(kanji)).Append('\n');
            }
        }
        return report.ToString();
    }

    /// <summary>"n:[tag][tag]", then the main file's sentences for the kanji, then the additional file's.</summary>
    public string UsageBlock(string kanji)
    {
        var main = main_sentences.Where(s => QuestionLoader.IsQuestionFor(s, kanji)).ToList();
        var additional = additional_sentences.Where(s => QuestionLoader.IsQuestionFor(s, kanji)).ToList();
        var block = new StringBuilder();
        block.Append(main.Count + additional.Count).Append(':');
        foreach (var sentence in main.Concat(additional)) block.Append('[').Append(ReadingTag(sentence, kanji)).Append(']');
        block.Append('\n');
        foreach (var sentence in main) block.Append('\t').Append(sentence).Append('\n');
        block.Append("\t-- additional --\n");
        foreach (var sentence in additional) block.Append('\t').Append(sentence).Append('\n');
        return block.ToString();
    }

    /// <summary>
    /// The elementary readings of a kanji that none of its sentences uses, as the reading table
    /// writes them. Readings are compared folded (voiced and small kana as plain ones); each use
    /// takes away one reading.
    /// </summary>
    public List<string> UnusedReadings(string kanji)
    {
        var readings = facts.ElementaryOf(kanji);
        var wanted = new List<(string Shown, string Folded)>();
        foreach (var (list, toHiragana) in new[] { (readings.On, true), (readings.Kun, false) })
        {
            foreach (var piece in list.Split(','))
            {
                // The okurigana separator may be "-" or KANJIDIC2's ".".
                var dash = piece.IndexOfAny(['-', '.']);
                var shown = (dash < 0 ? piece : piece[..dash]).Replace(" ", "", StringComparison.Ordinal);
                var folded = Kana.Fold(toHiragana ? Kana.KatakanaToHiragana(shown) : shown);
                if (folded.Length > 0 && !wanted.Any(w => w.Folded == folded)) wanted.Add((shown, folded));
            }
        }
        foreach (var sentence in main_sentences.Concat(additional_sentences).Where(s => QuestionLoader.IsQuestionFor(s, kanji)))
        {
            var used = Kana.Fold(ReadingTag(sentence, kanji));
            var match = wanted.FindIndex(w => w.Folded == used);
            if (match >= 0) wanted.RemoveAt(match);
        }
        return wanted.Select(w => w.Shown).ToList();
    }

    /// <summary>The reading of the question group "[kanji,reading]" of a sentence that asks the kanji.</summary>
    public static string ReadingTag(string sentence, string kanji)
    {
        var start = sentence.IndexOf(kanji, StringComparison.Ordinal) + kanji.Length;
        var close = sentence.IndexOf(']', start);
        if (start >= sentence.Length || sentence[start] != ',' || close < 0)
        {
            Log.Error("format error:" + sentence);
            return "";
        }
        return sentence[(start + 1)..close];
    }
}
