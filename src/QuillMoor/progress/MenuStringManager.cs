using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// Every visible text, looked up by key in English or Japanese, and the lists of scene texts and
/// setting elements that are re-filled when the language or a setting changes.
/// </summary>
public sealed class MenuStringManager
{
    public const string MENU_STRINGS_RESOURCE = "UiMenu/menu_strings";
    /// <summary>Radical names are generated with the radical table and kept in their own file.</summary>
    public const string BUSHU_MENU_STRINGS_RESOURCE = "Questions/bushu_menu_strings";
    public const string NAME_MARKER = "<NAME>";

    static MenuStringManager? instance;

    public static MenuStringManager Instance
    {
        get => instance ??= new MenuStringManager(ResourceLoader.Default);
        set => instance = value;
    }

    /// <summary>Set once the manager is gone at the end of the run, so late unregistrations are skipped.</summary>
    public static bool HasBeenDestroyed;

    internal readonly MenuStringTable menuStringTable;
    readonly Dictionary<string, MenuStringEntry> entriesByKey = new(StringComparer.Ordinal);

    public readonly List<TextTranslator> TranslationTargets = new();
    public readonly List<ISettingElement> SettingElements = new();
    public Language currentLanguage;

    public MenuStringManager(ResourceLoader resources)
    {
        menuStringTable = new MenuStringTable();
        foreach (var name in new[] { MENU_STRINGS_RESOURCE, BUSHU_MENU_STRINGS_RESOURCE })
        {
            var table = resources.LoadJson<MenuStringTable>(name);
            if (table?.MenuStringEntries == null)
            {
                Log.Error("Menu strings could not be read: " + name);
                continue;
            }
            menuStringTable.MenuStringEntries.AddRange(table.MenuStringEntries.Where(e => e?.Key != null));
        }
        // The file order decides: a later entry with the same key replaces an earlier one.
        foreach (var entry in menuStringTable.MenuStringEntries)
        {
            if (entriesByKey.ContainsKey(entry.Key)) Log.Warning("Menu string key defined twice; the later text is used: " + entry.Key);
            entriesByKey[entry.Key] = entry;
        }
    }

    public IReadOnlyCollection<string> Keys => entriesByKey.Keys;

    public static Language StringToLanguage(string text) => text == "JAPANESE" ? Language.Jp : Language.En;

    public static KanjiSortingOrder StringToKanjiSortingOrder(string text) => text switch
    {
        "SORTING_ORDER_MITSUMURA_TOSHO" => KanjiSortingOrder.MitsumuraTosho,
        "SORTING_ORDER_TOKYO_SHOSEKI" => KanjiSortingOrder.TokyoShoseki,
        "SORTING_ORDER_KYOIKU_SHUPPAN" => KanjiSortingOrder.KyoikuShuppan,
        "SORTING_ORDER_2024_MITSUMURA_TOSHO" => KanjiSortingOrder.MitsumuraTosho_2024,
        "SORTING_ORDER_2024_TOKYO_SHOSEKI" => KanjiSortingOrder.TokyoShoseki_2024,
        "SORTING_ORDER_2024_KYOIKU_SHUPPAN" => KanjiSortingOrder.KyoikuShuppan_2024,
        _ => KanjiSortingOrder.Default,
    };

    public void SetMenuLanguage(Language language) => currentLanguage = language;
    public Language GetMenuLanguage() => currentLanguage;

    /// <summary>
    /// The text of a key. A trailing "_" and digits is shown as a number after the text ("P_1" is
    /// "Player 1"); a "&lt;NAME&gt;" marker appends ":" and that player's name. A key without an entry
    /// shows itself, so a missing string is visible but harmless.
    /// </summary>
    public string GetString(string key)
    {
        var withName = false;
        var marker = key.IndexOf(NAME_MARKER, StringComparison.Ordinal);
        if (marker >= 0)
        {
            key = key[..marker];
            withName = true;
        }
        if (key.Length == 0) return "";

        var lookupKey = key;
        string? number = null;
        var lastUnderscore = key.LastIndexOf('_');
        var lastPart = lastUnderscore < 0 ? key : key[(lastUnderscore + 1)..];
        if (lastPart.All(char.IsAsciiDigit))
        {
            lookupKey = lastUnderscore < 0 ? "" : key[..lastUnderscore];
            number = lastPart;
        }

        if (!entriesByKey.TryGetValue(lookupKey, out var entry)) return key;
        var text = (currentLanguage == Language.Jp ? entry.jp : entry.en) ?? "";
        if (number != null) text += " " + number;
        if (withName)
        {
            var name = SettingManager.Instance.GetPlayerName(key);
            if (name.Length > 0) text += ":" + name;
        }
        return text;
    }

    public void RegisterToTranslationList(TextTranslator translator) => TranslationTargets.Add(translator);

    public void RemoveFromTranslationTargets(TextTranslator translator)
    {
        if (HasBeenDestroyed) return;
        TranslationTargets.Remove(translator);
    }

    public void RegisterToSettingElementList(ISettingElement element) => SettingElements.Add(element);

    public void UpdateMenuStrings()
    {
        foreach (var translator in TranslationTargets.ToArray())
            translator.SetTextString(translator.Key.Length == 0 ? "" : GetString(translator.Key));
    }

    public void UpdateCurrentSettingStrings()
    {
        if (SettingElements.Count == 0)
        {
            Log.Error("SettingElements is null");
            return;
        }
        foreach (var element in SettingElements.ToArray()) element.SyncToSettings();
    }

    /// <summary>After a cloud download: every text, caption, the pen, the course list and the star displays follow the new data.</summary>
    public void UpdateAllMenuStrings()
    {
        var settings = SettingManager.Instance;
        settings.ApplyCurrentLanguage();
        UpdateCurrentSettingStrings();
        UpdateMenuStrings();
        settings.OnActivePenChanged?.Invoke();
        settings.OnKanjiSortingOrderChanged?.Invoke();
        settings.OnTotalStarsChanged?.Invoke();
        settings.IsCardRecordRelatedDataUpdated = true;
    }
}
