using System.IO.Compression;
using System.Xml;
using System.Xml.Linq;
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Progress;

namespace QuillMoor.ContentChecker;

/// <summary>What the checks know of each kanji: its grade, its dictionary readings and, once the reading table exists, its elementary readings.</summary>
public sealed class KanjiFacts
{
    /// <summary>KANJIDIC2 readings: on readings in katakana, kun readings in hiragana with "." before okurigana.</summary>
    public sealed record DictionaryReadings(IReadOnlyList<string> On, IReadOnlyList<string> Kun);

    /// <summary>Elementary readings as the game shows them: each type joined by ", ", "-" when there is none.</summary>
    public sealed record ElementaryReadings(string On, string Kun);

    readonly Dictionary<string, int> grades;
    readonly Dictionary<string, DictionaryReadings> readings;
    readonly Func<string, ElementaryReadings>? elementary;

    /// <param name="elementary">The elementary readings of a kanji, or null while there is no reading table.</param>
    public KanjiFacts(Dictionary<string, int> grades, Dictionary<string, DictionaryReadings> readings, Func<string, ElementaryReadings>? elementary)
    {
        this.grades = grades;
        this.readings = readings;
        this.elementary = elementary;
    }

    /// <summary>The grade (1-6) of a kanji, 7 for one outside the table.</summary>
    public int GradeOf(string kanji) => grades.TryGetValue(kanji, out var g) ? g : 7;

    public Grade LetterGrade(string kanji) => ParamTable.IntToGrade(GradeOf(kanji));

    /// <summary>The kanji of a grade in table order.</summary>
    public IEnumerable<string> LettersInGrade(int grade) => grades.Where(p => p.Value == grade).Select(p => p.Key);

    public DictionaryReadings? ReadingsOf(string kanji) => readings.GetValueOrDefault(kanji);

    public bool HasElementaryTable => elementary != null;

    public ElementaryReadings ElementaryOf(string kanji) => elementary?.Invoke(kanji) ?? new ElementaryReadings("-", "-");

    /// <summary>Facts from the repository: grades from the grade table (else KANJIDIC2), elementary readings from the reading table if present.</summary>
    public static KanjiFacts Load(ContentPaths paths)
    {
        var (dictionaryGrades, dictionaryReadings) = ReadKanjiDictionary(File.OpenRead(paths.KanjiDictionaryFile));
        if (ContentPaths.FullKanjiDictionaryFile is { } full)
            foreach (var (kanji, more) in ReadKanjiDictionary(new GZipStream(File.OpenRead(full), CompressionMode.Decompress)).Readings)
                dictionaryReadings.TryAdd(kanji, more);
        var grades = File.Exists(paths.GradeTableFile) ? ReadGradeTable(File.ReadAllText(paths.GradeTableFile)) : dictionaryGrades;
        if (!File.Exists(paths.ReadingTableFile)) return new KanjiFacts(grades, dictionaryReadings, null);
        var yomigana = new YomiganaManager(new ResourceLoader(paths.ResourcesFolder));
        return new KanjiFacts(grades, dictionaryReadings,
            kanji => new ElementaryReadings(yomigana.GetYomi(kanji, YomiganaType.OnYomi), yomigana.GetYomi(kanji, YomiganaType.KunYomi)));
    }

    /// <summary>Grades and readings from a KANJIDIC2 XML stream (closed when read).</summary>
    public static (Dictionary<string, int> Grades, Dictionary<string, DictionaryReadings> Readings) ReadKanjiDictionary(Stream stream)
    {
        var grades = new Dictionary<string, int>();
        var readings = new Dictionary<string, DictionaryReadings>();
        // The file carries its own internal DTD; nothing outside it is resolved and entity expansion is capped.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null, MaxCharactersFromEntities = 1024, CloseInput = true });
        var document = XDocument.Load(reader);
        foreach (var character in document.Root!.Elements("character"))
        {
            var literal = (string?)character.Element("literal");
            if (literal == null) continue;
            if (int.TryParse((string?)character.Element("misc")?.Element("grade"), out var grade) && grade is >= 1 and <= 6) grades[literal] = grade;
            var all = character.Descendants("reading").ToList();
            readings[literal] = new DictionaryReadings(
                all.Where(r => (string?)r.Attribute("r_type") == "ja_on").Select(r => r.Value).ToList(),
                all.Where(r => (string?)r.Attribute("r_type") == "ja_kun").Select(r => r.Value).ToList());
        }
        return (grades.OrderBy(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).ToDictionary(), readings);
    }

    static Dictionary<string, int> ReadGradeTable(string json)
    {
        var grades = new Dictionary<string, int>();
        var table = Json.Parse<KanjiGradeTable>(json, "kanji_grade.json") ?? throw new InvalidDataException("kanji_grade.json is not a grade table");
        foreach (var entry in table.KanjiGradeEntries ?? [])
        {
            var grade = ParamTable.GradeToInt(ParamTable.StringToGrade(entry?.Grade ?? ""));
            if (grade > 6) continue;
            foreach (var c in entry?.Letters ?? "") grades.TryAdd(c.ToString(), grade);
        }
        return grades;
    }
}
