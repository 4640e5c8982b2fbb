/*
 * Tests the switch between two sets of stored values that share one preferences store: plain keys
 * on the device, and the cache of the cloud under the CCP_ prefix. PlayerPrefBridge looks at the
 * sign-in flag and the forced mode when it is called, and sends reads, writes and deletes to one
 * set or the other. The migrate calls copy a key between device, cache and cloud in a given
 * direction. The fake cloud keeps Snapshot for incoming values and Written and Deleted for
 * outgoing ones, so both sides can be checked separately.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Tests.Progress;

[Collection(SingletonCollection.Name)]
public class PlayerPrefBridgeTests
{
    readonly MemoryPreferencesStore store = new();
    readonly MemoryCloudDatabase cloud = new();
    readonly ParamTable param = new();
    readonly PlayerPrefBridge bridge;

    /// <summary>
    /// The cache gets the same store as the bridge, which lets the tests see its entries as CCP_
    /// keys. The bridge is built before any test signs in or forces cloud mode, so the mode must
    /// not be fixed at construction.
    /// </summary>
    public PlayerPrefBridgeTests() => bridge = new PlayerPrefBridge(store, new CloudCache(store, cloud), param);

    void signIn() => store.SetInt("SIGN_IN_W_ID", 1);

    [Fact]
    public void Local_mode_reads_and_writes_the_plain_keys_and_never_the_cloud()
    {
        bridge.SetInt("K", 3);
        bridge.SetString("T", "x");
        Assert.Equal(3, store.GetInt("K"));
        Assert.Equal("x", bridge.GetString("T"));
        bridge.DeleteKey("K");
        Assert.False(bridge.HasKey("K"));
        Assert.Empty(cloud.Written);
        Assert.Empty(cloud.Deleted);
        Assert.Empty(store.KeysWithPrefix("CCP_"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]   // flags count only when equal to 1
    [InlineData(1, true)]
    public void Only_an_account_sign_in_switches_to_the_cloud(int signInFlag, bool cloudMode)
    {
        store.SetInt("SIGN_IN_W_ID", signInFlag);
        bridge.SetInt("K", 3);
        Assert.Equal(cloudMode, store.HasKey("CCP_K"));
        Assert.Equal(!cloudMode, store.HasKey("K"));
    }

    [Fact]
    public void Forced_cloud_mode_uses_the_cache_without_sign_in()
    {
        param.IsForceUseCloudStorageMode = true;
        bridge.SetString("T", "v");
        Assert.Equal("v", store.GetString("CCP_T"));
        Assert.Equal("v", cloud.Written["T"]);
    }

    [Fact]
    public void Signed_in_a_key_never_written_and_not_in_the_snapshot_is_absent()
    {
        signIn();
        Assert.False(bridge.HasKey("K"));
        Assert.Equal(0, bridge.GetInt("K"));
        Assert.Equal("", bridge.GetString("K"));
    }

    /// <summary>
    /// HasKey also looks in the snapshot, while GetInt reads just the cache. Until a download has
    /// filled the cache, a present key can therefore read as 0, and HasKey alone does not promise a
    /// usable value.
    /// </summary>
    [Fact]
    public void Signed_in_a_snapshot_key_exists_before_its_value_reaches_the_cache()
    {
        signIn();
        cloud.Snapshot["K"] = 7;
        Assert.True(bridge.HasKey("K"));
        Assert.Equal(0, bridge.GetInt("K"));
    }

    [Fact]
    public void Signed_in_a_write_is_readable_at_once_and_leaves_the_plain_key_alone()
    {
        store.SetInt("K", 1);
        signIn();
        bridge.SetInt("K", 3);
        Assert.Equal(3, bridge.GetInt("K"));
        Assert.Equal(1, store.GetInt("K"));
        Assert.Equal(3, cloud.Written["K"]);
        bridge.DeleteKey("K");
        Assert.False(store.HasKey("CCP_K"));
        Assert.Contains("K", cloud.Deleted);
        Assert.Equal(1, store.GetInt("K"));
    }

    /// <summary>
    /// Signing in hides the plain values without replacing them. STARS is 2 on the device and 5 in
    /// the cache, so dropping the cache and clearing the flag brings back 2. NAME was written while
    /// signed in and disappears with the cache.
    /// </summary>
    [Fact]
    public void After_sign_out_the_values_from_before_sign_in_come_back()
    {
        store.SetInt("STARS", 2);
        signIn();
        bridge.SetInt("STARS", 5);
        bridge.SetString("NAME", "Ken");
        bridge.MigrateInt(MigrateType.LocalCacheToTrash, "STARS");
        bridge.MigrateString(MigrateType.LocalCacheToTrash, "NAME");
        store.SetInt("SIGN_IN_W_ID", 0);
        Assert.Equal(2, bridge.GetInt("STARS"));
        Assert.False(bridge.HasKey("NAME"));
        Assert.Empty(store.KeysWithPrefix("CCP_"));
    }

    /// <summary>
    /// GONE exists in the cache but not under its plain key. A normal upload treats that as a
    /// deletion and removes it from both cloud and cache; quick mode leaves both alone. The mode is
    /// state on the bridge and must be set before the migrate call.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Upload_of_a_key_missing_locally_deletes_the_cloud_value_except_in_quick_mode(bool quick, bool deleted)
    {
        store.SetInt("CCP_GONE", 4);
        bridge.SetQuickMode(quick);
        bridge.MigrateInt(MigrateType.LocalToCloud, "GONE");
        Assert.Equal(deleted, cloud.Deleted.Contains("GONE"));
        Assert.Equal(!deleted, store.HasKey("CCP_GONE"));
    }

    [Theory]
    [InlineData(9, "書")]
    [InlineData(0, "")]     // a stored zero or empty text is a value, not a missing key
    public void Upload_copies_local_values_to_the_cache_and_the_database(int number, string text)
    {
        store.SetInt("I", number);
        store.SetString("S", text);
        bridge.MigrateInt(MigrateType.LocalToCloud, "I");
        bridge.MigrateString(MigrateType.LocalToCloud, "S");
        // Presence is checked by kind first, because a missing key also reads as 0 or empty text
        // and would satisfy the comparisons below in the second row.
        Assert.True(store.HasInt("CCP_I") && store.HasString("CCP_S"));
        Assert.Equal(number, store.GetInt("CCP_I"));
        Assert.Equal(text, store.GetString("CCP_S"));
        Assert.Equal(number, cloud.Written["I"]);
        Assert.Equal(text, cloud.Written["S"]);
        Assert.Empty(cloud.Deleted);
    }

    /// <summary>
    /// The prefix selects the target: plain keys for CloudToLocal, cache keys for
    /// CloudToLocalCache. OLD is in the target but not in the snapshot, so the download removes it.
    /// A 64-bit 12 must arrive as a stored integer.
    /// </summary>
    [Theory]
    [InlineData(MigrateType.CloudToLocal, "")]
    [InlineData(MigrateType.CloudToLocalCache, "CCP_")]
    public void Download_copies_snapshot_values_and_removes_keys_the_snapshot_lacks(MigrateType dir, string prefix)
    {
        cloud.Snapshot["I"] = 12L;   // the database delivers numbers as 64-bit
        cloud.Snapshot["S"] = "Yui";
        store.SetInt(prefix + "OLD", 3);
        bridge.MigrateInt(dir, "I");
        bridge.MigrateString(dir, "S");
        bridge.MigrateInt(dir, "OLD");
        Assert.Equal(12, store.GetInt(prefix + "I"));
        Assert.Equal("Yui", store.GetString(prefix + "S"));
        Assert.False(store.HasKey(prefix + "OLD"));
        Assert.Empty(cloud.Written);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_absent_is_logged_and_is_not_uploaded()
    {
        using var log = new LogCapture();
        store.SetString("STARS", "five");
        store.SetInt("NAME", 3);
        Assert.Equal(0, bridge.GetInt("STARS"));
        Assert.Equal("", bridge.GetString("NAME"));
        // Counted before the migrate calls, so the two messages belong to the two reads above.
        Assert.Equal(2, log.Count("where an integer is expected") + log.Count("where a text is expected"));

        // A value of the wrong kind must not pass for a missing key here, or the upload would
        // delete the cloud's copy. It is skipped in both senses, and the local value stays as it
        // was.
        bridge.MigrateInt(MigrateType.LocalToCloud, "STARS");
        bridge.MigrateString(MigrateType.LocalToCloud, "NAME");
        Assert.Empty(cloud.Written);
        Assert.Empty(cloud.Deleted);
        Assert.Equal("five", store.GetString("STARS"));
        Assert.Equal(3, store.GetInt("NAME"));
    }

    /// <summary>
    /// A direction outside the enum falls through without an exception, and device, cache and cloud
    /// keep what they had.
    /// </summary>
    [Fact]
    public void An_unknown_direction_does_nothing()
    {
        store.SetInt("K", 1);
        store.SetInt("CCP_K", 2);
        bridge.MigrateInt((MigrateType)9, "K");
        Assert.Equal(1, store.GetInt("K"));
        Assert.Equal(2, store.GetInt("CCP_K"));
        Assert.Empty(cloud.Written);
    }
}
