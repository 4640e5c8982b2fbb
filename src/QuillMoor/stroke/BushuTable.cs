namespace QuillMoor.Stroke;

/// <summary>The radical table: each kanji's radical and the counted strokes that form it.</summary>
public sealed class BushuTable
{
    public List<LetterBushuEntry> LetterBushuEntries = new();
}

public sealed class LetterBushuEntry
{
    public string Letter = "";
    /// <summary>The radical's name, a menu-string key.</summary>
    public string Bushu = "";
    public List<KakuEntry> KakuEntries = new();
}

public sealed class KakuEntry
{
    /// <summary>A stroke number, 1-based in stroke order.</summary>
    public int k;
}
