using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Starts the cloud backend: when one is configured, the account signs in, remote configuration
/// is fetched and storage is readied 0.2 s after the scene starts; without one the game plays
/// offline and says so once. Polls the worker tasks of every cloud manager once per frame, and
/// lets the remote configuration refresh while the game is in the foreground.
/// </summary>
public sealed class FirebaseManager : SceneObject
{
    const float INIT_POLL_SECONDS = 0.2f;
    const string INIT_CALL = "checkInitCompletion";

    public static FirebaseManager? Instance { get; set; }

    readonly CloudBackend? backend;
    readonly MainThreadTasks tasks;
    readonly FirebaseAuthManager? auth;
    readonly FirebaseRemoteConfigManager remoteConfig;
    readonly FirebaseStorageManager? storage;
    CloudBackend? handle;

    public FirebaseManager(CloudBackend? backend, MainThreadTasks tasks, FirebaseAuthManager? auth,
        FirebaseRemoteConfigManager remoteConfig, FirebaseStorageManager? storage) : base(nameof(FirebaseManager))
    {
        this.backend = backend;
        this.tasks = tasks;
        this.auth = auth;
        this.remoteConfig = remoteConfig;
        this.storage = storage;
    }

    /// <summary>Whether a backend is configured; without one the account buttons stay hidden.</summary>
    public bool IsFirebaseAvailable() => backend != null;

    protected override void OnCreate()
    {
        if (backend == null)
        {
            Log.Info("Could not resolve all Firebase dependencies: no cloud backend configured; playing offline");
            return;
        }
        handle = backend;
        Schedule(INIT_CALL, INIT_POLL_SECONDS, checkInitCompletion);
    }

    protected override void OnUpdate()
    {
        tasks.Poll();
        if (Scene?.IsPaused == false) remoteConfig.RefreshIfDue();
    }

    void checkInitCompletion()
    {
        if (handle == null)
        {
            Schedule(INIT_CALL, INIT_POLL_SECONDS, checkInitCompletion);
            return;
        }
        onFirebaseAppInit(handle);
    }

    void onFirebaseAppInit(CloudBackend started)
    {
        if (auth != null)
        {
            auth.FirebaseApp = started;
            auth.Init();
        }
        remoteConfig.Init(started);
        storage?.Init(started);
    }
}
