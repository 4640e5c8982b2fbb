/*
 * Turns the dictionary entries and the stroke letters into four JSON tables and a plain-text
 * reading list, all in one folder under the resources root. Run drives it: each table method
 * shapes anonymous objects, whose member names become the JSON keys, and write serializes them.
 * The reading list is built as text, saved, then handed to the converter as the last step. The
 * grade table and the reading list share InTableOrder, so kanji of one grade stand in the same
 * order in both.
 */
using System.Text;
using System.Text.Json;
using QuillMoor.DataBuilder.Kanjidic;
using QuillMoor.DataBuilder.KanjiVg;
using QuillMoor.DataBuilder.Tables;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.DataBuilder;

/// <summary>Writes the grade, radical and reading tables and the radical menu strings.</summary>
public static class TableBuild
{
    public const string QuestionsFolder = "Questions";
    public const string GradeFile = "kanji_grade.json";
    public const string BushuFile = "kanji_bushu.json";
    public const string BushuMenuStringsFile = "bushu_menu_strings.json";
    public const string RawReadingFile = "yomigana_raw_data";
    public const string MeaningFile = "kanji_meanings.json";
    /// <summary>A card has room for a few meanings; KANJIDIC2 lists the usual ones first.</summary>
    public const int MeaningsPerKanji = 3;
    /// <summary>About two short lines on the card.</summary>
    public const int MeaningCharacters = 34;

    /// <summary>
    /// Also the minimum size of a grade: the slice in gradeTable throws when a grade has fewer
    /// letters than this.
    /// </summary>
    const int debugLettersPerGrade = 10;

    /// <summary>
    /// Position fixes the grade: index 0 is grade 1, index 5 grade 6. A kanji with another grade is
    /// left out of the grade table but still gets meanings and readings.
    /// </summary>
    static readonly string[] gradeNames = ["First", "Second", "Third", "Fourth", "Fifth", "Sixth"];

    static readonly JsonSerializerOptions options = new(Json.Options);

    /// <summary>
    /// Existing files are overwritten one at a time, so an exception midway leaves the earlier ones
    /// already replaced.
    /// </summary>
    public static void Run(IReadOnlyList<KanjidicEntry> kanji, IReadOnlyList<KanjiVgLetter> letters, string resourcesRoot)
    {
        var folder = Path.Combine(resourcesRoot, QuestionsFolder);
        Directory.CreateDirectory(folder);
        write(Path.Combine(folder, GradeFile), gradeTable(kanji));

        var radicals = RadicalNames.Load();
        var (bushu, menu) = bushuTables(letters, radicals);
        write(Path.Combine(folder, BushuFile), bushu);
        write(Path.Combine(folder, BushuMenuStringsFile), menu);

        write(Path.Combine(folder, MeaningFile), meaningTable(kanji));

        var raw = rawReadings(kanji, ReadingStages.Load());
        File.WriteAllText(Path.Combine(folder, RawReadingFile), raw);
        // The raw list is already on disk here, so a failed conversion stops the build but leaves
        // that file behind.
        if (!new YomiganaConverter(folder).convertTable(raw)) throw new InvalidOperationException("the reading list did not convert");
    }

    /// <summary>Grades in the order of the official table: by first reading, on reading before kun.</summary>
    public static List<KanjidicEntry> InTableOrder(IEnumerable<KanjidicEntry> kanji) =>
        kanji.OrderBy(sortReading, StringComparer.Ordinal).ThenBy(k => k.Letter, StringComparer.Ordinal).ToList();

    /// <summary>
    /// On readings are folded to hiragana so that they compare with kun readings in one script
    /// under ordinal order. Dots and hyphens are dropped so they don't affect the order: "ひと.つ"
    /// sorts as "ひとつ". A kanji without readings gets an empty key and sorts first.
    /// </summary>
    static string sortReading(KanjidicEntry k)
    {
        var on = k.OnReadings.FirstOrDefault();
        var reading = on != null ? KanaFolding.ToHiragana(on) : k.KunReadings.FirstOrDefault() ?? "";
        return reading.Replace(".", "").Replace("-", "");
    }

    static object gradeTable(IReadOnlyList<KanjidicEntry> kanji) => new
    {
        KanjiGradeEntries = gradeNames.Select((name, i) =>
        {
            var letters = string.Concat(InTableOrder(kanji.Where(k => k.Grade == i + 1)).Select(k => k.Letter));
            return new { Grade = name, Letters = letters, DebugLetters = letters[..debugLettersPerGrade] };
        }).ToList(),
    };

    /// <summary>
    /// Each kanji's first English meanings as a card shows them: the dictionary's notes (the radical it
    /// names, what it counts, anything in brackets) left out, and no more than fits two short lines.
    /// </summary>
    static object meaningTable(IReadOnlyList<KanjidicEntry> kanji) => new
    {
        LetterMeaningEntries = kanji.OrderBy(k => k.Letter, StringComparer.Ordinal).Select(k => new { k.Letter, Meanings = CardMeanings(k.EnglishMeanings) }).ToList(),
    };

    public static List<string> CardMeanings(IEnumerable<string> meanings)
    {
        var plain = meanings.Where(m => !IsDictionaryNote(m)).ToList();
        var shown = new List<string>();
        // When every meaning is a note, the first is shown anyway; only an empty input gives an
        // empty list.
        foreach (var meaning in plain.Count > 0 ? plain : meanings.Take(1))
        {
            // Two characters per shown meaning stand for the separator. Lengths 10 and 12 fit (12
            // + 12 = 24), but a third of 10 makes 12 + 14 + 10 = 36 and ends the list, even if a
            // shorter one follows. The first meaning is taken whatever its length.
            if (shown.Count == MeaningsPerKanji || (shown.Count > 0 && shown.Sum(m => m.Length + 2) + meaning.Length > MeaningCharacters)) break;
            shown.Add(meaning);
        }
        return shown;
    }

    /// <summary>
    /// One bracket drops the whole meaning, not just the bracketed words. Matching is
    /// case-sensitive.
    /// </summary>
    public static bool IsDictionaryNote(string meaning) =>
        meaning.Contains("radical", StringComparison.Ordinal) || meaning.StartsWith("counter for", StringComparison.Ordinal) || meaning.Contains('(');

    static (object Bushu, object Menu) bushuTables(IReadOnlyList<KanjiVgLetter> letters, RadicalNames radicals)
    {
        var entries = new List<object>();
        var names = new SortedDictionary<string, RadicalName>(StringComparer.Ordinal);
        foreach (var letter in letters.OrderBy(l => l.Letter, StringComparer.Ordinal))
        {
            var chosen = ChooseRadical(letter);
            if (chosen == null) continue;
            var name = radicals.Of(chosen.Value.Group);
            // Many kanji share a radical; the first name stored under a Japanese key stays, and
            // the sorted dictionary fixes the menu order.
            names.TryAdd(name.Japanese, name);
            // The lambda parameter's name becomes the JSON key of each stroke number, so renaming
            // k changes the file format.
            entries.Add(new { Letter = letter.Letter, Bushu = name.Japanese, KakuEntries = chosen.Value.Strokes.Select(k => new { k }).ToList() });
        }
        var menu = new { MenuStringEntries = names.Values.Select(n => new { Key = n.Japanese, en = n.English, jp = n.Japanese }).ToList() };
        return (new { LetterBushuEntries = entries }, menu);
    }

    /// <summary>
    /// The radical group KanjiVG marks for the kanji: the "general" mark first, then "tradit", then
    /// "nelson"; a radical split into parts (門 around 口) joins the strokes of all its groups.
    /// </summary>
    public static (KanjiVgRadicalGroup Group, List<int> Strokes)? ChooseRadical(KanjiVgLetter letter)
    {
        foreach (var kind in new[] { "general", "tradit", "nelson" })
        {
            var groups = letter.RadicalGroups.Where(g => g.RadicalKind == kind).ToList();
            if (groups.Count == 0) continue;
            var first = groups[0];
            // Only groups with the first group's element are joined: strokes 1, 2 and 2, 3 give 1,
            // 2, 3. Other elements of the same kind are ignored.
            var strokes = groups.Where(g => g.Element == first.Element).SelectMany(g => g.StrokeNumbers).Distinct().Order().ToList();
            return (first, strokes);
        }
        return null;
    }

    static string rawReadings(IReadOnlyList<KanjidicEntry> kanji, ReadingStages stages)
    {
        var text = new StringBuilder();
        // OrderBy is stable, so sorting by grade keeps the table order within each grade.
        foreach (var k in InTableOrder(kanji).OrderBy(k => k.Grade))
        {
            text.Append("「 ").Append(k.Letter).Append('」').Append('\n');
            foreach (var r in stages.OnReadings(k)) text.Append(stageWord(r.Stage)).Append(' ').Append(r.Reading).Append(" 音\n");
            foreach (var r in stages.KunReadings(k)) text.Append(stageWord(r.Stage)).Append(' ').Append(r.Reading).Append(" 訓\n");
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Any stage other than the first two falls to the last word.
    /// </summary>
    static string stageWord(SchoolCategory stage) => stage switch
    {
        SchoolCategory.Elementary => "小学",
        SchoolCategory.JuniorHigh => "中学",
        _ => "高校",
    };

    static void write(string path, object value) =>
        File.WriteAllText(path, JsonSerializer.Serialize(value, options) + "\n");
}
