using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Play;

/// <summary>Answers which elementary-school readings a kanji has, from "Questions/kanji_yomigana".</summary>
public sealed class YomiganaManager
{
    public const string TableResource = "Questions/kanji_yomigana";

    public static YomiganaManager Instance { get; set; } = new();

    readonly ResourceLoader loader;
    YomiganaTable? table;

    public YomiganaManager() : this(ResourceLoader.Default) { }

    public YomiganaManager(ResourceLoader loader) => this.loader = loader;

    /// <summary>The creation-time hook: load the table once.</summary>
    public void init()
    {
        if (table == null) loadTable();
    }

    void loadTable()
    {
        // A missing or broken table is logged by the loader; an empty one keeps answering "-".
        table = loader.LoadJson<YomiganaTable>(TableResource) ?? new YomiganaTable();
        var listed = table.LetterYomiganaEntries?.Count ?? 0;
        table.LetterYomiganaEntries = (table.LetterYomiganaEntries ?? []).Where(e => e != null).ToList();
        var nullReadings = 0;
        foreach (var entry in table.LetterYomiganaEntries)
        {
            entry.Letter ??= "";
            var readings = entry.YomiEntries?.Count ?? 0;
            entry.YomiEntries = (entry.YomiEntries ?? []).Where(y => y is { yomi.Length: > 0 }).ToList();
            nullReadings += readings - entry.YomiEntries.Count;
        }
        var nullEntries = listed - table.LetterYomiganaEntries.Count;
        if (nullEntries > 0 || nullReadings > 0)
            Log.Error($"Reading table {TableResource}: {nullEntries} empty kanji entries and {nullReadings} empty readings are skipped");
    }

    public const string NO_READING_KEY = "NO_READING";

    /// <summary>The readings as a player reads them: a plain word ("none") where the kanji has none of the type.</summary>
    public string GetShownYomi(string kanji_letter, YomiganaType type)
    {
        var yomi = GetYomi(kanji_letter, type);
        return yomi == "-" ? MenuStringManager.Instance.GetString(NO_READING_KEY) : yomi;
    }

    /// <summary>Elementary readings of the type joined by ", ", or "-" when there are none.</summary>
    public string GetYomi(string kanji_letter, YomiganaType type)
    {
        init();
        var kept = table!.LetterYomiganaEntries
            .Where(e => e.Letter == kanji_letter)
            .SelectMany(e => e.YomiEntries)
            .Where(y => y.type == type && y.cat == SchoolCategory.Elementary)
            .Select(y => y.yomi)
            .ToList();
        return kept.Count == 0 ? "-" : string.Join(", ", kept);
    }
}
