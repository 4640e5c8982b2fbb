namespace QuillMoor.Progress;

/// <summary>The setting list file: every user-selectable setting with its default and up to seven choices.</summary>
public sealed class SettingListTable
{
    public List<SettingListEntry> SettingListEntries = new();
}

public sealed class SettingListEntry
{
    public string Key = "";
    public string DefaultValue = "";
    public string? Selection1;
    public string? Selection2;
    public string? Selection3;
    public string? Selection4;
    public string? Selection5;
    public string? Selection6;
    public string? Selection7;

    /// <summary>The choices in display order; a selection left out of the file is no choice.</summary>
    public IEnumerable<string> Selections()
    {
        foreach (var s in new[] { Selection1, Selection2, Selection3, Selection4, Selection5, Selection6, Selection7 })
            if (s != null) yield return s;
    }
}
