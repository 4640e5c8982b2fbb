using QuillMoor.Progress;

namespace QuillMoor.Play;

public enum YomiganaType { OnYomi = 0, KunYomi = 1 }

/// <summary>One reading of a kanji: on or kun, the school stage that teaches it, and the reading.</summary>
public sealed class YomiganaEntry
{
    public YomiganaType type;
    public SchoolCategory cat;
    public string yomi = "";
}

/// <summary>A kanji with its readings in list order.</summary>
public sealed class LetterYomiganaEntry
{
    public string Letter = "";
    public List<YomiganaEntry> YomiEntries = new();
}

/// <summary>The reading table "Questions/kanji_yomigana".</summary>
public sealed class YomiganaTable
{
    public List<LetterYomiganaEntry> LetterYomiganaEntries = new();
}
