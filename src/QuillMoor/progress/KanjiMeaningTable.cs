/*
 * Turns the meanings file into a dictionary from kanji to meanings, built by the first lookup and
 * kept for the later ones.
 */
using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// Each kanji's first English meanings, from KANJIDIC2, for the cards an English-speaking family reads.
/// Read on first use; a missing or broken file leaves every kanji without meanings.
/// </summary>
public sealed class KanjiMeaningTable
{
    public const string TableName = "Questions/kanji_meanings";

    static KanjiMeaningTable? instance;
    public static KanjiMeaningTable Instance
    {
        get => instance ??= new KanjiMeaningTable(ResourceLoader.Default);
        set => instance = value;
    }

    readonly ResourceLoader resources;
    Dictionary<string, IReadOnlyList<string>>? meanings;

    public KanjiMeaningTable(ResourceLoader resources) => this.resources = resources;

    /// <summary>
    /// A kanji without an entry gives an empty list, so callers need no null check on the result.
    /// </summary>
    public IReadOnlyList<string> MeaningsOf(string kanji) => load().TryGetValue(kanji, out var found) ? found : [];

    Dictionary<string, IReadOnlyList<string>> load()
    {
        if (meanings != null) return meanings;
        // The field is set before the file is read, so a failed read leaves an empty dictionary
        // that later lookups reuse without loading or logging again.
        meanings = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var file = resources.LoadJson<KanjiMeaningFile>(TableName);
        // Entries without a letter or a meanings list are skipped, and TryAdd keeps the first
        // entry when a letter repeats. Blank meanings are dropped, so a kanji can be present with
        // an empty list and still count as an entry below.
        foreach (var entry in file?.LetterMeaningEntries ?? [])
            if (entry?.Letter is { Length: > 0 } letter && entry.Meanings != null)
                meanings.TryAdd(letter, entry.Meanings.Where(m => !string.IsNullOrWhiteSpace(m)).ToList());
        if (meanings.Count == 0) Log.Error($"Kanji meaning table {TableName} has no entries; the cards show no English meanings");
        return meanings;
    }

    sealed class KanjiMeaningFile
    {
        /// <summary>
        /// Nullable throughout, as the JSON may omit or null any of these; load() filters them out.
        /// </summary>
        public List<KanjiMeaningEntry?>? LetterMeaningEntries { get; set; }
    }

    sealed class KanjiMeaningEntry
    {
        public string? Letter { get; set; }
        public List<string>? Meanings { get; set; }
    }
}
