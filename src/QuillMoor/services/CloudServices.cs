using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Services;

/// <summary>
/// The cloud managers put together and added to a scene: the database manager always (it answers
/// the bridge, logging missed writes when offline), the account, storage and start-up managers
/// only when a backend is configured.
/// </summary>
public sealed class CloudServices
{
    /// <summary>Set by --cloud URL: the project's own server, in place of the configured backend.</summary>
    public static string? ServerOverride { get; set; }

    /// <summary>Settings that replace the resource altogether (a test's own server and identity provider).</summary>
    public static CloudSettings? SettingsOverride { get; set; }

    public required MainThreadTasks Tasks { get; init; }
    public required FirebaseDatabaseManager Database { get; init; }
    public required FirebaseRemoteConfigManager RemoteConfig { get; init; }
    public required FirebaseManager Manager { get; init; }
    public CloudBackend? Backend { get; init; }
    public CloudUserSession? Session { get; init; }
    public FirebaseAuthManager? Auth { get; init; }
    public FirebaseStorageManager? Storage { get; init; }
    public AppleWebSignIn? Apple { get; init; }

    /// <summary>The settings to use: the resource, or the --cloud server.</summary>
    public static CloudSettings ResolveSettings(ResourceLoader resources)
    {
        if (SettingsOverride != null) return SettingsOverride;
        var settings = CloudSettings.Load(resources);
        return ServerOverride != null ? settings.WithServer(ServerOverride) : settings;
    }

    public static CloudServices AddTo(Scene scene, SettingManager settings, CloudSettings cloud, IUrlOpener browser, string accountFile,
        ParamTable param, IClock clock, string browserDonePage, HttpMessageHandler? transport = null)
    {
        var tasks = new MainThreadTasks();
        var database = new FirebaseDatabaseManager(settings.Store, clock, param, tasks) { Settings = settings };
        settings.PlayerPrefBridge.Cloud.Database = database;
        var remoteConfig = new FirebaseRemoteConfigManager(tasks, clock);
        CloudBackend? backend = null;
        CloudUserSession? session = null;
        FirebaseAuthManager? auth = null;
        FirebaseStorageManager? storage = null;
        AppleWebSignIn? apple = null;
        if (cloud.IsConfigured)
        {
            backend = new CloudBackend(cloud, transport);
            session = new CloudUserSession(backend, accountFile);
            session.Restore();
            database.Connect(backend, session, new CloudWriteQueue(backend, session));
            apple = new AppleWebSignIn(cloud, browser);
            auth = new FirebaseAuthManager(settings, param, tasks, database, session)
            {
                GoogleSignIn = new GoogleDesktopSignIn(cloud, browser, browserDonePage, transport),
                AppleSignIn = apple,
            };
            storage = new FirebaseStorageManager(session);
            scene.Add(auth);
            scene.Add(storage);
        }
        scene.Add(database);
        var manager = scene.Add(new FirebaseManager(backend, tasks, auth, remoteConfig, storage));

        FirebaseDatabaseManager.Instance = database;
        FirebaseRemoteConfigManager.Instance = remoteConfig;
        FirebaseManager.Instance = manager;
        FirebaseAuthManager.Instance = auth;
        FirebaseStorageManager.Instance = storage;
        return new CloudServices
        {
            Tasks = tasks, Database = database, RemoteConfig = remoteConfig, Manager = manager,
            Backend = backend, Session = session, Auth = auth, Storage = storage, Apple = apple,
        };
    }
}
