using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>Answers which grade teaches a kanji, and which kanji exist for the game at all. Read on first use.</summary>
public sealed class KanjiGradeManager
{
    public const string TableName = "Questions/kanji_grade";
    /// <summary>Most characters of one grade's letters: the largest grade has 202 kanji. Longer entries are left out, since every lookup scans them.</summary>
    public const int MaxLettersLength = 1024;
    /// <summary>Most entries the table may have: one per grade, with room to spare.</summary>
    public const int MaxEntries = 64;

    static KanjiGradeManager? instance;
    public static KanjiGradeManager Instance
    {
        get => instance ??= new KanjiGradeManager(ResourceLoader.Default);
        set => instance = value;
    }

    readonly ResourceLoader resources;
    readonly ParamTable? param;
    KanjiGradeTable? table;

    /// <param name="param">The build parameters to follow; the scene's table when not given.</param>
    public KanjiGradeManager(ResourceLoader resources, ParamTable? param = null)
    {
        this.resources = resources;
        this.param = param;
    }

    /// <summary>The grade of the first entry listing the kanji; a kanji in no entry is beyond elementary school.</summary>
    public Grade GetLetterGrade(string kanji_letter)
    {
        if (string.IsNullOrEmpty(kanji_letter)) return Grade.OverSeven;
        var entry = loadTable().KanjiGradeEntries.FirstOrDefault(e => e.Letters.Contains(kanji_letter, StringComparison.Ordinal));
        return entry == null ? Grade.OverSeven : ParamTable.StringToGrade(entry.Grade);
    }

    public bool IsLetterKanji(string letter) =>
        !string.IsNullOrEmpty(letter) && loadTable().KanjiGradeEntries.Any(e => e.Letters.Contains(letter, StringComparison.Ordinal));

    /// <summary>The grade's letters; development builds use the grade's short debug list instead.</summary>
    /// <summary>Every kanji of grades one to six, one text element each, grade by grade.</summary>
    public IEnumerable<string> GetAllLettersOfAllGrades()
    {
        for (var grade = Grade.First; grade <= Grade.Sixth; grade++)
        {
            var letters = System.Globalization.StringInfo.GetTextElementEnumerator(GetAllLettersInGrade(grade));
            while (letters.MoveNext()) yield return (string)letters.Current;
        }
    }

    public string GetAllLettersInGrade(Grade grade)
    {
        var entry = loadTable().KanjiGradeEntries.FirstOrDefault(e => ParamTable.StringToGrade(e.Grade) == grade);
        if (entry == null) return "";
        return (param ?? ParamTable.Instance).IsReleaseMode ? entry.Letters : entry.DebugLetters;
    }

    KanjiGradeTable loadTable()
    {
        if (table != null) return table;
        table = resources.LoadJson<KanjiGradeTable>(TableName) ?? new KanjiGradeTable();
        var entries = (table.KanjiGradeEntries ?? []).Where(e => e != null).ToList();
        foreach (var e in entries)
        {
            e.Grade ??= "";
            e.Letters ??= "";
            e.DebugLetters ??= "";
        }
        table.KanjiGradeEntries = entries.Where(e => e.Grade.Length <= MaxLettersLength && e.Letters.Length <= MaxLettersLength && e.DebugLetters.Length <= MaxLettersLength).Take(MaxEntries).ToList();
        if (table.KanjiGradeEntries.Count < entries.Count)
            Log.Error($"Kanji grade table {TableName}: {entries.Count - table.KanjiGradeEntries.Count} of its {entries.Count} entries are left out (a text over {MaxLettersLength} characters, or more than {MaxEntries} entries)");
        if (table.KanjiGradeEntries.Count == 0) Log.Error($"Kanji grade table {TableName} has no entries; every kanji counts as beyond elementary school");
        return table;
    }
}
