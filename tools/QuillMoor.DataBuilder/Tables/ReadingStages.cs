using QuillMoor.DataBuilder.Kanjidic;
using QuillMoor.Progress;

namespace QuillMoor.DataBuilder.Tables;

/// <summary>A reading of a kanji with the school stage it is put at.</summary>
public sealed record StagedReading(string Reading, SchoolCategory Stage);

/// <summary>
/// The readings of each kanji with the school stage that teaches them. KANJIDIC2 lists readings
/// without saying where they are taught, and lists readings no school teaches, so the stages come
/// from taught_readings.tsv beside this file, checked by hand: every kanji of the six grades, its
/// readings in order, ":中" for junior high, ":高" for high school, unmarked for elementary.
/// </summary>
public sealed class ReadingStages
{
    readonly Dictionary<string, List<StagedReading>> taught = new(StringComparer.Ordinal);

    public static ReadingStages Load()
    {
        using var stream = typeof(ReadingStages).Assembly.GetManifestResourceStream("taught_readings.tsv")
            ?? throw new InvalidOperationException("taught_readings.tsv is not embedded");
        using var reader = new StreamReader(stream);
        var stages = new ReadingStages();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var fields = line.Split('\t');
            stages.taught.Add(fields[0], fields[1].Split(' ').Select(parse).ToList());
        }
        return stages;
    }

    static StagedReading parse(string marked)
    {
        var parts = marked.Split(':');
        var stage = parts.Length == 1 ? SchoolCategory.Elementary : parts[1] == "中" ? SchoolCategory.JuniorHigh : SchoolCategory.High;
        return new StagedReading(parts[0], stage);
    }

    static bool isKatakana(string reading) => reading.Length > 0 && reading[0] is >= 'ァ' and <= 'ヶ';

    public List<StagedReading> OnReadings(KanjidicEntry kanji) => of(kanji).Where(r => isKatakana(r.Reading)).ToList();

    public List<StagedReading> KunReadings(KanjidicEntry kanji) => of(kanji).Where(r => !isKatakana(r.Reading)).ToList();

    List<StagedReading> of(KanjidicEntry kanji) =>
        taught.TryGetValue(kanji.Letter, out var list) ? list : throw new KeyNotFoundException($"taught_readings.tsv has no line for {kanji.Letter}");
}
