/*
 * Runs the migration types between the plain local keys, the CCP_ cache keys and an in-memory
 * cloud, and compares the result key by key. The helpers spell out which keys are carried and
 * which are not, and fillTwoPlayers stores data of both kinds. A test fills the store, prepares
 * the cloud snapshot where one is needed, calls MigrateSettings, and then checks what moved as
 * well as what stayed. The expected key lists are written by hand here, so a newly synced key has
 * to be added to them too.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

/// <summary>Each migration type over a store holding two players' data: which keys move, and which stay put.</summary>
[Collection(SingletonCollection.Name)]
public class MigrationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because useSqliteStore swaps in another world. The store property reads
    /// through this field and so follows the swap.
    /// </summary>
    ProgressTestWorld world = new();
    IPreferencesStore store => world.Store;
    DirectoryInfo? sqliteFolder;
    SqlitePreferencesStore? sqlite;

    public void Dispose()
    {
        // The database is closed before its folder is deleted, since an open file can block the
        // deletion. Both fields stay null in tests that keep the default store.
        sqlite?.Dispose();
        sqliteFolder?.Delete(recursive: true);
    }

    /// <summary>
    /// Call this before filling in any data: it replaces the world, and whatever the earlier store
    /// held is not copied.
    /// </summary>
    void useSqliteStore()
    {
        sqliteFolder = Directory.CreateTempSubdirectory("qm-migration-test");
        sqlite = new SqlitePreferencesStore(Path.Combine(sqliteFolder.FullName, "prefs.db"));
        world = new ProgressTestWorld(store: sqlite);
    }

    static readonly string[] syncedTexts =
        ["SETTING_INITIALIZED", "LANGUAGE", "PLAYER", "SOUND", "VOLUME", "DIFFICULTY", "EXTRUSION_AND_LEN_CHECK", "NOTIFICATIONS", "HINT_BUTTON", "KANJI_SORTING_ORDER", "BUSHU_DISPLAY", "NUM_TRAINING_LETTERS"];
    static readonly string[] syncedInts = ["IS_SET_UP", "CONTINUOUS_PLAY_DAYS", "NOTIFICATION_HOUR", "NOTIFICATION_MINUTE"];

    /// <summary>Keys that hold data in the fixture but never move: device records, layout and pen-only settings, built-course counts.</summary>
    static readonly string[] neverCarried =
    [
        "LAYOUT_MODE", "PEN_ONLY_MODE", "APP_START_COUNTER", "LAST_PLAYED_DAY", "P_1ELEMENTARY", "P_1ELEMENTARY_FIRST_GRADE",
        "P_1PEN_GOLD", "P_1RESTORATION_EXECUTED_FLAGKEY1", "P_1ELEMENTARY_FIRST_GRADE_RANDOM", "P_2ELEMENTARY_SECOND_GRADE_WEAK_LETTERS",
        "q_0001_LAST_DISP",
    ];

    /// <summary>Every key a migration handles for one player, present or not.</summary>
    static IEnumerable<string> playerKeys(string player)
    {
        yield return player + "_NAME";
        yield return player + "_TOTAL_STARS";
        foreach (var letters in ProgressTestWorld.SmallGrades.Values)
            foreach (var k in letters)
            {
                // The underscore is part of each suffix, not a general separator: P_1_NAME has one
                // after the player, P_1日_STARS and P_1ACTIVE_PEN_TYPE do not.
                yield return player + k + "_STARS";
                // The first player's weak scores carry no player prefix: 日_WEAK_SCORE belongs to
                // P_1, and P_2日_WEAK_SCORE to P_2.
                yield return (player == "P_1" ? "" : player) + k + "_WEAK_SCORE";
            }
        yield return player + "ACTIVE_PEN_TYPE";
        yield return player + "PEN_DIALOG_USED";
        // Six grades with 80 slots and two keys per slot make 960 keys for a player, most of them
        // absent in the fixture. They still count, because a full upload deletes absent keys in
        // the cloud.
        foreach (var grade in new[] { "FIRST_GRADE", "SECOND_GRADE", "THIRD_GRADE", "FOURTH_GRADE", "FIFTH_GRADE", "SIXTH_GRADE" })
            for (var n = 1; n <= 80; n++)
            {
                yield return $"{player}_MY_COURSE_{grade}_{n}_IS_USED";
                yield return $"{player}_MY_COURSE_{grade}_{n}_LETTERS";
            }
        // Play counts of the built-in courses are keyed by the letters of the course, so these
        // three follow the small letter sets of the test world.
        yield return player + "ELEMENTARY_FIRST_GRADE_NORMAL_一二三";
        yield return player + "ELEMENTARY_FIRST_GRADE_NORMAL_日月";
        yield return player + "ELEMENTARY_SECOND_GRADE_NORMAL_春夏";
        yield return player + "_RECORDED_DAYS";
        // The fixture's first player has one day of writing records; their keys are found through the day list.
        if (player == "P_1")
            foreach (var part in new[] { "_STARS", "_LETTERS", "_WRITING_MS", "_MISTAKES" })
                yield return "P_1_DAY20261222" + part;
        yield return player + "_STREAK_DAYS";
        yield return player + "_STREAK_LAST_DAY";
        yield return player + "_DAILY_GOAL";
    }

    /// <summary>
    /// The key ends in the letters held by the player's own course slot, 春 for P_1 and 夏春 for P_2.
    /// It must match the LETTERS values in fillTwoPlayers, and is kept out of playerKeys because it
    /// can be found only through those slots.
    /// </summary>
    static string ownCourseCount(string player) => player + "ELEMENTARY_SECOND_GRADE_MY_COURSE_" + (player == "P_1" ? "春" : "夏春");

    /// <summary>Two players' data in the plain local keys; players 3 and 4 never played.</summary>
    Dictionary<string, object> fillTwoPlayers(string prefix = "")
    {
        var data = new Dictionary<string, object>
        {
            ["LANGUAGE"] = "JAPANESE", ["SOUND"] = "OFF", ["PLAYER"] = "P_1", ["IS_SET_UP"] = 1, ["CONTINUOUS_PLAY_DAYS"] = 4,
            ["P_1_NAME"] = "Ken", ["P_1_TOTAL_STARS"] = 40, ["P_1日_STARS"] = 3, ["日_WEAK_SCORE"] = 2, ["P_1宇_STARS"] = 5,
            ["P_1ACTIVE_PEN_TYPE"] = "PEN_GOLD", ["P_1PEN_DIALOG_USED"] = "USED",
            ["P_1_MY_COURSE_SECOND_GRADE_1_IS_USED"] = 1, ["P_1_MY_COURSE_SECOND_GRADE_1_LETTERS"] = "春",
            [ownCourseCount("P_1")] = 2, ["P_1ELEMENTARY_FIRST_GRADE_NORMAL_一二三"] = 6,
            ["P_1_RECORDED_DAYS"] = "20261222", ["P_1_DAY20261222_MISTAKES"] = "日,2,WrongOrder,3,2", ["P_1_DAY20261222_LETTERS"] = 3,
            ["P_1_STREAK_DAYS"] = 1, ["P_1_STREAK_LAST_DAY"] = 20261222, ["P_2_DAILY_GOAL"] = 8,
            ["P_2_NAME"] = "Yui", ["P_2_TOTAL_STARS"] = 9, ["P_2春_STARS"] = 1, ["P_2夏_WEAK_SCORE"] = 3,
            ["P_2_MY_COURSE_SECOND_GRADE_2_IS_USED"] = 1, ["P_2_MY_COURSE_SECOND_GRADE_2_LETTERS"] = "夏春",
            ["P_2_MY_COURSE_SECOND_GRADE_1_IS_USED"] = 0, ["P_2_MY_COURSE_SECOND_GRADE_1_LETTERS"] = "",
            [ownCourseCount("P_2")] = 1, ["P_2ELEMENTARY_SECOND_GRADE_NORMAL_春夏"] = 3,
        };
        // The keys that must not move get values as well, since an absent key could not show that
        // it was left alone.
        foreach (var key in neverCarried) data[key] = key == "LAYOUT_MODE" ? "LAYOUT_TABLET" : key == "PEN_ONLY_MODE" ? "PEN_ONLY_MODE_ON" : 1;
        // The prefix goes on the stored key alone. The returned dictionary keeps plain keys, so
        // callers can compare it with either set.
        foreach (var (key, value) in data) set(prefix + key, value);
        return data;
    }

    void set(string key, object value)
    {
        // The value's type decides how it is stored. Anything that is neither an int nor a string,
        // such as the long values used in snapshots, would fail at the cast.
        if (value is int i) store.SetInt(key, i);
        else store.SetString(key, (string)value);
    }

    /// <summary>
    /// Gives null for an absent key, which keeps it apart from a stored 0 or an empty text. The
    /// second player's unused slot 1 holds exactly those two values and must be uploaded, not
    /// deleted.
    /// </summary>
    object? read(string key) => store.HasInt(key) ? store.GetInt(key) : store.HasString(key) ? store.GetString(key) : null;

    IEnumerable<string> carriedKeys(params string[] players) =>
        syncedTexts.Concat(syncedInts).Concat(players.SelectMany(p => playerKeys(p).Append(ownCourseCount(p))));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Upload_copies_every_synced_key_of_players_with_data_and_deletes_those_missing_locally(bool onSqlite)
    {
        // The switch comes first because fillTwoPlayers writes to whichever store the world has at
        // that moment.
        if (onSqlite) useSqliteStore();
        var data = fillTwoPlayers();
        // The count at the end covers what the migration sends, so earlier cloud traffic is
        // cleared away.
        world.Cloud.Deleted.Clear();
        world.Cloud.Written.Clear();
        world.Settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: false);

        foreach (var key in carriedKeys("P_1", "P_2"))
        {
            var local = read(key);
            if (local == null)
            {
                // A key missing locally has to be removed from the cloud, or an old value there
                // would come back with the next download.
                Assert.Contains(key, world.Cloud.Deleted);
            }
            else
            {
                Assert.Equal(local, world.Cloud.Written[key]);
                // An upload also refreshes the cache, so the CCP_ copy must equal what was sent.
                Assert.Equal(local, read("CCP_" + key));
            }
        }
        foreach (var key in neverCarried)
        {
            Assert.False(world.Cloud.Written.ContainsKey(key) || world.Cloud.Deleted.Contains(key) || store.HasKey("CCP_" + key), key);
            Assert.Equal(data[key], read(key));
        }
        // Players who never played upload nothing and delete nothing.
        Assert.DoesNotContain(world.Cloud.Written.Keys.Concat(world.Cloud.Deleted), k => k.StartsWith("P_3") || k.StartsWith("P_4"));
        // The loop proves that the expected keys were handled; the equal total proves that no
        // others were.
        Assert.Equal(carriedKeys("P_1", "P_2").Count(), world.Cloud.Written.Count + world.Cloud.Deleted.Count);
    }

    [Fact]
    public void Quick_upload_deletes_nothing_in_the_cloud_and_ends_quick_mode()
    {
        fillTwoPlayers();
        world.Settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: true);
        Assert.Empty(world.Cloud.Deleted);
        Assert.Equal("Ken", world.Cloud.Written["P_1_NAME"]);
        // Quick mode is over: a later upload of a missing key deletes again.
        world.Settings.PlayerPrefBridge.MigrateInt(MigrateType.LocalToCloud, "P_1月_STARS");
        // 月 has no stars in the fixture, so this single-key upload takes the missing-key path that
        // quick mode had suppressed.
        Assert.Contains("P_1月_STARS", world.Cloud.Deleted);
    }

    [Fact]
    public void Download_into_the_cache_mirrors_the_snapshot_and_leaves_plain_keys_and_other_cache_keys()
    {
        var local = fillTwoPlayers();
        // Whole numbers are given as long here, and the checks below expect them as int in the
        // store, so the download has to convert them: 8L becomes 8.
        var snapshot = new Dictionary<string, object>
        {
            ["LANGUAGE"] = "ENGLISH", ["PLAYER"] = "P_2", ["CONTINUOUS_PLAY_DAYS"] = 8L,
            ["P_1_NAME"] = "Kenta", ["P_1日_STARS"] = 5L,
            ["P_2_MY_COURSE_FIRST_GRADE_3_IS_USED"] = 1L, ["P_2_MY_COURSE_FIRST_GRADE_3_LETTERS"] = "一日",
            ["P_2ELEMENTARY_FIRST_GRADE_MY_COURSE_一日"] = 4L,
            ["P_4_TOTAL_STARS"] = 2L,
        };
        foreach (var (k, v) in snapshot) world.Cloud.Snapshot[k] = v;
        // The snapshot has no such key, so the mirror must delete this entry and not just add new
        // ones.
        store.SetInt("CCP_P_1宇_STARS", 5);         // stale cache of a carried key
        store.SetString("CCP_LAYOUT_MODE", "LAYOUT_PHONE");   // cache of a key that is never carried

        world.Settings.MigrateSettings(MigrateType.CloudToLocalCache, is_quick_mode: false);

        Assert.Equal("ENGLISH", store.GetString("CCP_LANGUAGE"));
        Assert.Equal(8, store.GetInt("CCP_CONTINUOUS_PLAY_DAYS"));
        Assert.Equal("Kenta", store.GetString("CCP_P_1_NAME"));
        Assert.Equal(5, store.GetInt("CCP_P_1日_STARS"));
        Assert.Equal(1, store.GetInt("CCP_P_2_MY_COURSE_FIRST_GRADE_3_IS_USED"));
        // The own course's count is found through the snapshot's slots, not the active player's.
        Assert.Equal(4, store.GetInt("CCP_P_2ELEMENTARY_FIRST_GRADE_MY_COURSE_一日"));
        // Player 4 has no local data at all, so whether a player is carried must be judged from
        // the snapshot in this direction.
        Assert.Equal(2, store.GetInt("CCP_P_4_TOTAL_STARS"));
        Assert.False(store.HasKey("CCP_P_1宇_STARS"));
        Assert.Equal("LAYOUT_PHONE", store.GetString("CCP_LAYOUT_MODE"));
        // Nine snapshot entries plus the untouched layout key make ten, so nothing else may remain
        // in the cache.
        Assert.Equal(snapshot.Count + 1, store.KeysWithPrefix("CCP_").Count);
        foreach (var (key, value) in local) Assert.Equal(value, read(key));
        Assert.Empty(world.Cloud.Written);
    }

    [Fact]
    public void Sign_out_empties_the_cache_of_carried_keys_only()
    {
        var local = fillTwoPlayers();
        // The same data is laid down a second time under CCP_, so the plain keys and the cache
        // start out equal and only the cache may shrink.
        fillTwoPlayers("CCP_");
        world.Settings.MigrateSettings(MigrateType.LocalCacheToTrash, is_quick_mode: false);

        var left = store.KeysWithPrefix("CCP_").Select(k => k["CCP_".Length..]).Order().ToArray();
        // Both sides are sorted, as the order in which the store lists its keys does not matter.
        // Own-course counts are missing from what is left, so they must be cleared too.
        Assert.Equal(neverCarried.Order().ToArray(), left);
        foreach (var (key, value) in local) Assert.Equal(value, read(key));
        Assert.Empty(world.Cloud.Written);
        Assert.Empty(world.Cloud.Deleted);
    }

    [Fact]
    public void Download_to_the_plain_keys_replaces_carried_keys_and_leaves_the_device_keys()
    {
        var local = fillTwoPlayers();
        world.Cloud.Snapshot["P_2_NAME"] = "Aoi";
        world.Cloud.Snapshot["LANGUAGE"] = "ENGLISH";
        // The first player has data locally but none in the snapshot, so this also covers a player
        // whose carried keys are cleared entirely.
        world.Settings.MigrateSettings(MigrateType.CloudToLocal, is_quick_mode: false);

        Assert.Equal("Aoi", store.GetString("P_2_NAME"));
        Assert.Equal("ENGLISH", store.GetString("LANGUAGE"));
        // The snapshot holds no own courses, so the local counts of own courses are not its to replace.
        foreach (var key in syncedTexts.Concat(syncedInts).Concat(playerKeys("P_1")).Concat(playerKeys("P_2")).Except(["P_2_NAME", "LANGUAGE"]))
            Assert.False(store.HasKey(key), key);
        Assert.Equal(local[ownCourseCount("P_1")], read(ownCourseCount("P_1")));
        foreach (var key in neverCarried) Assert.Equal(local[key], read(key));
    }

    [Fact]
    public void Migration_runs_in_one_store_transaction()
    {
        var counting = new BatchCountingStore();
        var w = new ProgressTestWorld(store: counting);
        // Building the world may already have used batches, so counting starts over just before
        // the migration.
        counting.Batches = 0;
        w.Settings.MigrateSettings(MigrateType.LocalToCloud, is_quick_mode: true);
        Assert.Equal(1, counting.Batches);
    }

    /// <summary>
    /// Counts outermost batches: a Batch called inside another raises the depth from 1 to 2 and
    /// adds nothing to the count. The writes run directly, and the finally restores the depth even
    /// if they throw, so a later batch is still counted.
    /// </summary>
    sealed class BatchCountingStore : ForwardingStore
    {
        int depth;
        public int Batches;
        public override void Batch(Action writes)
        {
            if (depth++ == 0) Batches++;
            try { writes(); } finally { depth--; }
        }
    }
}
