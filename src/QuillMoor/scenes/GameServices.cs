/*
 * Add builds the game scene's notification, study-link, deep-link and review managers, publishes
 * each through a static Instance, and then connects them to panels and dialogs. The managers come
 * first because the later wiring reads those Instances. Two triggers drive the result afterwards:
 * a change of sync state refreshes both the dialog and the settings row, and a pause or resume of
 * the application is passed on to the managers.
 */
using QuillMoor.Engine;
using QuillMoor.Home;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Scenes;

/// <summary>
/// The engagement services of the game scene: reminders, the study-time link, links into the
/// game and review prompts, wired to the panels and to the game going to the background.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// One client is shared for the life of the process, so connections are reused; a request that
    /// takes longer than 20 seconds is cancelled.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public static void Add(SceneObject root, PanelManager panels, IClock clock)
    {
        var settings = SettingManager.Instance;
        var resources = ResourceLoader.Default;
        NotificationManager.Instance = new NotificationManager(settings, PlatformServices.Notifications, clock,
            grade => settings.FixedCourses(grade),
            (grade, index) =>
            {
                // Assigned before GoToMainPanel is called, so the course to open is already in
                // place however soon the handler runs.
                panels.OnWentBackToMainPanelHandler = () => panels.MainPanel.OpenCourse(grade, index);
                panels.GoToMainPanel();
            });
        StudyCastManager.Instance = root.AddChild(new StudyCastManager(settings, StudyCastSettings.Load(resources).For(ParamTable.Instance.IsReleaseMode),
            clock, http, PlatformServices.Urls, message => ConfirmDialogManager.Instance.OpenConfirmDialogWithMessage(message)));
        // The second argument is a check evaluated on each call, not once here: it is true only
        // after the main panel's startup and with a signed-in user. A missing auth manager gives
        // null, which compares as false.
        DeepLinkManager.Instance = root.AddChild(new DeepLinkManager(PlatformServices.DeepLinks,
            () => panels.MainPanel.IsStartupFinished && FirebaseAuthManager.Instance?.IsSignedIn() == true,
            (key, ok, fail) =>
            {
                if (FirebaseStorageManager.Instance is { } storage) storage.UploadStudyCastUserKey(key, ok, fail);
                else fail("No cloud storage");
            }));
        var pages = resources.LoadJson<WebPageTable>(WebPageTable.RESOURCE, options: Json.TextsNeverNull) ?? new WebPageTable();
        ReviewRequestManager.Instance = root.AddChild(new ReviewRequestManager(settings, PlatformServices.Urls,
            pages.StorePage, panels.AddDialog(new MyRateDialog())));
        // The local pins this instance for the lambda below, which would otherwise look up the
        // static again on each call.
        var studyCast = StudyCastManager.Instance;
        SettingPanel.IsStudyCastConfigured = () => studyCast.IsConfigured;
        var syncDialog = panels.AddDialog(new ExtAppSyncDialog());
        panels.WhenBuilt<SettingPanel>(settingPanel => settingPanel.StudyCastSyncButton.ExtAppSyncDialog = syncDialog.Open);
        // The settings row shows the state as well as the dialog, whichever way it changed (a row not built yet shows it when it is).
        void studyCastStateChanged()
        {
            if (panels.IsBuilt<SettingPanel>()) panels.SettingPanel.StudyCastSyncButton.UpdateCurrentSyncStatusText();
            syncDialog.UpdateAll();
        }
        DeepLinkManager.Instance.OnSyncStateChanged = studyCastStateChanged;
        syncDialog.OnSyncStateChanged = studyCastStateChanged;

        // The root must already belong to a scene here. Both managers hear pausing and resuming,
        // while the main panel is told only of resuming.
        root.Scene!.ApplicationPauseChanged += paused =>
        {
            NotificationManager.Instance.OnApplicationPause(paused);
            StudyCastManager.Instance?.OnApplicationPause(paused);
            if (!paused) panels.MainPanel.OnResumed();
        };
    }
}
