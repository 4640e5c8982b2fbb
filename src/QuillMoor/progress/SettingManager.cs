using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// The one way to the game's persistent data: user settings with their defaults, the players,
/// device-wide records, and (in the other parts of this class) per-player progress and the
/// migration between the local and the cloud copy. Values are never cached: every read goes to
/// the store, so a cloud download or a sign-out shows at the next read.
/// </summary>
public sealed partial class SettingManager
{
    public const string SETTING_LIST_RESOURCE = "UiMenu/setting_lists";
    public const string SETTING_INITIALIZED_KEY = "SETTING_INITIALIZED";
    public const string LANGUAGE_KEY = "LANGUAGE";
    public const string VOLUME_KEY = "VOLUME";
    public const string DIFFICULTY_KEY = "DIFFICULTY";
    public const string EXTRUSION_AND_LEN_CHECK_KEY = "EXTRUSION_AND_LEN_CHECK";
    public const string NOTIFICATIONS_KEY = "NOTIFICATIONS";
    public const string HINT_BUTTON_KEY = "HINT_BUTTON";
    public const string KANJI_SORTING_ORDER_KEY = "KANJI_SORTING_ORDER";
    public const string BUSHU_DISPLAY_KEY = "BUSHU_DISPLAY";
    public const string NUM_TRAINING_LETTERS_KEY = "NUM_TRAINING_LETTERS";
    public const string PLAYER_KEY = "PLAYER";
    public const string LAYOUT_MODE_KEY = "LAYOUT_MODE";
    public const string PEN_ONLY_MODE_KEY = "PEN_ONLY_MODE";
    public const string FIRST_PLAYER_KEY = "P_1";

    static readonly string[] defaultsStoredAtFirstStart =
        [VOLUME_KEY, DIFFICULTY_KEY, EXTRUSION_AND_LEN_CHECK_KEY, NOTIFICATIONS_KEY, HINT_BUTTON_KEY, BUSHU_DISPLAY_KEY, NUM_TRAINING_LETTERS_KEY, PLAYER_KEY];

    static SettingManager? instance;

    /// <summary>The scene's settings store; the default opens the SQLite store in the user's data folder.</summary>
    public static SettingManager Instance
    {
        get => instance ??= CreateDefault();
        set => instance = value;
    }

    readonly IPreferencesStore store;
    readonly IClock clock;
    readonly ParamTable param;
    // The setting list by key: the first entry's default and every entry's choices in file order.
    readonly Dictionary<string, (string Default, List<string> Choices)> settingList;
    // Settings are read every frame by some screens: an odd value is reported once, not at every read.
    readonly HashSet<(string Key, string Value)> reportedOutsideChoices = new();

    public PlayerPrefBridge PlayerPrefBridge { get; }

    /// <summary>The device store under the bridge; device keys such as the cloud's own records live there directly.</summary>
    public IPreferencesStore Store => store;

    /// <summary>Why the player's progress is kept in memory only just now (the save cannot be written), for the main panel to tell; null when it is saved.</summary>
    public string? StoreProblem => store.Problem;

    /// <summary>Where the damaged save found at this start was kept aside, for the main panel to tell; null when the save was sound.</summary>
    public string? DamagedSaveKeptAt => store.DamagedFileKeptAt;

    /// <summary>Set by every change of stars, weak scores, the active player or the whole data set; cleared by the card viewer.</summary>
    public bool IsCardRecordRelatedDataUpdated;

    /// <summary>The kanji of a grade in their fixed order: the grade table's list.</summary>
    public Func<Grade, string> GradeLetters { get; set; } = grade => KanjiGradeManager.Instance.GetAllLettersInGrade(grade);

    /// <summary>The fixed courses of a grade in the current course list; none until the course catalogue is wired.</summary>
    public Func<Grade, IReadOnlyList<CourseEntry>> FixedCourses { get; set; } = _ => [];

    // Reactions of other parts of the scene to a change; each slot holds one handler.
    public Action<float>? OnVolumeChanged;
    public Action? OnTotalStarsChanged;
    public Action? OnActivePenChanged;
    public Action? OnKanjiSortingOrderChanged;
    public Func<bool>? TouchPenDetector;

    public SettingManager(IPreferencesStore store, IClock clock, ResourceLoader resources, ParamTable param, Language systemLanguage, ICloudDatabase? cloudDatabase = null)
    {
        this.store = store;
        this.clock = clock;
        this.param = param;
        PlayerPrefBridge = new PlayerPrefBridge(store, new CloudCache(store, cloudDatabase ?? new UnconnectedCloudDatabase()), param);
        settingList = loadSettingList(resources);
        if (!PlayerPrefBridge.HasKey(SETTING_INITIALIZED_KEY)) initializeFirstStart(systemLanguage);
        ApplyCurrentLanguage();
        ApplyCurrentVolume();
    }

    /// <summary>Settings on the player's store in the data folder; throws <see cref="PreferencesUnavailableException"/> when that store cannot be opened now.</summary>
    public static SettingManager CreateDefault() =>
        new(new SqlitePreferencesStore(SqlitePreferencesStore.DefaultFilePath()), SystemClock.Instance, ResourceLoader.Default, ParamTable.Instance, SystemLanguage.Detect());

    static Dictionary<string, (string Default, List<string> Choices)> loadSettingList(ResourceLoader resources)
    {
        var byKey = new Dictionary<string, (string Default, List<string> Choices)>(StringComparer.Ordinal);
        var table = resources.LoadJson<SettingListTable>(SETTING_LIST_RESOURCE);
        if (table?.SettingListEntries == null)
        {
            Log.Error("Setting list could not be read; every setting reads as empty");
            return byKey;
        }
        var skipped = 0;
        foreach (var entry in table.SettingListEntries)
        {
            // A text no setting can hold would be stored as a default and carried at every sync.
            if (entry?.Key == null || new[] { entry.Key, entry.DefaultValue ?? "" }.Concat(entry.Selections()).Any(t => t.Length > MaxSettingTextLength))
            {
                skipped++;
                continue;
            }
            if (!byKey.TryGetValue(entry.Key, out var known)) byKey[entry.Key] = known = (entry.DefaultValue ?? "", new List<string>());
            foreach (var choice in entry.Selections())
            {
                // Every player of the list is visited at each sync: a list copied over and over must not multiply them.
                if (known.Choices.Contains(choice)) continue;
                if (known.Choices.Count == MaxSettingChoices)
                {
                    skipped++;
                    break;
                }
                known.Choices.Add(choice);
            }
        }
        if (skipped > 0) Log.Error($"Setting list {SETTING_LIST_RESOURCE}: {skipped} entries without a key, with texts over {MaxSettingTextLength} characters or beyond {MaxSettingChoices} choices are skipped");
        return byKey;
    }

    void initializeFirstStart(Language systemLanguage)
    {
        store.Batch(() =>
        {
            PlayerPrefBridge.SetString(SETTING_INITIALIZED_KEY, "DONE");
            PlayerPrefBridge.SetString(LANGUAGE_KEY, systemLanguage == Language.Jp ? "JAPANESE" : "ENGLISH");
            foreach (var key in defaultsStoredAtFirstStart) SetAndSaveDefaultValue(key);
            SetNotificationHour(17);
            SetNotificationMinute(30);
        });
    }

    /// <summary>Once every scene object exists: fill every caption and text and pick the language images.</summary>
    public void OnSceneStarted() => refreshVisibleTexts();

    static void refreshVisibleTexts()
    {
        MenuStringManager.Instance.UpdateCurrentSettingStrings();
        MenuStringManager.Instance.UpdateMenuStrings();
        ImageLangManager.Instance.UpdateImageLangs();
    }

    // Setting values.

    /// <summary>A menu key may carry a marker such as "&lt;NAME&gt;"; the setting is the part before it.</summary>
    internal static string removeHyperText(string text)
    {
        var cut = text.IndexOf('<');
        return cut < 0 ? text : text[..cut];
    }

    public string GetValue(string key)
    {
        key = removeHyperText(key);
        var value = PlayerPrefBridge.GetString(key);
        if (value.Length == 0)
        {
            SetAndSaveDefaultValue(key);
            value = PlayerPrefBridge.GetString(key);
        }
        else if (isOutsideChoices(key, value) && reportedOutsideChoices.Add((key, value)))
        {
            Log.Warning($"Setting {key} holds \"{value}\", which is none of its choices");
        }
        return value;
    }

    bool isOutsideChoices(string key, string value)
    {
        var choices = GetSettingList(key);
        return choices.Count > 0 && !choices.Contains(value);
    }

    /// <summary>Longest text a setting may hold: the choices are short names, and every setting is carried at each sync.</summary>
    public const int MaxSettingTextLength = 64;
    /// <summary>Most choices a setting may offer (the list has seven places per entry).</summary>
    public const int MaxSettingChoices = 32;

    public void SetValue(string key, string value)
    {
        key = removeHyperText(key);
        value = removeHyperText(value);
        if (value.Length > MaxSettingTextLength)
        {
            Log.Error($"Setting {key} refused a value of {value.Length} characters (at most {MaxSettingTextLength}); it keeps its value");
            return;
        }
        PlayerPrefBridge.SetString(key, value);
        switch (key)
        {
            case LANGUAGE_KEY:
                ApplyCurrentLanguage();
                break;
            case VOLUME_KEY:
                applyVolume(value);
                break;
            case PLAYER_KEY:
                IsCardRecordRelatedDataUpdated = true;
                OnTotalStarsChanged?.Invoke();
                OnActivePenChanged?.Invoke();
                break;
            case KANJI_SORTING_ORDER_KEY:
                OnKanjiSortingOrderChanged?.Invoke();
                break;
        }
        refreshVisibleTexts();
    }

    /// <summary>Gives the stored volume to the sound effects; run again once the sound manager has wired its handler.</summary>
    public void ApplyCurrentVolume() => applyVolume(GetValue(VOLUME_KEY));

    void applyVolume(string value)
    {
        float? volume = value switch
        {
            "LARGE" => 1.0f,
            "MEDIUM" => 0.4f,
            "SMALL" => 0.15f,
            _ => null,
        };
        if (volume is { } v) OnVolumeChanged?.Invoke(v);
    }

    public string GetDefaultValue(string key)
    {
        if (settingList.TryGetValue(key, out var setting)) return setting.Default;
        Log.Warning("No default value found for " + key);
        return "";
    }

    public void SetAndSaveDefaultValue(string key) => PlayerPrefBridge.SetString(key, GetDefaultValue(key));

    public IReadOnlyList<string> GetSettingList(string key) =>
        settingList.TryGetValue(key, out var setting) ? setting.Choices : [];

    public string GetLanguage() => PlayerPrefBridge.GetString(LANGUAGE_KEY);
    public string GetKanjiSortingOrder() => PlayerPrefBridge.GetString(KANJI_SORTING_ORDER_KEY);

    public void ApplyCurrentLanguage()
    {
        var language = MenuStringManager.StringToLanguage(GetLanguage());
        MenuStringManager.Instance.currentLanguage = language;
        ImageLangManager.Instance.SetMenuLanguage(language);
    }

    public bool IsHintButtonEnabled() => GetValue(HINT_BUTTON_KEY) != "HINT_BUTTON_OFF";
    public bool IsNotificationEnabled() => GetValue(NOTIFICATIONS_KEY) != "NOTIFICATIONS_OFF";

    public void TurnOnPenOnlyMode() => SetValue(PEN_ONLY_MODE_KEY, "PEN_ONLY_MODE_ON");
    public void TurnOffPenOnlyMode() => SetValue(PEN_ONLY_MODE_KEY, "PEN_ONLY_MODE_OFF");

    public bool IsPenOnlyMode()
    {
        switch (GetValue(PEN_ONLY_MODE_KEY))
        {
            case "PEN_ONLY_MODE_ON": return true;
            case "PEN_ONLY_MODE_OFF": return false;
            default:
                PlayerPrefBridge.SetString(PEN_ONLY_MODE_KEY, "PEN_ONLY_MODE_OFF");
                return false;
        }
    }

    /// <summary>Whether the host has seen a stylus (a device with a tip-press control).</summary>
    public bool IsTouchPenAvailable() => TouchPenDetector?.Invoke() ?? false;

    // Players.

    /// <summary>The players of the setting list; without a readable list, the first player alone, so progress stays reachable.</summary>
    internal IReadOnlyList<string> getAllPlayerKeys()
    {
        var players = GetSettingList(PLAYER_KEY);
        return players.Count > 0 ? players : [FIRST_PLAYER_KEY];
    }

    /// <summary>
    /// The prefix of every per-player key. A stored player that the list does not know would hide
    /// all progress, so it is read as the list's default player (and kept as it is in the store).
    /// </summary>
    internal string activePlayer()
    {
        var player = GetValue(PLAYER_KEY);
        var players = getAllPlayerKeys();
        if (players.Contains(player)) return player;
        var fallback = players.Contains(GetDefaultValue(PLAYER_KEY)) ? GetDefaultValue(PLAYER_KEY) : players[0];
        if (reportedUnknownPlayer != player)
        {
            Log.Error($"Active player \"{player}\" is not in the player list; using {fallback}");
            reportedUnknownPlayer = player;
        }
        return fallback;
    }

    string? reportedUnknownPlayer;

    public string GetPlayerName(string player_key) => PlayerPrefBridge.GetString(ProgressKeys.Name(player_key));
    public string GetActivePlayerName() => GetPlayerName(activePlayer());
    /// <summary>A player's name, or the player's place ("Player 1") while unnamed.</summary>
    public string GetPlayerShownName(string player_key, MenuStringManager menu) =>
        GetPlayerName(player_key) is { Length: > 0 } name ? name : menu.GetString(player_key);

    public string GetActivePlayerShownName() => GetPlayerShownName(activePlayer(), MenuStringManager.Instance);

    public void SetActivePlayerName(string name)
    {
        PlayerPrefBridge.SetString(ProgressKeys.Name(activePlayer()), name);
        MenuStringManager.Instance.UpdateCurrentSettingStrings();
        MenuStringManager.Instance.UpdateMenuStrings();
    }
}
