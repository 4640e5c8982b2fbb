using System.Globalization;
using System.Text.Json.Nodes;
using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

/// <summary>
/// The game's side of the cloud database: the bridge's cache writes are carried to
/// users/&lt;uid&gt;/KEY behind the game's back, every burst of writes is marked with one
/// sync/date stamp a second after its last write, and at sign-in the stamp decides whether the
/// cloud copy is downloaded, the local data uploaded, or nothing done. Reads of the network
/// complete on worker tasks that the frame polls.
/// </summary>
public sealed class FirebaseDatabaseManager : SceneObject, ICloudDatabase
{
    public const string USERS_DIR_NAME = "users";
    public const string SYNC_DIR_NAME = "sync";
    public const string SYNC_VAR_NAME = "date";
    public const string DIRTY_FLAG_DATE_KEY = "DDFK";
    public const float DIRTY_FLAG_ASSERTION_DELAY = 1.0f;
    /// <summary>Device key: 1 while the cache holds writes the backend has not acknowledged, across runs.</summary>
    public const string WRITES_PENDING_KEY = "CLOUD_WRITES_PENDING";
    const string DATE_FORMAT = "yyyy_MM_dd_HH_mm_ss";
    internal const string MARK_CALL = "assertDirtyFlag";

    public static FirebaseDatabaseManager? Instance { get; set; }

    readonly IPreferencesStore store;
    readonly IClock clock;
    readonly ParamTable param;
    readonly MainThreadTasks tasks;
    CloudBackend? backend;
    CloudUserSession? session;
    CloudWriteQueue? writer;
    bool writesPending;

    JsonNode? userDataFlagSnapshot;
    JsonObject? userDataSnapshot;
    public Action? OnUsersDataSyncFinishedHandler;

    /// <summary>The settings store whose migrations rebuild the cache and upload the local data.</summary>
    public SettingManager? Settings { get; set; }

    /// <summary>After a download: everything that shows stored data follows it.</summary>
    public Action RefreshShownData { get; set; } = () => MenuStringManager.Instance.UpdateAllMenuStrings();

    public FirebaseDatabaseManager(IPreferencesStore store, IClock clock, ParamTable param, MainThreadTasks tasks) : base(nameof(FirebaseDatabaseManager))
    {
        this.store = store;
        this.clock = clock;
        this.param = param;
        this.tasks = tasks;
    }

    public void Connect(CloudBackend backend, CloudUserSession session, CloudWriteQueue writer)
    {
        this.backend = backend;
        this.session = session;
        this.writer = writer;
        writesPending = store.GetInt(WRITES_PENDING_KEY) == 1;
    }

    public CloudWriteQueue? Writer => writer;

    string? signedInUid => session?.User?.Uid;

    protected override void OnUpdate()
    {
        if (writer == null) return;
        // A stamp counts locally once the backend has it, so a stamp that never arrived cannot
        // make this copy look current to the next sync check.
        while (writer.AcknowledgedMarks.TryDequeue(out var mark))
        {
            if (!param.IsForceUseCloudStorageMode && store.GetInt(PlayerPrefBridge.SIGN_IN_W_ID_KEY) != 1) continue;
            store.SetString(DIRTY_FLAG_DATE_KEY, mark);
            // Writes go in order, so an acknowledged mark covers every write before it.
            if (writer.PendingCount == 0 && !IsScheduled(MARK_CALL)) setWritesPending(false);
        }
    }

    void setWritesPending(bool pending)
    {
        if (writesPending == pending) return;
        writesPending = pending;
        store.SetInt(WRITES_PENDING_KEY, pending ? 1 : 0);
    }

    // Writes behind the cache.

    public void WriteInt(string key, int value) => write(key, JsonValue.Create(value), "CloudSetInt", value.ToString(CultureInfo.InvariantCulture));
    public void WriteString(string key, string value) => write(key, JsonValue.Create(value), "CloudSetString", value);
    public void Delete(string key) => write(key, null, "CloudDeleteKey", "");

    void write(string key, JsonNode? value, string operation, string shown)
    {
        var uid = signedInUid;
        if (uid == null || writer == null)
        {
            Log.Error($"{operation} not ready for key:{key}, {shown}");
            return;
        }
        setWritesPending(true);
        writer.Write(uid, key, value);
        markDirty();
    }

    /// <summary>Removes the whole users/&lt;uid&gt; node.</summary>
    public void CloudDeleteAll()
    {
        var uid = signedInUid;
        if (uid == null || writer == null)
        {
            Log.Error("CloudDeleteAll not ready");
            return;
        }
        CancelScheduled(MARK_CALL);
        writer.DeleteAll(uid);
    }

    void markDirty()
    {
        CancelScheduled(MARK_CALL);
        Schedule(MARK_CALL, DIRTY_FLAG_ASSERTION_DELAY, assertDirtyFlag);
    }

    void assertDirtyFlag()
    {
        var uid = signedInUid;
        if (uid == null || writer == null) return;
        writer.Write(uid, CloudWriteQueue.MARK_PATH, JsonValue.Create(clock.Now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture)));
    }

    public void ClearLocalDirtyFlag()
    {
        CancelScheduled(MARK_CALL);
        store.SetString(DIRTY_FLAG_DATE_KEY, "");
        setWritesPending(false);
    }

    // The last downloaded copy.

    public bool DoesSnapshotValueExist(string key) => userDataSnapshot?.ContainsKey(key) == true;

    public int GetSnapshotIntValue(string key)
    {
        if (userDataSnapshot?[key] is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d)) return (int)d;
            if (v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
            if (v.TryGetValue<bool>(out var b)) return b ? 1 : 0;
        }
        Log.Error("int value does not exist:" + key);
        return 0;
    }

    public string GetSnapshotStringValue(string key)
    {
        if (userDataSnapshot?[key] is JsonValue v) return v.TryGetValue<string>(out var s) ? s : v.ToJsonString();
        Log.Error("string value does not exist:" + key);
        return "";
    }

    // Sync check and download.

    public void StartUserDataSync(Action? on_sync_finished_handler)
    {
        OnUsersDataSyncFinishedHandler = on_sync_finished_handler;
        checkUserDataUpdatedFlag();
    }

    internal void checkUserDataUpdatedFlag()
    {
        if (backend == null || session == null) return;
        tasks.Run(async () =>
        {
            var (user, idToken) = await session.Fresh();
            return await backend.DbGet($"{USERS_DIR_NAME}/{user.Uid}/{SYNC_DIR_NAME}", idToken);
        }, onSyncFlagRead);
    }

    void onSyncFlagRead(Task<JsonNode?> read)
    {
        if (read.IsFaulted || read.IsCanceled)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to register task(02) with {0}", failure(read)));
            return;
        }
        if (read.Result == null)
        {
            Log.Info("User data updated flag does not exist yet. Uploading local data..");
            Settings?.MigrateSettings(MigrateType.LocalToCloud, true);
            OnUsersDataSyncFinishedHandler?.Invoke();
            return;
        }
        userDataFlagSnapshot = read.Result;
        var cloudDate = flagDate();
        var localDate = store.GetString(DIRTY_FLAG_DATE_KEY);
        Log.Info("User data updated flag loaded. dirty_flag_date_str:" + cloudDate + ", last_saved_date_str:" + localDate);
        if (localDate.Length == 0)
        {
            Log.Info("Downloading user data(2) ..");
            download();
        }
        else if (!isSameInstant(cloudDate, localDate))
        {
            Log.Info("Downloading user data .." + cloudDate);
            download();
        }
        else if (writesPending)
        {
            resendCache();
        }
    }

    /// <summary>
    /// The cloud is as this device last saw it, but changes made here never reached it (the game
    /// ended while the backend was away): the whole cache goes up again.
    /// </summary>
    void resendCache()
    {
        var uid = signedInUid;
        if (uid == null || writer == null) return;
        var keys = store.KeysWithPrefix(CloudCache.CLOUD_CASH_PREFIX);
        Log.Info($"Sending the {keys.Count} cached keys that the cloud may lack..");
        foreach (var cacheKey in keys)
        {
            var key = cacheKey[CloudCache.CLOUD_CASH_PREFIX.Length..];
            if (store.HasInt(cacheKey)) writer.Write(uid, key, JsonValue.Create(store.GetInt(cacheKey)));
            else writer.Write(uid, key, JsonValue.Create(store.GetString(cacheKey)));
        }
        markDirty();
    }

    // A sync node that is no object (a bad answer) has no date, so the copy is downloaded and checked.
    string flagDate() => userDataFlagSnapshot is JsonObject o && o[SYNC_VAR_NAME] is JsonValue v ? (v.TryGetValue<string>(out var s) ? s : v.ToJsonString()) : "";

    internal static bool isSameInstant(string a, string b)
    {
        static int[]? parts(string date)
        {
            var p = date.Split('_');
            if (p.Length != 6) return null;
            var values = new int[6];
            for (var i = 0; i < 6; i++)
                if (!int.TryParse(p[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i])) return null;
            return values;
        }
        var (x, y) = (parts(a), parts(b));
        return x != null && y != null && x.SequenceEqual(y);
    }

    void download()
    {
        if (backend == null || session == null) return;
        tasks.Run(async () =>
        {
            var (user, idToken) = await session.Fresh();
            return await backend.DbGet($"{USERS_DIR_NAME}/{user.Uid}", idToken);
        }, onUserDataRead);
    }

    void onUserDataRead(Task<JsonNode?> read)
    {
        if (read.IsFaulted || read.IsCanceled)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to register task with {0}", failure(read)));
            return;
        }
        if (read.Result is not JsonObject tree)
        {
            Log.Error("Data not found");
            return;
        }
        Log.Info("User data snapshot obtained.");
        userDataSnapshot = tree;
        Settings?.MigrateSettings(MigrateType.CloudToLocalCache, false);
        store.SetString(DIRTY_FLAG_DATE_KEY, flagDate());
        RefreshShownData();
        OnUsersDataSyncFinishedHandler?.Invoke();
    }

    static string failure(Task task) => task.Exception?.InnerException?.Message ?? "cancelled";
}
