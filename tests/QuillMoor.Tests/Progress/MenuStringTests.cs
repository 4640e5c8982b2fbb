/*
 * Checks how menu keys become Japanese or English text, and that the shipped string files cover
 * what the game asks for. The lookup tests build a manager from a small hand-written table, make
 * it the static instance, and then drive language changes through the settings, the store or the
 * manager itself. The coverage tests load the shipped resources instead, gather keys from a fixed
 * list, the source code, the setting lists and the grades, and report the gaps together in one
 * message. Both classes share static managers with other tests and so belong to the singleton
 * collection.
 */
using System.Text.RegularExpressions;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Stroke;

namespace QuillMoor.Tests.Progress;

/// <summary>
/// xUnit builds a new instance for each test case, so every case gets its own folder, manager and
/// world.
/// </summary>
[Collection(SingletonCollection.Name)]
public class MenuStringLookupTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-menu-strings");
    readonly MenuStringManager menu;
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is complete before the
    /// constructor puts its own manager in MenuStringManager.Instance. Swapping that order could
    /// let the world's setup have the last word on the instance.
    /// </summary>
    readonly ProgressTestWorld world = new();

    public MenuStringLookupTests()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "UiMenu"));
        File.WriteAllText(Path.Combine(root.FullName, "UiMenu", "menu_strings.json"), """
            { "MenuStringEntries": [
              { "Key": "STAGE", "en": "Stage", "jp": "ステージ" },
              { "Key": "P", "en": "Player", "jp": "プレイヤー" },
              { "Key": "TWICE", "en": "first", "jp": "いち" },
              { "Key": "TWICE", "en": "second", "jp": "に" },
              { "Key": "MY_STAGE", "en": "My stage", "jp": "マイステージ" }
            ] }
            """);
        // The capture has to start before the manager is built, because the two messages checked
        // below are logged during construction.
        using var log = new LogCapture();
        menu = new MenuStringManager(new ResourceLoader(root.FullName));
        Assert.True(log.Contains("defined twice; the later text is used: TWICE"));
        // The temporary root has no Questions folder, so the second string file is missing. That
        // is logged, and the manager still serves the keys of the first file.
        Assert.True(log.Contains("Menu strings could not be read: Questions/bushu_menu_strings"));
        MenuStringManager.Instance = menu;
    }

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("STAGE", "Stage", "ステージ")]
    [InlineData("STAGE_12", "Stage 12", "ステージ 12")]
    [InlineData("STAGE_", "Stage ", "ステージ ")]            // an empty number still adds its space
    [InlineData("MY_STAGE", "My stage", "マイステージ")]      // an underscore inside the key is no number
    [InlineData("MY_STAGE_3", "My stage 3", "マイステージ 3")]
    [InlineData("P_1", "Player 1", "プレイヤー 1")]
    [InlineData("P_1<NAME>", "Player 1", "プレイヤー 1")]     // no name stored: no colon
    [InlineData("P_2<NAME>", "Player 2:Ken", "プレイヤー 2:Ken")]
    [InlineData("TWICE", "second", "に")]
    [InlineData("NO_SUCH_KEY", "NO_SUCH_KEY", "NO_SUCH_KEY")]
    [InlineData("NO_SUCH_KEY_5", "NO_SUCH_KEY_5", "NO_SUCH_KEY_5")]
    [InlineData("", "", "")]
    [InlineData("<NAME>", "", "")]
    [InlineData("42", "42", "42")]
    public void GetString_in_both_languages(string key, string en, string jp)
    {
        // Player 2 alone gets a name. P_2<NAME> therefore reads as the text of P, a space, the
        // number 2, a colon and Ken, while P_1<NAME> ends after its number.
        world.Store.SetString("P_2_NAME", "Ken");
        menu.SetMenuLanguage(Language.En);
        Assert.Equal(en, menu.GetString(key));
        // The same manager answers again after the switch, so the language is applied at lookup
        // and needs no second load.
        menu.SetMenuLanguage(Language.Jp);
        Assert.Equal(jp, menu.GetString(key));
    }

    [Theory]
    [InlineData("JAPANESE", Language.Jp)]
    [InlineData("ENGLISH", Language.En)]
    [InlineData("japanese", Language.En)]
    [InlineData("", Language.En)]
    public void Language_setting_values(string text, Language expected) => Assert.Equal(expected, MenuStringManager.StringToLanguage(text));

    [Theory]
    [InlineData("SORTING_ORDER_DEFAULT", KanjiSortingOrder.Default)]
    [InlineData("SORTING_ORDER_MITSUMURA_TOSHO", KanjiSortingOrder.MitsumuraTosho)]
    [InlineData("SORTING_ORDER_KYOIKU_SHUPPAN", KanjiSortingOrder.KyoikuShuppan)]
    [InlineData("SORTING_ORDER_2024_TOKYO_SHOSEKI", KanjiSortingOrder.TokyoShoseki_2024)]
    [InlineData("SORTING_ORDER_2024_KYOIKU_SHUPPAN", KanjiSortingOrder.KyoikuShuppan_2024)]
    [InlineData("SORTING_ORDER_TOKYO", KanjiSortingOrder.Default)]
    public void Sorting_order_setting_values(string text, KanjiSortingOrder expected) =>
        Assert.Equal(expected, MenuStringManager.StringToKanjiSortingOrder(text));

    [Fact]
    public void Switching_language_refills_registered_texts_and_skips_late_unregistration()
    {
        // The translators write into a dictionary, so a missing entry means that a text was never
        // set, which differs from one set to an empty string.
        var scene = new Scene();
        var shown = new Dictionary<string, string>();
        var stage = scene.Root.AddChild(new TextTranslator(t => shown["stage"] = t, "STAGE_2"));
        var blank = scene.Root.AddChild(new TextTranslator(t => shown["blank"] = t));
        // The first step starts the translators, and the one with a key fills in its text then.
        scene.Step(0.016f);
        Assert.Equal("Stage 2", shown["stage"]);
        Assert.False(shown.ContainsKey("blank"));   // a translator without a key leaves its text at start

        // Going through SetValue is enough to refresh the registered texts. The blank translator
        // is now written too, which shows that it was registered although it stayed silent at
        // start.
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        Assert.Equal("ステージ 2", shown["stage"]);
        Assert.Equal("", shown["blank"]);

        stage.Destroy();
        Assert.DoesNotContain(stage, menu.TranslationTargets);
        // With this flag set, a translator that is destroyed late must not touch the manager, so
        // blank stays in the list after its Destroy.
        MenuStringManager.HasBeenDestroyed = true;
        try
        {
            blank.Destroy();
            Assert.Contains(blank, menu.TranslationTargets);
        }
        finally
        {
            // The flag is static and would otherwise carry over into later tests, so it is put
            // back even when an assertion fails.
            MenuStringManager.HasBeenDestroyed = false;
        }
    }

    [Fact]
    public void Language_images_register_with_the_scene_and_follow_the_language()
    {
        var scene = new Scene();
        var en = new SceneObject("en");
        var jp = new SceneObject("jp");
        var switcher = scene.Root.AddChild(new ImageLangSwitcher(en, jp));
        // No scene step has run yet, so adding the switcher to the scene must already have
        // registered it.
        Assert.Contains(switcher, world.Images.SwitchTargets);
        world.Settings.SetValue("LANGUAGE", "ENGLISH");
        Assert.True(en.ActiveSelf);
        Assert.False(jp.ActiveSelf);
        switcher.Destroy();
        Assert.DoesNotContain(switcher, world.Images.SwitchTargets);
    }

    [Fact]
    public void After_a_download_everything_shown_follows_the_new_data()
    {
        var calls = new List<string>();
        world.Settings.OnActivePenChanged = () => calls.Add("pen");
        world.Settings.OnKanjiSortingOrderChanged = () => calls.Add("courses");
        world.Settings.OnTotalStarsChanged = () => calls.Add("stars");
        // Cleared first, so that the final check can pass only if the refresh sets it.
        world.Settings.IsCardRecordRelatedDataUpdated = false;
        var shown = "";
        menu.RegisterToTranslationList(new TextTranslator(t => shown = t, "STAGE"));
        // Writing straight to the store bypasses SetValue, so nothing on screen reacts until
        // UpdateAllMenuStrings reads the language again.
        world.Store.SetString("LANGUAGE", "JAPANESE");   // as a download into the store leaves it

        menu.UpdateAllMenuStrings();

        Assert.Equal("ステージ", shown);
        // The list comparison fixes the order as well: pen, then courses, then stars, once each.
        Assert.Equal(["pen", "courses", "stars"], calls);
        Assert.True(world.Settings.IsCardRecordRelatedDataUpdated);
    }

    [Fact]
    public void Refreshing_captions_before_any_setting_element_registered_is_logged()
    {
        using var log = new LogCapture();
        // The call must return normally with no elements registered and leave a log message
        // behind.
        menu.UpdateCurrentSettingStrings();
        Assert.True(log.Contains("SettingElements is null"));
    }
}

/// <summary>Every key the game asks for has both a Japanese and an English text in the shipped files.</summary>
[Collection(SingletonCollection.Name)]
public class MenuStringCoverageTests
{
    /// <summary>Keys the game names in its screens, dialogs, hints and notifications.</summary>
    static readonly string[] namedKeys =
    [
        "ALL_LETTERS", "APP_EXPLANATION", "APP_TITLE", "ASK_SATISFACTION_LEVEL", "BUG_REPORT_GUIDE", "CHECK_NETWORK_CONNECTION",
        "CLEAR_RECORDS_CONFIRMATION", "CLEAR_RECORDS_FINISHED", "DAILY_BONUS_MESSAGE_CONTINUOUS", "DAILY_BONUS_MESSAGE_SINGLE",
        "DELETE_ACCOUNT_CONFIRMATION", "GRADE_COMPLETE_POSTFIX", "KANJI_RESTORED", "LEAVE_APP_CONFIRMATION", "LEAVE_QUESTION_CONFIRMATION",
        "LOGGING_IN", "LOGGING_OUT", "MAX_MY_COURSE_REACHED_ERROR", "MY_STAGE", "MY_STAGE_LETTER_WARNING", "NAME_LENGTH_WARNING",
        "NOT_ENOUGH_STARS", "NOT_SYNCED", "RANDOM", "SIGN_IN_FAILED", "SIGN_IN_SUCCEEDED", "SIGN_OUT_FAILED", "SIGN_OUT_SUCCEEDED", "STAGE",
        "STAGE_DELETE_CONFIRMATION", "STUDYCAST_SYNC_CONFIRM", "STUDYCAST_UNSYNC_CONFIRM", "STUDY_TIME_SEND_FAILED", "SYNCED", "SYNCING",
        "SYNC_FAILED", "SYNC_SUCCEEDED", "THANK_YOU", "TODAYS_KANJI", "TURN_OFF_PEN_ONLY_MODE_SUGGESTION", "TURN_ON_PEN_ONLY_MODE_SUGGESTION",
        "UNSYNC_FAILED", "UNSYNC_SUCCEEDED", "WANT_TO_PURCHASE_THIS_PEN", "WEAK_LETTERS",
        "NEXT_STROKE_IS_HERE", "HANE_IS_NEEDED_HERE", "MUST_NOT_EXTRUDE_HERE", "MUST_EXTRUDE_HERE", "MUST_ALIGN_LENGTH", "GOOD_JOB",
        "REWARD_IMAGE_NO_SHOW_01_MESSAGE", "REWARD_IMAGE_NO_SHOW_02_MESSAGE", "REWARD_IMAGE_NO_SHOW_03_MESSAGE",
        "REWARD_IMAGE_NO_SHOW_04_MESSAGE", "REWARD_IMAGE_NO_SHOW_05_MESSAGE",
        "START_SYNC", "STOP_SYNC", "SIGNED_IN_WITH_GOOGLE", "SIGNED_IN_WITH_APPLE", "EXAMPLE_SENTENCE_WARNING",
        "KANJI_NOT_WRITABLE_YET",
    ];

    /// <summary>
    /// The source folder is found as a sibling of the resource root, so the coverage test needs the
    /// repository checkout around it and not just the built files.
    /// </summary>
    static string repositoryRoot() => Path.GetDirectoryName(ResourceLoader.FindResourceRoot())!;

    /// <summary>Literal keys passed to a menu-string lookup anywhere in the game's sources (store reads excluded).</summary>
    static IEnumerable<string> keysInSources()
    {
        // The lookbehind skips calls on names ending in Bridge, store or prefs, so
        // menu.GetString("STAGE") yields STAGE and store.GetString("LANGUAGE") yields nothing. The
        // closing quote must be followed by the bracket, which leaves out keys put together at run
        // time, such as "P_" + n. Keys of that kind have to be listed in namedKeys to be checked.
        var call = new Regex(@"(?<!(?:Bridge|store|Store|Prefs|prefs)\.)\bGetString\(""([A-Z][A-Z0-9_]*)""\)");
        return Directory.EnumerateFiles(Path.Combine(repositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => call.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value));
    }

    static IEnumerable<string> settingListKeys()
    {
        // Names, defaults and choices of settings are all treated as menu keys, so a new choice in
        // the setting list needs a text in both languages.
        var table = ProgressTestWorld.Resources.LoadJson<SettingListTable>(SettingManager.SETTING_LIST_RESOURCE)!;
        foreach (var entry in table.SettingListEntries)
        {
            yield return entry.Key;
            yield return entry.DefaultValue;
            foreach (var s in entry.Selections()) yield return s;
        }
    }

    [Fact]
    public void Every_key_the_game_asks_for_has_both_texts()
    {
        var menu = new MenuStringManager(ProgressTestWorld.Resources);
        // Taking the last entry of a group follows the manager's own rule that the later text of a
        // repeated key is used.
        var entries = menu.menuStringTable.MenuStringEntries.GroupBy(e => e.Key).ToDictionary(g => g.Key, g => g.Last());
        var grades = Enum.GetValues<Grade>().Select(ParamTable.GradeToKey);
        // Player keys such as P_1 take their text from P, so P is added by hand to stand for them.
        var asked = namedKeys.Concat(keysInSources()).Concat(settingListKeys()).Concat(grades).Append("P").Distinct().ToList();
        // These are the keys removed from the check below, since P_1 and its like have no entry of
        // their own.
        var players = settingListKeys().Where(k => k.StartsWith("P_")).ToList();

        var missing = asked
            .Where(k => !players.Contains(k))
            .Where(k => !entries.TryGetValue(k, out var e) || string.IsNullOrWhiteSpace(e.jp) || string.IsNullOrWhiteSpace(e.en))
            .ToList();
        Assert.True(missing.Count == 0, "Menu strings without both texts: " + string.Join(", ", missing));
        // This key is known to occur as a literal in the sources. If the pattern or folder stopped
        // matching, the scan would give an empty list and the check above would quietly cover
        // less.
        Assert.Contains("DAILY_BONUS_MESSAGE_SINGLE", keysInSources());
    }

    [Fact]
    public void Every_radical_name_of_the_radical_table_has_both_texts_and_no_key_is_defined_twice()
    {
        using var log = new LogCapture();
        var menu = new MenuStringManager(ProgressTestWorld.Resources);
        // This comes before ToDictionary, which throws on a repeated key, so that a duplicate
        // fails with the logged messages naming it.
        Assert.False(log.Contains("defined twice"), string.Join("\n", log.Messages));
        var entries = menu.menuStringTable.MenuStringEntries.ToDictionary(e => e.Key);
        var radicals = ProgressTestWorld.Resources.LoadJson<BushuTable>("Questions/kanji_bushu")!.LetterBushuEntries.Select(e => e.Bushu).Distinct().ToList();
        // An empty radical table would let the next check pass without looking at anything.
        Assert.NotEmpty(radicals);
        var missing = radicals.Where(r => !entries.TryGetValue(r, out var e) || e.jp.Length == 0 || e.en.Length == 0).ToList();
        Assert.True(missing.Count == 0, "Radical names without both texts: " + string.Join(", ", missing));
        menu.SetMenuLanguage(Language.En);
        Assert.Equal(entries[radicals[0]].en, menu.GetString(radicals[0]));   // a kana key is looked up whole
    }

    /// <summary>A child reads one spelling of a word everywhere, and full-width marks beside Japanese text.</summary>
    [Fact]
    public void Japanese_texts_spell_a_word_one_way_and_use_full_width_marks()
    {
        var menu = new MenuStringManager(ProgressTestWorld.Resources);
        // Faults are collected over the whole table, so one run lists every text to correct.
        var faults = new List<string>();
        foreach (var entry in menu.menuStringTable.MenuStringEntries)
        {
            // A missing Japanese text counts as empty here; the coverage test above is the one
            // that reports it.
            var jp = entry.jp ?? "";
            foreach (var (other, written) in new[] { ("かんじ", "かん字"), ("なまえ", "名まえ") })
                if (jp.Contains(other)) faults.Add($"{entry.Key}: {other} where the game writes {written}");
            // The ranges cover kana and the common kanji blocks, and the mark must follow such a
            // character directly. 名まえ: is a fault, while OK? and a full-width mark pass.
            if (System.Text.RegularExpressions.Regex.IsMatch(jp, @"[\u3040-\u30FF\u3400-\u9FFF][?:]"))
                faults.Add($"{entry.Key}: a half-width ? or : after Japanese text");
            if (jp.Contains("QuillMoor")) faults.Add($"{entry.Key}: the game's Japanese name is {GameInfo.Title}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Player_keys_read_as_the_player_text_with_their_number()
    {
        // This menu comes from the test world with no player names stored, so P_3<NAME> ends after
        // the number without a colon.
        var menu = new ProgressTestWorld().Menu;
        menu.SetMenuLanguage(Language.En);
        Assert.Equal("Player 3", menu.GetString("P_3<NAME>"));
        menu.SetMenuLanguage(Language.Jp);
        Assert.Equal("1ねんせい", menu.GetString(ParamTable.GradeToKey(Grade.First)));
    }
}
