using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// The local mirror of the account's cloud data: every synced key K is kept under "CCP_" + K in the
/// device store, written before the database write is started, so a read after a write always sees
/// it. Reads never wait for the network.
/// </summary>
public sealed class CloudCache(IPreferencesStore store, ICloudDatabase database)
{
    public const string CLOUD_CASH_PREFIX = "CCP_";

    public ICloudDatabase Database { get; set; } = database;

    public static string CacheKey(string key) => CLOUD_CASH_PREFIX + key;

    public bool CloudHasKey(string key) => store.HasKey(CacheKey(key)) || Database.DoesSnapshotValueExist(key);
    public int CloudGetInt(string key) => store.GetInt(CacheKey(key));
    public string CloudGetString(string key) => store.GetString(CacheKey(key));

    public void CloudSetInt(string key, int value)
    {
        store.SetInt(CacheKey(key), value);
        Database.WriteInt(key, value);
    }

    /// <summary>The cached value is changed atomically in the device store; the database gets the result.</summary>
    public int CloudUpdateInt(string key, Func<int, int> change)
    {
        var value = store.UpdateInt(CacheKey(key), change);
        Database.WriteInt(key, value);
        return value;
    }

    public void CloudSetString(string key, string value)
    {
        store.SetString(CacheKey(key), value);
        Database.WriteString(key, value);
    }

    public void CloudDeleteKey(string key)
    {
        store.DeleteKey(CacheKey(key));
        Database.Delete(key);
    }
}
