using QuillMoor.Engine;
using QuillMoor.Tests.Progress;
using QuillMoor.Tests.Shell;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Services;

/// <summary>Linking and unlinking the study-time service from the settings dialog and through a link into the game.</summary>
[Collection(SingletonCollection.Name)]
public class StudyCastLinkTests : IAsyncLifetime
{
    ShellWorld world = null!;
    StudyCastStandIn service = null!;
    readonly RecordingUrlOpener urls = new();
    readonly DeepLinkInbox inbox = new();
    readonly List<string> uploaded = [];
    readonly HttpClient http = new();
    /// <summary>
    /// Read through a lambda at each query, so a test can still change it after setup.
    /// </summary>
    bool ready = true;

    public async Task InitializeAsync()
    {
        service = await StudyCastStandIn.StartAsync();
        world = new ShellWorld();
        StudyCastManager.Instance = world.Host.Scene.Add(new StudyCastManager(world.Settings, service.Endpoints(), world.Progress.Clock, http, urls,
            ConfirmDialogManager.Instance.OpenConfirmDialogWithMessage));
        // This upload delegate records the key and reports success at once, so linking needs no
        // real storage. Its third argument goes unused.
        DeepLinkManager.Instance = world.Host.Scene.Add(new DeepLinkManager(inbox, () => ready, (key, ok, _) =>
        {
            uploaded.Add(key);
            ok("IDs_STAGE/uid/study_cast_id.txt");
        }));
        world.Host.Step();
    }

    public async Task DisposeAsync()
    {
        world.Dispose();
        http.Dispose();
        await service.DisposeAsync();
    }

    ExtAppSyncDialog OpenDialog()
    {
        var dialog = world.Panels.AddDialog(new ExtAppSyncDialog());
        dialog.Open();
        world.Settle();
        return dialog;
    }

    void StepUntil(Func<bool> done)
    {
        for (var i = 0; i < 300 && !done(); i++)
        {
            world.Host.Step();
            Thread.Sleep(10);
        }
        Assert.True(done(), "not in time");
    }

    string Text(string key) => MenuStringManager.Instance.GetString(key);

    [Fact]
    public void Linking_opens_the_service_then_its_link_back_makes_the_game_linked()
    {
        var dialog = OpenDialog();
        Assert.Equal(Text("NOT_SYNCED"), dialog.StatusText);
        world.Click(dialog.ToggleSyncButton);
        world.Settle();
        Assert.Equal(Text("STUDYCAST_SYNC_CONFIRM"), world.Confirm.DialogMessage!.Text);
        world.Click(world.Confirm.YesButton);
        world.Settle();
        Assert.Equal(["https://studycast.example/link?app=quillmoor"], urls.Opened);
        Assert.Equal(Text("SYNCING"), dialog.StatusText);

        // The key mixes cases, a hyphen and an underscore, and must reach the upload unchanged.
        inbox.Deliver("quillmoor://?key=K3y-from_service");
        world.Host.StepSeconds(0.5f);

        Assert.Equal(["K3y-from_service"], uploaded);
        Assert.Equal(ExtAppSyncState.Synced, world.Settings.GetStudyCastSyncState());
        Assert.True(StudyCastManager.Instance!.IsReadyToSynchronize());
        Assert.Equal(Text("SYNC_SUCCEEDED"), world.Confirm.DialogMessage!.Text);
    }

    [Fact]
    public void A_key_that_arrives_before_the_game_is_ready_waits_about_ten_seconds_then_fails()
    {
        ready = false;
        inbox.Deliver("quillmoor://?key=abc");
        // Nothing is shown after 9 seconds; after 9 + 2 = 11 seconds the wait has ended in the
        // failure message, without an upload.
        world.Host.StepSeconds(9f);
        Assert.False(world.Confirm.ActiveSelf);
        world.Host.StepSeconds(2f);
        Assert.Empty(uploaded);
        Assert.Equal(Text("SYNC_FAILED"), world.Confirm.DialogMessage!.Text);
    }

    /// <summary>
    /// Each link departs from the accepted form in one way: a host part, an extra parameter, or a
    /// parameter that is not named key.
    /// </summary>
    [Theory]
    [InlineData("quillmoor://evil/?key=abc")]
    [InlineData("quillmoor://?key=abc&more=1")]
    [InlineData("quillmoor://?user=abc")]
    public void Links_that_are_not_ours_change_nothing(string url)
    {
        inbox.Deliver(url);
        world.Host.StepSeconds(0.5f);
        Assert.Empty(uploaded);
        Assert.Equal(ExtAppSyncState.NotSynced, world.Settings.GetStudyCastSyncState());
    }

    [Fact]
    public void Unlinking_calls_the_service_and_leaves_the_game_unlinked()
    {
        world.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
        StudyCastManager.Instance!.SetUserKey("abc");
        var dialog = OpenDialog();
        Assert.Equal(Text("SYNCED"), dialog.StatusText);
        world.Click(dialog.ToggleSyncButton);
        world.Settle();
        Assert.Equal(Text("STUDYCAST_UNSYNC_CONFIRM"), world.Confirm.DialogMessage!.Text);
        world.Click(world.Confirm.YesButton);
        StepUntil(() => service.Received.Count == 1 && dialog.StatusText == Text("NOT_SYNCED"));
        Assert.Equal(ExtAppSyncState.NotSynced, world.Settings.GetStudyCastSyncState());
    }

    [Fact]
    public void The_settings_row_follows_a_link_begun_and_an_unlink_ended_in_the_dialog()
    {
        // The dialog the game hangs on the settings row, not a separate one.
        var dialog = world.Panels.DialogLayer.FindChildOfType<ExtAppSyncDialog>()!;
        var row = world.Panels.SettingPanel.StudyCastSyncButton;
        dialog.Open();
        world.Settle();
        world.Click(dialog.ToggleSyncButton);
        world.Settle();
        world.Click(world.Confirm.YesButton);
        world.Settle();
        Assert.Equal((Text("SYNCING"), Text("SYNCING")), (dialog.StatusText, row.SyncStatusText));

        // The state and key are set directly, standing in for the link coming back, so the dialog
        // and the row are refreshed by hand before the unlink begins.
        world.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
        StudyCastManager.Instance!.SetUserKey("abc");
        dialog.UpdateAll();
        row.UpdateCurrentSyncStatusText();
        world.Click(dialog.ToggleSyncButton);
        world.Settle();
        world.Click(world.Confirm.YesButton);
        StepUntil(() => service.Received.Count == 1 && dialog.StatusText == Text("NOT_SYNCED"));
        Assert.Equal(Text("NOT_SYNCED"), row.SyncStatusText);
    }

    [Fact]
    public void Without_a_network_the_toggle_only_says_so()
    {
        var dialog = OpenDialog();
        // Replaced after the dialog has opened, which works because reachability is asked for when
        // the toggle is clicked.
        dialog.IsNetworkReachable = () => false;
        world.Click(dialog.ToggleSyncButton);
        world.Settle();
        Assert.Equal(Text("CHECK_NETWORK_CONNECTION"), world.Confirm.DialogMessage!.Text);
        Assert.Empty(urls.Opened);
        Assert.Equal(ExtAppSyncState.NotSynced, world.Settings.GetStudyCastSyncState());
    }
}
