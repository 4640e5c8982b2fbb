/*
 * Checks how SettingManager stores, reads, defaults and repairs the player's settings, and how a
 * change spreads to menu texts, images, volume and callbacks. The tests with settings each build
 * their own ProgressTestWorld, whose constructor replaces the menu, image and setting singletons
 * and then runs a first start, so the class belongs to the collection that does not run in
 * parallel. They act through world.Settings and look at world.Store for what was really written,
 * or write to the store directly to imitate odd saved data. The locale test at the end needs no
 * world, because it passes its variables in through a lookup function.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

[Collection(SingletonCollection.Name)]
public class SettingValueTests
{
    /// <summary>
    /// The keys a first start must already have written. LANGUAGE is left out because its value
    /// depends on the system language and is checked on its own.
    /// </summary>
    static readonly string[] firstStartDefaults =
        ["VOLUME", "DIFFICULTY", "EXTRUSION_AND_LEN_CHECK", "NOTIFICATIONS", "HINT_BUTTON", "BUSHU_DISPLAY", "NUM_TRAINING_LETTERS", "PLAYER"];

    [Theory]
    [InlineData(Language.Jp, "JAPANESE", Language.Jp)]
    [InlineData(Language.En, "ENGLISH", Language.En)]
    public void First_start_stores_language_defaults_and_reminder_time(Language system, string stored, Language menu)
    {
        // The constructor calls Start itself, so the store is filled before the first assertion.
        var world = new ProgressTestWorld(system);
        Assert.Equal("DONE", world.Store.GetString("SETTING_INITIALIZED"));
        Assert.Equal(stored, world.Store.GetString("LANGUAGE"));
        Assert.Equal(menu, world.Menu.GetMenuLanguage());
        Assert.Equal(menu, world.Images.currentLanguage);
        Assert.Equal(17, world.Store.GetInt("NOTIFICATION_HOUR"));
        Assert.Equal(30, world.Store.GetInt("NOTIFICATION_MINUTE"));
        foreach (var key in firstStartDefaults)
            Assert.Equal(world.Settings.GetDefaultValue(key), world.Store.GetString(key));
        // The loop only proves that the store agrees with GetDefaultValue; this pins the player's
        // default to a literal value.
        Assert.Equal("P_1", world.Store.GetString("PLAYER"));
        // Settings outside the eight get their default on first read only.
        Assert.False(world.Store.HasKey("SOUND"));
    }

    [Fact]
    public void A_later_start_changes_nothing_the_player_chose()
    {
        var world = new ProgressTestWorld(Language.Jp);
        world.Settings.SetValue("LANGUAGE", "ENGLISH");
        world.Settings.SetValue("VOLUME", "SMALL");
        world.Settings.SetNotificationHour(7);
        // Start builds a new SettingManager over the same store, again with Japanese as system
        // language. If it wrote the defaults a second time, LANGUAGE would return to JAPANESE and
        // the checks below would fail.
        world.Start(Language.Jp);
        Assert.Equal("ENGLISH", world.Settings.GetLanguage());
        Assert.Equal("SMALL", world.Settings.GetValue("VOLUME"));
        Assert.Equal(7, world.Settings.GetNotificationHour());
        Assert.Equal(Language.En, world.Menu.GetMenuLanguage());
    }

    [Fact]
    public void GetValue_stores_the_default_on_first_read_and_keeps_it_when_the_list_changes_later()
    {
        var world = new ProgressTestWorld();
        Assert.Equal("ON", world.Settings.GetValue("SOUND"));
        // Reading has a side effect: GetValue wrote the default into the store, so the key exists
        // from now on.
        Assert.Equal("ON", world.Store.GetString("SOUND"));
        world.Settings.SetValue("SOUND", "OFF");
        Assert.Equal("OFF", world.Settings.GetValue("SOUND"));
        // The key is passed with its <NAME> marker and the default is still found.
        Assert.Equal("LAYOUT_AUTO", world.Settings.GetValue("LAYOUT_MODE<NAME>"));
    }

    [Fact]
    public void A_key_without_an_entry_is_logged_and_reads_as_empty()
    {
        var world = new ProgressTestWorld();
        using var log = new LogCapture();
        Assert.Equal("", world.Settings.GetValue("NO_SUCH_SETTING"));
        Assert.True(log.Contains("No default value found for NO_SUCH_SETTING"));
        // GetDefaultValue answers an unknown key with an empty text too, so callers of either
        // method get no exception and no null.
        Assert.Equal("", world.Settings.GetDefaultValue("NO_SUCH_SETTING"));
    }

    [Fact]
    public void A_stored_value_outside_the_choices_is_kept_and_logged_once()
    {
        var world = new ProgressTestWorld();
        using var log = new LogCapture();
        // Written straight to the store, past SetValue, as a save with an unknown choice would
        // hold it.
        world.Store.SetString("DIFFICULTY", "DIFFICULTY_NIGHTMARE");
        Assert.Equal("DIFFICULTY_NIGHTMARE", world.Settings.GetValue("DIFFICULTY"));
        Assert.Equal("DIFFICULTY_NIGHTMARE", world.Settings.GetValue("DIFFICULTY"));
        // Two reads, one line: the complaint is not repeated while the value stays the same.
        Assert.Equal(1, log.Count("none of its choices"));
    }

    [Fact]
    public void A_stored_integer_in_a_setting_reads_as_absent_and_takes_the_default()
    {
        var world = new ProgressTestWorld();
        using var log = new LogCapture();
        // The key holds an integer while settings are read as text. The read logs this, treats the
        // value as absent and overwrites it with the default HINT_BUTTON_ON, which is why the
        // button counts as enabled although 0 was stored.
        world.Store.SetInt("HINT_BUTTON", 0);
        Assert.True(world.Settings.IsHintButtonEnabled());
        Assert.Equal("HINT_BUTTON_ON", world.Store.GetString("HINT_BUTTON"));
        Assert.True(log.Contains("where a text is expected"));
    }

    [Fact]
    public void Setting_list_choices_come_in_display_order_without_absent_selections()
    {
        var world = new ProgressTestWorld();
        Assert.Equal(["P_1", "P_2", "P_3", "P_4"], world.Settings.GetSettingList("PLAYER"));
        Assert.Equal(["LARGE", "MEDIUM", "SMALL"], world.Settings.GetSettingList("VOLUME"));
        // An unknown key gives an empty list, not null.
        Assert.Empty(world.Settings.GetSettingList("NO_SUCH_SETTING"));
    }

    [Theory]
    [InlineData("LARGE", 1.0f)]
    [InlineData("MEDIUM", 0.4f)]
    [InlineData("SMALL", 0.15f)]
    [InlineData("LOUDEST", null)]
    public void A_volume_change_sets_the_volume_and_an_unknown_one_leaves_it(string value, float? expected)
    {
        var world = new ProgressTestWorld();
        // Null means the callback was not called, so the LOUDEST row, which expects null, proves
        // that an unknown value sends no volume at all.
        float? volume = null;
        world.Settings.OnVolumeChanged = v => volume = v;
        world.Settings.SetValue("VOLUME", value);
        Assert.Equal(expected, volume);
    }

    [Fact]
    public void Changing_the_player_strips_the_name_marker_and_refreshes_what_depends_on_the_player()
    {
        var world = new ProgressTestWorld();
        int stars = 0, pens = 0;
        world.Settings.OnTotalStarsChanged = () => stars++;
        world.Settings.OnActivePenChanged = () => pens++;
        // Set to false first, so that finding it true afterwards can only come from the player
        // change.
        world.Settings.IsCardRecordRelatedDataUpdated = false;
        // Key and value both carry the marker, and both lose it: the entry lands under PLAYER with
        // the value P_2.
        world.Settings.SetValue("PLAYER<NAME>", "P_2<NAME>");
        Assert.Equal("P_2", world.Store.GetString("PLAYER"));
        Assert.True(world.Settings.IsCardRecordRelatedDataUpdated);
        // Exactly one call each; a second refresh for the same change would fail here.
        Assert.Equal((1, 1), (stars, pens));
    }

    [Fact]
    public void Every_change_refills_texts_and_captions_and_a_language_change_switches_images()
    {
        var world = new ProgressTestWorld(Language.En);
        var shown = "";
        var element = new CountingSettingElement();
        world.Menu.RegisterToSettingElementList(element);
        world.Menu.RegisterToTranslationList(new TextTranslator(t => shown = t, "SOUND"));
        var en = new SceneObject("en");
        var jp = new SceneObject("jp");
        world.Images.RegisterToSwitchTarget(new ImageLangSwitcher(en, jp));
        var reloads = 0;
        world.Settings.OnKanjiSortingOrderChanged = () => reloads++;

        // This one call must reach the registered text, the menu language and the image switcher;
        // the assertions that follow look at each of them.
        world.Settings.SetValue("LANGUAGE", "JAPANESE");
        Assert.Equal(world.Menu.GetString("SOUND"), shown);
        Assert.Equal(Language.Jp, world.Menu.GetMenuLanguage());
        Assert.True(jp.ActiveSelf);
        Assert.False(en.ActiveSelf);
        world.Settings.SetValue("KANJI_SORTING_ORDER", "SORTING_ORDER_DEFAULT");
        // One call over both changes: the sorting order raises this callback, the language change
        // does not.
        Assert.Equal(1, reloads);
        // Two SetValue calls give two syncs, whichever setting was changed; registering the
        // element adds none.
        Assert.Equal(2, element.Syncs);
    }

    [Fact]
    public void Pen_only_mode_repairs_a_missing_or_strange_value_to_off()
    {
        var world = new ProgressTestWorld();
        // A value that is neither on nor off. Asking for the mode answers false and also writes
        // PEN_ONLY_MODE_OFF back, so the read repairs the store.
        world.Store.SetString("PEN_ONLY_MODE", "SIDEWAYS");
        Assert.False(world.Settings.IsPenOnlyMode());
        Assert.Equal("PEN_ONLY_MODE_OFF", world.Store.GetString("PEN_ONLY_MODE"));
        world.Settings.TurnOnPenOnlyMode();
        Assert.True(world.Settings.IsPenOnlyMode());
    }

    /// <summary>
    /// An unknown value such as MAYBE leaves the button on, whereas an unknown pen-only value means
    /// off. Each setting has its own fallback, so do not merge the two checks.
    /// </summary>
    [Theory]
    [InlineData("HINT_BUTTON_OFF", false)]
    [InlineData("HINT_BUTTON_ON", true)]
    [InlineData("MAYBE", true)]
    public void Hint_button_is_off_only_when_set_off(string value, bool enabled)
    {
        var world = new ProgressTestWorld();
        world.Store.SetString("HINT_BUTTON", value);
        Assert.Equal(enabled, world.Settings.IsHintButtonEnabled());
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG, and an empty variable is passed over. With
    /// LC_ALL set to C the answer is English although the other two ask for Japanese. The jam_JM
    /// row guards against matching on the first two letters "ja" alone.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", null, null, Language.Jp)]
    [InlineData("en_US.UTF-8", null, null, Language.En)]
    [InlineData("en_US.UTF-8", "ja_JP.UTF-8", null, Language.Jp)]      // LC_MESSAGES over LANG
    [InlineData("ja_JP.UTF-8", "ja_JP.UTF-8", "C", Language.En)]       // LC_ALL over everything
    [InlineData("ja_JP.UTF-8", "", "", Language.Jp)]                   // empty variables do not count
    [InlineData(null, null, null, Language.En)]
    [InlineData("jam_JM", null, null, Language.En)]
    public void System_language_follows_the_locale_variables(string? lang, string? messages, string? all, Language expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        // The lookup reads a dictionary, so the environment of the test process neither affects
        // the result nor gets changed.
        Assert.Equal(expected, SystemLanguage.FromLocaleEnvironment(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Counts how often the menu asks a setting element to show its value again.
    /// </summary>
    sealed class CountingSettingElement : ISettingElement
    {
        public int Syncs;
        public void SyncToSettings() => Syncs++;
    }
}
