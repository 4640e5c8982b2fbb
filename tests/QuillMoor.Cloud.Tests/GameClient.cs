using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// One device of the game: its own store and data folder, the settings store, and the cloud
/// managers in a headless scene, pointed at a server and trusting the test provider for sign-in.
/// Frames are stepped while the real network does its work.
/// </summary>
public sealed class GameClient : IDisposable
{
    static readonly KanjiGradeManager releaseGrades = new(ResourceLoader.Default, new ParamTable { IsReleaseMode = true });

    public readonly MemoryPreferencesStore Store;
    public readonly SettingManager Settings;
    public readonly HeadlessHost Host;
    public readonly CloudServices Cloud;
    public readonly FollowingBrowser Browser;
    readonly string folder;
    readonly bool ownsFolder;

    /// <param name="restartOf">A device whose store and data folder this start takes over, as a restart of the game would.</param>
    /// <param name="clock">The wall clock the cloud managers read; the system's unless a test moves time on.</param>
    public GameClient(string serverUrl, TestOpenIdProvider provider, GameClient? restartOf = null, IClock? clock = null)
    {
        Store = restartOf?.Store ?? new MemoryPreferencesStore();
        folder = restartOf?.folder ?? Directory.CreateTempSubdirectory("qm-device-").FullName;
        ownsFolder = restartOf == null;
        Settings = new SettingManager(Store, SystemClock.Instance, ResourceLoader.Default, new ParamTable(), Language.Jp);
        // Every letter of the six grades, as a released game carries them.
        Settings.GradeLetters = grade => releaseGrades.GetAllLettersInGrade(grade);
        Host = new HeadlessHost(360, 640);
        Browser = new FollowingBrowser(url => Cloud!.Apple!.TryHandleDeepLink(url));
        var settings = new CloudSettings
        {
            ApiKey = CloudServerProcess.ApiKey, ProjectId = CloudServerProcess.ProjectId, Bucket = CloudServerProcess.Bucket,
            GoogleClientId = TestOpenIdProvider.GoogleClient, GoogleAuthorizeEndpoint = provider.Issuer + "/authorize", GoogleTokenEndpoint = provider.Issuer + "/token",
            AppleClientId = TestOpenIdProvider.AppleClient, AppleAuthorizeEndpoint = provider.Issuer + "/authorize",
        }.WithServer(serverUrl);
        Cloud = CloudServices.AddTo(Host.Scene, Settings, settings, Browser, Path.Combine(folder, "cloud_account.json"), new ParamTable(), clock ?? SystemClock.Instance, "done");
        Cloud.Database.RefreshShownData = () => { };
        Cloud.Database.Writer!.RetryDelay = TimeSpan.FromMilliseconds(200);
    }

    public FirebaseAuthManager Auth => Cloud.Auth!;

    /// <summary>Steps frames (1/60 s each) until the condition holds; fails after the real-time limit.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 30) => StepUntil(condition, () => what, seconds);

    public void StepUntil(Func<bool> condition, Func<string> what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("Timed out waiting for " + what());
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps the given span of game time, letting the network answer meanwhile.</summary>
    public void StepSeconds(float seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void SignInAnonymously() => StepUntil(() => Auth.IsSignedIn(), "the anonymous sign-in");

    /// <summary>Signs in with Google through the browser flow; true when the success callback ran (after the data was reconciled).</summary>
    public bool SignInWithGoogle()
    {
        bool? result = null;
        Auth.OnSignInWithIdSucceededHandler = () => result = true;
        Auth.OnSignInWithIdFailedHandler = () => result = false;
        Auth.SignInWithGoogle();
        StepUntil(() => result != null, () => "the Google sign-in; the browser met: " + string.Join("; ", Browser.Failures));
        return result!.Value;
    }

    /// <summary>Waits until every cloud write, the change mark included, was acknowledged.</summary>
    public void SettleWrites()
    {
        StepUntil(() => !Cloud.Database.IsScheduled(FirebaseDatabaseManager.MARK_CALL) && Cloud.Database.Writer!.PendingCount == 0 && Cloud.Database.Writer.WhenIdle().IsCompleted,
            "the cloud writes and their change mark");
        StepSeconds(0.1f);
    }

    public void Dispose()
    {
        Host.Dispose();
        Cloud.Backend?.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
