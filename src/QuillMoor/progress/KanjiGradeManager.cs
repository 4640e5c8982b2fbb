using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>Answers which grade teaches a kanji, and which kanji exist for the game at all. Read on first use.</summary>
public sealed class KanjiGradeManager
{
    public const string TableName = "Questions/kanji_grade";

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
        table.KanjiGradeEntries = (table.KanjiGradeEntries ?? []).Where(e => e != null).ToList();
        foreach (var e in table.KanjiGradeEntries)
        {
            e.Grade ??= "";
            e.Letters ??= "";
            e.DebugLetters ??= "";
        }
        if (table.KanjiGradeEntries.Count == 0) Log.Error($"Kanji grade table {TableName} has no entries; every kanji counts as beyond elementary school");
        return table;
    }
}
