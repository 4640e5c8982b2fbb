using QuillMoor.Engine;

namespace QuillMoor.Progress;

/// <summary>
/// Routes every synced read and write either to the plain local key or, for a player signed in
/// with an account, to the cloud cache and database; and carries single keys between the copies.
/// The mode is decided afresh on every call, so a sign-in or sign-out takes effect at once.
/// </summary>
public sealed class PlayerPrefBridge(IPreferencesStore store, CloudCache cloud, ParamTable param)
{
    public const string SIGN_IN_W_ID_KEY = "SIGN_IN_W_ID";
    /// <summary>Longest text carried to the cloud copy: every synced text (settings, names, courses) is far shorter, and a huge one would slow each sync.</summary>
    public const int MaxSyncedTextLength = 1024;

    bool isQuickMode;

    public CloudCache Cloud => cloud;

    bool shouldUseCloudStorage() => param.IsForceUseCloudStorageMode || store.GetInt(SIGN_IN_W_ID_KEY) == 1;

    public bool HasKey(string key) => shouldUseCloudStorage() ? cloud.CloudHasKey(key) : store.HasKey(key);

    public int GetInt(string key)
    {
        if (!shouldUseCloudStorage()) return readInt(key);
        return readInt(CloudCache.CacheKey(key));
    }

    public string GetString(string key)
    {
        if (!shouldUseCloudStorage()) return readString(key);
        return readString(CloudCache.CacheKey(key));
    }

    public void SetInt(string key, int value)
    {
        if (shouldUseCloudStorage()) cloud.CloudSetInt(key, value);
        else store.SetInt(key, value);
    }

    /// <summary>A read, change and write of a counter as one step of the store, so that no concurrent addition is lost.</summary>
    public int UpdateInt(string key, Func<int, int> change) =>
        shouldUseCloudStorage() ? cloud.CloudUpdateInt(key, change) : store.UpdateInt(key, change);

    public void SetString(string key, string value)
    {
        if (shouldUseCloudStorage()) cloud.CloudSetString(key, value);
        else store.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        if (shouldUseCloudStorage()) cloud.CloudDeleteKey(key);
        else store.DeleteKey(key);
    }

    public void SetQuickMode(bool is_quick_mode) => isQuickMode = is_quick_mode;

    public void MigrateInt(MigrateType dir, string key) => migrate(dir, key, isText: false);
    public void MigrateString(MigrateType dir, string key) => migrate(dir, key, isText: true);

    void migrate(MigrateType dir, string key, bool isText)
    {
        switch (dir)
        {
            case MigrateType.CloudToLocal:
                copyFromSnapshot(key, key, isText);
                break;
            case MigrateType.CloudToLocalCache:
                copyFromSnapshot(key, CloudCache.CacheKey(key), isText);
                break;
            case MigrateType.LocalCacheToTrash:
                store.DeleteKey(CloudCache.CacheKey(key));
                break;
            case MigrateType.LocalToCloud:
                upload(key, isText);
                break;
        }
    }

    /// <summary>The snapshot's value, or no key at all when the snapshot lacks it.</summary>
    void copyFromSnapshot(string key, string target, bool isText)
    {
        var db = cloud.Database;
        if (!db.DoesSnapshotValueExist(key)) store.DeleteKey(target);
        else if (isText && db.GetSnapshotStringValue(key) is { Length: > MaxSyncedTextLength } huge)
            Log.Error($"Cloud value {key} holds {huge.Length} characters, more than {MaxSyncedTextLength}; it is not carried to this device");
        else if (isText) store.SetString(target, db.GetSnapshotStringValue(key));
        else store.SetInt(target, db.GetSnapshotIntValue(key));
    }

    /// <summary>
    /// The local value goes to the cache and the database; a key missing locally is deleted there
    /// too, except in quick mode. A local value of the other kind is logged and carried nowhere.
    /// </summary>
    void upload(string key, bool isText)
    {
        // Reads are the cost of a large upload: a non-zero value takes one, a missing key two; only a
        // stored 0 or "" needs its kind asked as well.
        bool exists;
        if (isText)
        {
            var text = store.GetString(key);
            if (text.Length > MaxSyncedTextLength)
            {
                Log.Error($"Preference {key} holds {text.Length} characters, more than {MaxSyncedTextLength}; it is not carried to the cloud copy");
                return;
            }
            exists = text.Length > 0 || store.HasKey(key);
            if (exists && (text.Length > 0 || store.HasString(key)))
            {
                cloud.CloudSetString(key, text);
                return;
            }
        }
        else
        {
            var value = store.GetInt(key);
            exists = value != 0 || store.HasKey(key);
            if (exists && (value != 0 || store.HasInt(key)))
            {
                cloud.CloudSetInt(key, value);
                return;
            }
        }
        if (exists) logWrongKind(key, isText ? "a text" : "an integer", isText ? "an integer" : "a text");
        else if (!isQuickMode) cloud.CloudDeleteKey(key);
    }

    // A value of the other kind reads as absent; it is logged and left where it is, never overwritten here.
    int readInt(string storeKey)
    {
        var value = store.GetInt(storeKey);
        if (value == 0 && store.HasString(storeKey)) logWrongKind(storeKey, "an integer", "a text");
        return value;
    }

    string readString(string storeKey)
    {
        var value = store.GetString(storeKey);
        if (value.Length == 0 && store.HasInt(storeKey)) logWrongKind(storeKey, "a text", "an integer");
        return value;
    }

    static void logWrongKind(string key, string expected, string found) =>
        Log.Error($"Preference {key} holds {found} where {expected} is expected; read as absent and left unchanged");
}
