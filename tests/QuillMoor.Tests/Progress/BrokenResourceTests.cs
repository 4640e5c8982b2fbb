/*
 * Feeds damaged JSON to the loader, setting manager, menu strings and meaning table, and checks
 * that they log an error and fall back to usable values. The tests write their files into a
 * temporary folder that is deleted afterwards, and capture the log before building what reads
 * them. The setting tests replace the static manager instances, menu strings and images before
 * settings, which is why the class sits in the singleton collection.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

/// <summary>Broken setting list or menu string files are logged; the game goes on and keeps the player's progress reachable.</summary>
[Collection(SingletonCollection.Name)]
public class BrokenResourceTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-broken-resources");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// Both files go under UiMenu of the temporary root, so the returned loader finds these texts
    /// and not the shipped ones. The texts are written as given, valid JSON or not.
    /// </summary>
    ResourceLoader resourcesWith(string settingList, string menuStrings)
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "UiMenu"));
        File.WriteAllText(Path.Combine(root.FullName, "UiMenu", "setting_lists.json"), settingList);
        File.WriteAllText(Path.Combine(root.FullName, "UiMenu", "menu_strings.json"), menuStrings);
        return new ResourceLoader(root.FullName);
    }

    [Theory]
    [InlineData("{ \"SettingListEntries\": [ { \"Key\": ")]
    [InlineData("{ \"SettingListEntries\": null }")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"SettingListEntries\": [ null, { \"Key\": \"SOUND\", \"DefaultValue\": \"ON\", \"Selection1\": \"ON\" } ] }")]
    [InlineData("{ \"SettingListEntries\": [ { \"Key\": null }, { \"Key\": \"PLAYER\", \"DefaultValue\": \"P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1P_1\" } ] }")]
    public void A_broken_setting_list_still_starts_and_keeps_the_first_players_progress(string settingList)
    {
        // The menu strings are broken here as well, with a number where a list belongs, so
        // settings must start with neither table usable.
        var resources = resourcesWith(settingList, "{ \"MenuStringEntries\": 5 }");
        using var log = new LogCapture();
        var store = new MemoryPreferencesStore();
        store.SetInt("P_1日_STARS", 3);
        store.SetInt("P_1_TOTAL_STARS", 12);
        MenuStringManager.Instance = new MenuStringManager(resources);
        ImageLangManager.Instance = new ImageLangManager();

        // With GradeLetters returning 日 for every grade, the star total and the migration have a
        // letter list to work from although no question data is loaded.
        var settings = new SettingManager(store, new FixedClock(DateTime.Now), resources, new ParamTable(), Language.Jp) { GradeLetters = _ => "日" };
        SettingManager.Instance = settings;

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("JAPANESE", settings.GetLanguage());
        Assert.Equal(17, settings.GetNotificationHour());
        Assert.Equal(3, settings.GetCurrentPlayersNumKanjiStars("日"));
        Assert.Equal(12, settings.GetTotalStars());
        // Counting up from the stored 3 must write 4 under the same P_1 key. A fallback to another
        // player name would leave the old key at 3.
        settings.IncrementNumKanjiStars("日");
        Assert.Equal(4, store.GetInt("P_1日_STARS"));
        // With no table to look in, a menu key comes back as its own text.
        Assert.Equal("STAGE", MenuStringManager.Instance.GetString("STAGE"));

        var cloud = new MemoryCloudDatabase();
        settings.PlayerPrefBridge.Cloud.Database = cloud;
        settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: true);
        // The upload must find the first player's key even though the broken list may offer no
        // players to go through.
        Assert.Equal(4, cloud.Written["P_1日_STARS"]);
    }

    [Fact]
    public void A_setting_list_copied_over_and_over_offers_each_choice_once()
    {
        var player = "{ \"Key\": \"PLAYER\", \"DefaultValue\": \"P_1\", \"Selection1\": \"P_1\", \"Selection2\": \"P_2\" }";
        // These forty entries add P_0 to P_39 after 5000 copies of P_1 and P_2, so there are more
        // distinct choices than the limit lets through.
        var many = Enumerable.Range(0, 40).Select(i => $"{{ \"Key\": \"PLAYER\", \"Selection1\": \"P_{i}\" }}");
        var resources = resourcesWith($"{{ \"SettingListEntries\": [ {string.Join(", ", Enumerable.Repeat(player, 5000).Concat(many))} ] }}", "{}");
        MenuStringManager.Instance = new MenuStringManager(resources);
        ImageLangManager.Instance = new ImageLangManager();
        using var log = new LogCapture();
        var settings = new SettingManager(new MemoryPreferencesStore(), new FixedClock(DateTime.Now), resources, new ParamTable(), Language.Jp);
        var players = settings.GetSettingList("PLAYER");
        Assert.Equal(SettingManager.MaxSettingChoices, players.Count);
        Assert.Equal(players.Distinct().Count(), players.Count);
        // Choices keep the order of first appearance: P_1 and P_2 from the copies, then P_0, then
        // P_3, because the later P_1 and P_2 are duplicates and are dropped.
        Assert.Equal(["P_1", "P_2", "P_0", "P_3"], players.Take(4));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("choices"));
    }

    [Theory]
    [InlineData("{ \"LetterMeaningEntries\": [ { \"Letter\": ")]
    [InlineData("{ \"LetterMeaningEntries\": null }")]
    [InlineData("{ \"LetterMeaningEntries\": [ null, { \"Letter\": null, \"Meanings\": [\"x\"] }, { \"Letter\": \"日\", \"Meanings\": null } ] }")]
    public void A_broken_meaning_table_is_logged_and_leaves_the_cards_without_meanings(string table)
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "Questions"));
        File.WriteAllText(Path.Combine(root.FullName, "Questions", "kanji_meanings.json"), table);
        using var log = new LogCapture();
        var meanings = new KanjiMeaningTable(new ResourceLoader(root.FullName));
        // In the last case 日 is present but its meanings are null, and the lookup must still give
        // an empty result instead of null.
        Assert.Empty(meanings.MeaningsOf("日"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }
}
