using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Tests.Services;

[Collection(SingletonCollection.Name)]
public class StudyCastManagerTests : IAsyncLifetime
{
    readonly ProgressTestWorld world = new();
    readonly RecordingUrlOpener urls = new();
    readonly List<string> messages = [];
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly Scene scene = new();
    StudyCastStandIn service = null!;

    public async Task InitializeAsync() => service = await StudyCastStandIn.StartAsync();

    public async Task DisposeAsync()
    {
        http.Dispose();
        await service.DisposeAsync();
    }

    StudyCastManager Manager(StudyCastEndpoints? endpoints = null)
    {
        var manager = scene.Add(new StudyCastManager(world.Settings, endpoints ?? service.Endpoints(), world.Clock, http, urls, messages.Add));
        return manager;
    }

    /// <summary>
    /// The Synced state is stored before the manager is made and survives its construction, unlike
    /// Syncing. The key is then set on the manager itself, since the state without a key does not
    /// count as linked.
    /// </summary>
    StudyCastManager Linked(StudyCastEndpoints? endpoints = null)
    {
        world.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
        var manager = Manager(endpoints);
        manager.SetUserKey("abc");
        return manager;
    }

    // Frames go by until the exchanges in flight have been answered and handled.
    void StepUntil(Func<bool> done)
    {
        // At most 500 rounds of 10 ms, so an answer has at least five seconds before the test
        // fails.
        for (var i = 0; i < 500 && !done(); i++)
        {
            scene.Step(1f / 60f);
            Thread.Sleep(10);
        }
        Assert.True(done(), "no answer in time");
    }

    [Fact]
    public void Time_in_the_background_is_not_counted_and_the_report_carries_the_rest()
    {
        var manager = Linked();
        manager.StartRecordingIfSynched();
        // 30.9 and 15.5 seconds in the foreground must be reported as 45, although they add up to
        // 46.4: each stretch is cut to whole seconds first, 30 + 15. The ten minutes between pause
        // and resume leave no trace.
        world.Clock.Advance(TimeSpan.FromSeconds(30.9));
        manager.OnApplicationPause(true);
        world.Clock.Advance(TimeSpan.FromMinutes(10));
        manager.OnApplicationPause(false);
        world.Clock.Advance(TimeSpan.FromSeconds(15.5));
        manager.StopRecordingAndSendResultIfSynced();

        StepUntil(() => service.Received.Count == 1);
        var (path, body) = service.Received[0];
        Assert.Equal("/api/v1/studyCasts/timeAdd", path);
        Assert.Equal(("japanese", 45, "abc"), (body.GetProperty("category").GetString(), body.GetProperty("time").GetInt32(), body.GetProperty("userKey").GetString()));
        Assert.False(manager.IsRecording);
        Assert.Equal(0, manager.RecordedSeconds);
    }

    [Fact]
    public void Nothing_is_recorded_or_sent_unless_linked_with_a_key()
    {
        // The state says linked but no key is set, and that alone must keep the recording from
        // starting.
        world.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
        var manager = Manager();
        manager.StartRecordingIfSynched();
        Assert.False(manager.IsRecording);
        manager.StopRecordingAndSendResultIfSynced();
        scene.Step(1f / 60f);
        Assert.Empty(service.Received);
    }

    [Fact]
    public void A_failed_report_is_shown_with_the_services_code_and_its_time_is_not_sent_again()
    {
        var manager = Linked();
        service.FailWithCode = 17;
        manager.StartRecordingIfSynched();
        world.Clock.Advance(TimeSpan.FromSeconds(20));
        manager.StopRecordingAndSendResultIfSynced();
        StepUntil(() => messages.Count == 1);
        Assert.Equal([MenuStringManager.Instance.GetString("STUDY_TIME_SEND_FAILED") + MenuStringManager.Instance.GetString("ERROR_CODE") + "17"], messages);
        // The recorded time is dropped even though the report failed, so a later report cannot
        // contain these 20 seconds.
        Assert.Equal(0, manager.RecordedSeconds);
    }

    /// <summary>
    /// The code shown depends on the kind of failure: the service's own code where its error body
    /// has one (42), 253 for an empty body, and none for an HTML page.
    /// </summary>
    [Theory]
    [InlineData(null, false, null, "UNSYNC_SUCCEEDED", "")]
    [InlineData(42, false, null, "UNSYNC_FAILED", "42")]
    [InlineData(null, true, null, "UNSYNC_FAILED", "253")]
    // A page that is no answer of the service has no code to show.
    [InlineData(null, false, "<html>Bad gateway</html>", "UNSYNC_FAILED", "")]
    public void Unlinking_always_ends_unlinked_and_says_how_it_went(int? failCode, bool failWithoutBody, string? failWithPage, string messageKey, string code)
    {
        var manager = Linked();
        service.FailWithCode = failCode;
        service.FailWithoutBody = failWithoutBody;
        service.FailWithPage = failWithPage;
        var finished = false;
        manager.StopSynchronization(() => finished = true);
        StepUntil(() => finished);

        // The game ends unlinked even when the service refused, so a failing service cannot hold a
        // player in the linked state.
        Assert.Equal(ExtAppSyncState.NotSynced, world.Settings.GetStudyCastSyncState());
        var menu = MenuStringManager.Instance;
        Assert.Equal([menu.GetString(messageKey) + (code.Length > 0 ? menu.GetString("ERROR_CODE") + code : "")], messages);
        // Exactly one request arrives in each case; a failed unlink is not tried again.
        var (path, body) = Assert.Single(service.Received);
        Assert.Equal("/api/v1/studyCasts/synchronize", path);
        Assert.Equal("abc", body.GetProperty("userKey").GetString());
    }

    [Fact]
    public void An_unreachable_service_and_a_refused_key_give_their_codes()
    {
        var offline = service.Endpoints();
        // Port 1 on the local machine stands for a service that cannot be reached, which gives 253
        // as an empty error body does.
        offline.SyncApiUrl = "http://127.0.0.1:1/api/v1/studyCasts/synchronize";
        var codes = new List<string>();
        var manager = Linked(offline);
        manager.requestAsync(offline.SyncApiUrl, "{}", HttpMethod.Patch, null, codes.Add, null);
        var wrongKey = Linked(service.Endpoints("wrong"));
        wrongKey.requestAsync(service.Endpoints().SyncApiUrl, "{\"userKey\":\"abc\"}", HttpMethod.Patch, null, codes.Add, null);
        StepUntil(() => codes.Count == 2);
        // The two answers may come in either order, so the codes are sorted before comparing.
        Assert.Equal(["253", "401"], codes.Order());
    }

    [Fact]
    public void Linking_opens_the_services_page_and_an_interrupted_link_does_not_survive_a_restart()
    {
        Manager().StartSynchronization();
        Assert.Equal(["https://studycast.example/link?app=quillmoor"], urls.Opened);
        Assert.Equal(ExtAppSyncState.Syncing, world.Settings.GetStudyCastSyncState());

        // A second manager over the same settings plays the restart: constructing it turns a
        // leftover Syncing back into NotSynced.
        Manager();
        Assert.Equal(ExtAppSyncState.NotSynced, world.Settings.GetStudyCastSyncState());
    }
}
