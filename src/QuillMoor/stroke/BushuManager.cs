/*
 * Looks up a kanji's radical entry in a JSON table and answers questions about the stroke numbers
 * listed in it. The constructor loads the table through init, and loadTable replaces nulls so that
 * the lookups need no null checks. Callers get an entry from GetBushu first, then pass it to the
 * two stroke tests, which read only that entry.
 */
using QuillMoor.Engine;

namespace QuillMoor.Stroke;

/// <summary>Answers each kanji's radical and which of its counted strokes form it. Read when created.</summary>
public sealed class BushuManager
{
    public const string TableName = "Questions/kanji_bushu";

    static BushuManager? instance;
    public static BushuManager Instance
    {
        get => instance ??= new BushuManager(ResourceLoader.Default);
        set => instance = value;
    }

    readonly ResourceLoader resources;
    BushuTable? table;

    public BushuManager(ResourceLoader resources)
    {
        this.resources = resources;
        init();
    }

    public void init()
    {
        if (table == null) loadTable();
    }

    public void loadTable()
    {
        // A null result becomes an empty table, so lookups then return null instead of throwing.
        var loaded = resources.LoadJson<BushuTable>(TableName) ?? new BushuTable();
        loaded.LetterBushuEntries = (loaded.LetterBushuEntries ?? []).Where(e => e != null).ToList();
        foreach (var e in loaded.LetterBushuEntries)
        {
            e.Letter ??= "";
            e.Bushu ??= "";
            e.KakuEntries = (e.KakuEntries ?? []).Where(k => k != null).ToList();
        }
        if (loaded.LetterBushuEntries.Count == 0) Log.Error($"Radical table {TableName} has no entries; radicals are not highlighted");
        table = loaded;
    }

    /// <summary>
    /// Scans the list in order, so the first of duplicate entries wins; null when the kanji has
    /// none.
    /// </summary>
    public LetterBushuEntry? GetBushu(string kanji_letter)
    {
        init();
        var entry = table!.LetterBushuEntries.FirstOrDefault(e => e.Letter == kanji_letter);
        if (entry == null) Log.Warning("Bushu not found for " + kanji_letter);
        return entry;
    }

    public bool IsKakuPartOfLetterBushuEntry(int kaku_no, LetterBushuEntry letter_bushu_entry) =>
        letter_bushu_entry.KakuEntries.Any(e => e.k == kaku_no);

    /// <summary>
    /// With strokes 2, 5 and 3 only 5 passes. An empty list compares with 0, which no 1-based
    /// stroke number equals.
    /// </summary>
    public bool IsKakuTheLastInBushuEntry(int kaku_no, LetterBushuEntry letter_bushu_entry) =>
        kaku_no == (letter_bushu_entry.KakuEntries.Count == 0 ? 0 : letter_bushu_entry.KakuEntries.Max(e => e.k));

    /// <summary>Authoring check: logs every kanji of the given ones (those of the six grades) that has no radical entry.</summary>
    public void checkKanjiCoverage(IEnumerable<string> kanji)
    {
        foreach (var letter in kanji)
        {
            if (GetBushu(letter) == null) Log.Warning("No bushu found for " + letter);
        }
    }
}
