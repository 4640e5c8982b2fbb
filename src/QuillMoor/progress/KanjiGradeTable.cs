namespace QuillMoor.Progress;

/// <summary>The grade table: which kanji each elementary-school grade teaches.</summary>
public sealed class KanjiGradeTable
{
    public List<KanjiGradeEntry> KanjiGradeEntries = new();
}

public sealed class KanjiGradeEntry
{
    /// <summary>"First" … "Sixth" or "OverSeven"; any other text counts as First.</summary>
    public string Grade = "";
    /// <summary>Every kanji of the grade, concatenated.</summary>
    public string Letters = "";
    /// <summary>A short stand-in for Letters in whole-grade lists of development builds.</summary>
    public string DebugLetters = "";
}
