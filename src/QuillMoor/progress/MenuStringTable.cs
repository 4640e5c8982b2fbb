namespace QuillMoor.Progress;

/// <summary>The bilingual menu string file: one entry per key, in English and Japanese.</summary>
public sealed class MenuStringTable
{
    public List<MenuStringEntry> MenuStringEntries = new();
}

public sealed class MenuStringEntry
{
    public string Key = "";
    public string en = "";
    public string jp = "";
}
