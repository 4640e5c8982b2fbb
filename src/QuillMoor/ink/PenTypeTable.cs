namespace QuillMoor.Ink;

/// <summary>The pen list "Common/pen_types": the pens in the order the pen dialog shows them.</summary>
public sealed class PenTypeTable
{
    public List<PenTypeEntry> PenTypeEntries = new();
}

public sealed class PenTypeEntry
{
    /// <summary>Pen type name: key of the look, icon name and the stored choice of the player.</summary>
    public string Type = "";
    /// <summary>Carried in the file; icons are found by Type.</summary>
    public string Icon = "";
    /// <summary>Stars needed to buy the pen; 0 is free.</summary>
    public int Price;
}
