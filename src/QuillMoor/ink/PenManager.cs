using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Ink;

/// <summary>
/// Knows the pens: the list from "Common/pen_types", each pen type's look, and the active player's
/// pen, whose look every new ink path takes.
/// </summary>
public sealed class PenManager
{
    public const string DEFAULT_PEN_TYPE_NAME = "DefaultPen";
    const string PEN_TYPES_RESOURCE = "Common/pen_types";
    const string ICON_FOLDER = "PenIcons/";

    static PenManager? instance;
    public static PenManager Instance
    {
        get => instance ??= new PenManager(SettingManager.Instance, ResourceLoader.Default);
        set => instance = value;
    }

    readonly SettingManager settings;
    readonly PenTypeTable penTypeTable;
    PenTypeEntry activePenType;

    public Dictionary<string, Template<PenTexture>> TextureTemplateDictionary { get; } = new(StringComparer.Ordinal);

    /// <summary>Draw with the default pen whatever the active pen is (set while training questions follow).</summary>
    public bool IsForcedToUseDefaultPen;

    public PenManager(SettingManager settings, ResourceLoader resources)
    {
        this.settings = settings;
        penTypeTable = readPenTypes(resources);
        if (penTypeTable.PenTypeEntries.Count == 0) Log.Error($"No pens in {PEN_TYPES_RESOURCE}; only the default pen is available");
        foreach (var (type, template) in PenLooks.All) TextureTemplateDictionary[type] = template;
        foreach (var entry in penTypeTable.PenTypeEntries)
            if (!TextureTemplateDictionary.ContainsKey(entry.Type)) Log.Error($"Pen type without a look: {entry.Type}; it draws as the default pen");
        activePenType = defaultEntry();
        LoadActivePen();
    }

    /// <summary>The pen list without empty entries or entries without a type, each dropped with a logged error.</summary>
    static PenTypeTable readPenTypes(ResourceLoader resources)
    {
        var table = resources.LoadJson<PenTypeTable>(PEN_TYPES_RESOURCE) ?? new PenTypeTable();
        var listed = table.PenTypeEntries ?? [];
        table.PenTypeEntries = listed.Where(e => e is { Type.Length: > 0 }).ToList();
        foreach (var entry in table.PenTypeEntries) entry.Icon ??= "";
        if (table.PenTypeEntries.Count < listed.Count)
            Log.Error($"Pen list {PEN_TYPES_RESOURCE}: {listed.Count - table.PenTypeEntries.Count} entries without a pen type are skipped");
        return table;
    }

    public List<PenTypeEntry> GetPenTypeList() => new(penTypeTable.PenTypeEntries);

    public PenTypeEntry GetActivePenType() => activePenType;

    public void SetActivePenType(PenTypeEntry pen_type_entry)
    {
        activePenType = pen_type_entry;
        settings.SetActifePenType(pen_type_entry.Type);
    }

    /// <summary>Re-reads the player's stored pen; an empty or unknown name selects the default pen.</summary>
    public void LoadActivePen()
    {
        var name = settings.GetActivePenType();
        if (name == "") name = DEFAULT_PEN_TYPE_NAME;
        activePenType = penTypeTable.PenTypeEntries.FirstOrDefault(e => e.Type == name) ?? defaultEntry();
    }

    public Template<PenTexture> GetActivePenTextureTemplate() =>
        IsForcedToUseDefaultPen ? GetDefaultPenTextureTemplate() : templateOf(activePenType.Type);

    public Template<PenTexture> GetDefaultPenTextureTemplate() => templateOf(DEFAULT_PEN_TYPE_NAME);

    /// <summary>The icon's texture resource name.</summary>
    public string GetPenIconSprite(PenTypeEntry pen_type_entry) => ICON_FOLDER + pen_type_entry.Type;

    Template<PenTexture> templateOf(string type) =>
        TextureTemplateDictionary.TryGetValue(type, out var template) ? template : TextureTemplateDictionary[DEFAULT_PEN_TYPE_NAME];

    PenTypeEntry defaultEntry() =>
        penTypeTable.PenTypeEntries.FirstOrDefault(e => e.Type == DEFAULT_PEN_TYPE_NAME) ?? new PenTypeEntry { Type = DEFAULT_PEN_TYPE_NAME };
}
