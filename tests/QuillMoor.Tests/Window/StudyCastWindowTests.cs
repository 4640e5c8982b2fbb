using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuillMoor.Cloud.Tests;
using QuillMoor.Engine;
using QuillMoor.Play;
using QuillMoor.Courses;
using QuillMoor.Tests.Services;
using QuillMoor.Tests.Shell;
using Xunit.Abstractions;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Tests.Window;

/// <summary>
/// The study-time link in the real app, signed in to a real cloud server process with Google (the
/// test's own identity provider): linked from the settings panel with the real pointer, the service's answer delivered as the desktop delivers a
/// link (a second start that hands it to the running game), the key kept in the server's storage
/// and fetched again after a restart, a course studied and quit so that its time is reported,
/// then unlinked. Only the hosted service and its app are stood in for: its two endpoints by a
/// small server of the tests, the desktop's opener by a script that notes the address and, as a
/// browser would, follows a sign-in page on this machine back to the game.
/// </summary>
[Collection(RealPointerCollection.Name)]
public class StudyCastWindowTests(ITestOutputHelper output)
{
    const int width = 640, height = 1000;
    const string userKey = "sc-parent-7Qx2";
    const string Opened = "Open:ConfirmDialog";

    sealed class Window(string xdotool, AppProcess app, int x, int y, string window, ShellWorld twin) : IDisposable
    {
        public readonly AppProcess App = app;
        public ShellWorld Twin => twin;

        /// <param name="inTwin">False for a button the twin only shows where it is (it talks to no server).</param>
        public void Click(UiRect target, float settle = 0.8f, bool inTwin = true)
        {
            var r = target.ScreenRect;
            var pixel = new Vector2(r.MidX, r.MidY);
            Assert.True(pixel.Y > 0 && pixel.Y < height, $"{target.Name} is off the window at {pixel}");
            Xdotool.Tap(xdotool, x + (int)pixel.X, y + (int)pixel.Y);
            if (inTwin) twin.Host.Tap(pixel);
            Thread.Sleep((int)(settle * 1000));
            twin.Host.StepSeconds(settle);
        }

        /// <summary>Scrolls the list under the pointer until the target shows whole.</summary>
        public void ScrollTo(UiRect target, UiRect list)
        {
            var over = new Vector2(list.ScreenRect.MidX, list.ScreenRect.MidY);
            for (var i = 0; i < 40 && target.ScreenRect.Bottom > height - 140; i++)
            {
                Xdotool.Run(xdotool, "mousemove", $"{x + (int)over.X}", $"{y + (int)over.Y}", "click", "5");
                twin.Host.Move(over);
                twin.Host.Wheel(-1);
                twin.Host.Step();
            }
            Thread.Sleep(500);
            twin.Host.StepSeconds(0.5f);
        }

        public void Key(string name, QuillMoor.Engine.Key key)
        {
            Xdotool.Run(xdotool, "key", "--window", window, name);
            twin.PressKey(key);
            Thread.Sleep(800);
            twin.Settle();
        }

        public void Capture()
        {
            Xdotool.Run(xdotool, "key", "--window", window, "F2");
            Thread.Sleep(400);
        }

        /// <summary>
        /// A message the game shows once what it waits on is done, which the twin cannot know of (it
        /// talks to no server): waited for in the game's log (the confirmations opened before it are
        /// <paramref name="shownBefore"/>), shown in the twin too to find its button.
        /// </summary>
        public void DismissMessage(string key, string log, int shownBefore)
        {
            Assert.True(LogFile.WaitForCount(log, Opened, shownBefore + 1, TimeSpan.FromSeconds(30)), $"the game showed no {key}:\n{LogFile.Tail(log)}");
            // The card's opening.
            Thread.Sleep(700);
            ConfirmDialogManager.Instance.OpenConfirmDialogWithMessage(MenuStringManager.Instance.GetString(key));
            twin.Settle();
            Capture();
            Click(twin.Confirm.YesButton);
        }

        public void Dispose()
        {
            twin.Dispose();
            App.Dispose();
        }

        public void Quit()
        {
            Xdotool.Run(xdotool, "key", "--window", window, "ctrl+q");
            var (exitCode, printed) = App.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{printed}");
        }
    }

    [WindowFact(Tool = "xdotool")]
    public async Task Linked_in_the_settings_the_key_stays_in_the_cloud_the_time_of_a_course_is_reported_and_unlinking_ends_it()
    {
        var xdotool = WindowFactAttribute.FindOnPath("xdotool")!;
        var work = Directory.CreateTempSubdirectory("qm-studycast-window-").FullName;
        output.WriteLine("captures and log: " + work);
        var data = Path.Combine(work, "game");
        using (var store = SetUpDataFolder.Seed(data))
        {
            // Neither start is a fifth one, where the game would ask for a rating first.
            store.SetInt(SettingManager.APP_START_COUNTER_KEY, 5);
        }
        var log = Path.Combine(data, "state", "quillmoor.log");

        await using var provider = new TestOpenIdProvider { NextSubject = "parent-" + Guid.NewGuid().ToString("N"), NextEmail = "parent@example.test" };
        // The key, project and bucket the game assumes of a server given with --cloud.
        using var cloud = new CloudServerProcess(provider.ServerSettings().Concat(
            ["--Cloud:ApiKey=quillmoor-local", "--Cloud:ProjectId=quillmoor-local", "--Cloud:Bucket=quillmoor-local.appspot.com"]));
        await using var service = await StudyCastStandIn.StartAsync();
        var opened = Path.Combine(work, "opened.txt");
        var environment = new Dictionary<string, string>
        {
            ["QUILLMOOR_RESOURCES"] = resourcesWith(Path.Combine(work, "resources"), service.Endpoints(), provider),
            ["PATH"] = browserStandIn(Path.Combine(work, "bin"), opened) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        };
        string[] game(string captures) => ["--captures", Path.Combine(work, captures), "--data-dir", data, "--cloud", cloud.BaseUrl];

        var (previousCloudRows, previousStudyCastRow) = (SettingPanel.IsCloudBackendConfigured, SettingPanel.IsStudyCastConfigured);
        SettingPanel.IsCloudBackendConfigured = () => true;
        try
        {
            // Linking: settings, the study-time row, yes; the service's app answers with the key.
            using (var w = start(xdotool, environment, game("link")))
            {
                Assert.True(LogFile.WaitFor(log, "User signed in anonymously successfully", TimeSpan.FromSeconds(60)) != null, "no anonymous sign-in");

                // A parent ties the account to Google: settings, the account row, Google.
                w.Click(w.Twin.Main.SettingsButton);
                var panel = w.Twin.Panels.SettingPanel;
                w.ScrollTo(panel.LinkAccountButton, panel.Descendants().OfType<UiListView>().First());
                w.Click(panel.LinkAccountButton);
                var signIn = w.Twin.Panels.AddDialog(new SignInDialog(null!, null!, offerGoogle: true, offerApple: false));
                signIn.Open();
                w.Twin.Settle();
                w.Capture();                                                    // 1 the sign-in dialog
                var shown = LogFile.Count(log, Opened);
                w.Click(signIn.GoogleButton, inTwin: false);
                signIn.Close();
                Assert.True(LogFile.WaitFor(log, "LinkWithCredentialAsync Complete! ID:", TimeSpan.FromSeconds(30)) != null, "no Google sign-in");
                // The outcome is shown once the data was reconciled.
                Assert.True(LogFile.WaitFor(log, "User data updated flag", TimeSpan.FromSeconds(30)) != null, "no sync check after the sign-in");
                w.DismissMessage("SIGN_IN_SUCCEEDED", log, shown);              // 2 signed in
                w.Key("Escape", QuillMoor.Engine.Key.Escape);

                var dialog = openStudyCastDialog(w);
                Assert.Equal(MenuStringManager.Instance.GetString("NOT_SYNCED"), dialog.StatusText);
                w.Capture();                                                    // 3 the dialog, not linked
                w.Click(dialog.ToggleSyncButton);
                w.Capture();                                                    // 4 the question
                w.Click(w.Twin.Confirm.YesButton);
                Assert.True(waitUntil(() => File.Exists(opened) && File.ReadAllText(opened).Contains(service.Endpoints().SyncStartUrl), TimeSpan.FromSeconds(20)), "the service's link page was not opened");
                w.Capture();                                                    // 5 linking

                shown = LogFile.Count(log, Opened);
                using (var link = new AppProcess(environment, $"quillmoor://?key={userKey}", "--data-dir", data))
                {
                    var (exitCode, printed) = link.WaitForExit(TimeSpan.FromSeconds(30));
                    Assert.True(exitCode == 0 && printed.Contains("already running"), printed);
                }
                Assert.True(LogFile.WaitFor(log, "Finished uploading.", TimeSpan.FromSeconds(30)) != null, "the key was not kept in the cloud");
                w.Twin.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
                w.DismissMessage("SYNC_SUCCEEDED", log, shown);                 // 6 linked
                dialog.UpdateAll();
                w.Twin.Settle();
                w.Capture();                                                    // 7 the dialog, linked
                Assert.Equal(userKey, await storedKey(cloud, data));
                w.Quit();
            }

            // A new start fetches the key from the cloud; a course's time goes to the service when it is quit.
            using (var w = start(xdotool, environment, game("study")))
            {
                w.Twin.Settings.SetStudyCastSyncState(ExtAppSyncState.Synced);
                Assert.True(LogFile.WaitFor(log, "Study-time key fetched from the cloud", TimeSpan.FromSeconds(30)) != null, "the key was not fetched again");
                w.Click(w.Twin.Main.GradeButtons[0]);
                var courses = w.Twin.Panels.CourseSelectPanel;
                w.Click(courses.Grid.VisibleCells.Values.OfType<CourseButtonRow>().SelectMany(r => r.Buttons).First(b => !b.IsHidden && !b.IsPlusButton));
                w.Click(courses.StartButton, 1.5f);
                // Back (and Escape) leave a course only once its first frame takes ink, in the game and in the twin.
                Assert.True(LogFile.WaitFor(log, "Frame takes ink", TimeSpan.FromSeconds(30)) != null, "the course's first frame did not open");
                var question = w.Twin.Panels.QuestionPanel;
                for (var frame = 0; frame < 600 && !question.BackButton.Interactable; frame++) w.Twin.Host.Step();
                Assert.True(question.BackButton.Interactable, "the twin's course did not open its first frame");
                Thread.Sleep(1000);
                w.Capture();                                                    // 1 studying
                w.Key("Escape", QuillMoor.Engine.Key.Escape);
                w.Capture();                                                    // 2 leave the course?
                var started = DateTime.UtcNow;
                w.Click(w.Twin.Confirm.YesButton, 1.5f);
                Assert.True(waitUntil(() => service.Received.Any(r => r.Path.EndsWith("timeAdd", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)), "no study time reported");
                var report = service.Received.Single(r => r.Path.EndsWith("timeAdd", StringComparison.Ordinal)).Body;
                Assert.Equal("japanese", report.GetProperty("category").GetString());
                Assert.Equal(userKey, report.GetProperty("userKey").GetString());
                // From the course selection to the quit: at least the three seconds waited on a course.
                Assert.InRange(report.GetProperty("time").GetInt32(), 3, 60);
                w.Capture();                                                    // 3 back at the courses

                // Unlinking, from the settings again.
                w.Key("Escape", QuillMoor.Engine.Key.Escape);
                var dialog = openStudyCastDialog(w);
                Assert.Equal(MenuStringManager.Instance.GetString("SYNCED"), dialog.StatusText);
                w.Click(dialog.ToggleSyncButton);
                w.Capture();                                                    // 4 the unlink question
                var asked = LogFile.Count(log, Opened);
                w.Click(w.Twin.Confirm.YesButton, 1.5f);
                Assert.True(waitUntil(() => service.Received.Any(r => r.Path.EndsWith("synchronize", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)), "no unlink call");
                Assert.Equal(userKey, service.Received.Single(r => r.Path.EndsWith("synchronize", StringComparison.Ordinal)).Body.GetProperty("userKey").GetString());
                Assert.True(LogFile.WaitFor(log, "Delete succeeded:", TimeSpan.FromSeconds(20)) != null, "the key was not removed from the cloud");
                w.Twin.Settings.SetStudyCastSyncState(ExtAppSyncState.NotSynced);
                w.DismissMessage("UNSYNC_SUCCEEDED", log, asked);               // 5 unlinked
                Assert.Null(await storedKey(cloud, data));
                w.Quit();
                output.WriteLine($"report sent {(DateTime.UtcNow - started).TotalSeconds:F1} s after the quit (upper bound)");
            }
        }
        finally
        {
            (SettingPanel.IsCloudBackendConfigured, SettingPanel.IsStudyCastConfigured) = (previousCloudRows, previousStudyCastRow);
        }

        var text = File.ReadAllText(log);
        Assert.DoesNotContain("[Error]", text);
        Assert.Equal(2, service.Received.Count);
        Assert.Equal(7, Directory.GetFiles(Path.Combine(work, "link"), "capture-*.png").Length);
        Assert.Equal(5, Directory.GetFiles(Path.Combine(work, "study"), "capture-*.png").Length);
    }

    Window start(string xdotool, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        Directory.CreateDirectory(args[1]);
        var app = new AppProcess(environment, args);
        var (window, _, _, _, _) = Xdotool.FindWindow(xdotool, app.Id);
        Xdotool.Run(xdotool, "windowsize", window, $"{width}", $"{height}");
        Thread.Sleep(1200);
        var (_, x, y, w, h) = Xdotool.FindWindow(xdotool, app.Id);
        Assert.Equal((width, height), (w, h));
        var twin = new ShellWorld(width: w, height: h);
        // The game's build names the stand-in service, the twin's none; its settings row must show alike.
        SettingPanel.IsStudyCastConfigured = () => true;
        return new Window(xdotool, app, x, y, window, twin);
    }

    static ExtAppSyncDialog openStudyCastDialog(Window w)
    {
        w.Click(w.Twin.Main.SettingsButton);
        var panel = w.Twin.Panels.SettingPanel;
        w.ScrollTo(panel.StudyCastSyncButton, panel.Descendants().OfType<UiListView>().First());
        w.Click(panel.StudyCastSyncButton);
        var dialog = w.Twin.Panels.DialogLayer.FindChildOfType<ExtAppSyncDialog>()!;
        Assert.True(dialog.IsOpened);
        return dialog;
    }

    /// <summary>The key file as the server holds it for the game's account, or null when there is none.</summary>
    static async Task<string?> storedKey(CloudServerProcess cloud, string data)
    {
        var account = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "data", "cloud_account.json")))!;
        var uid = account["Uid"]!.GetValue<string>();
        using var http = new HttpClient { BaseAddress = new Uri(cloud.BaseUrl) };
        var refreshed = await http.PostAsync("/securetoken.googleapis.com/v1/token?key=quillmoor-local",
            new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", account["RefreshToken"]!.GetValue<string>())]));
        var idToken = JsonNode.Parse(await refreshed.Content.ReadAsStringAsync())!["id_token"]!.GetValue<string>();
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/v0/b/quillmoor-local.appspot.com/o/{Uri.EscapeDataString($"IDs/{uid}/study_cast_id.txt")}?alt=media");
        request.Headers.TryAddWithoutValidation("Authorization", "Firebase " + idToken);
        using var response = await http.SendAsync(request);
        return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : null;
    }

    /// <summary>
    /// The game's resources with the study-time service pointed at the stand-in: a tree of hard
    /// links (the game follows no symbolic link out of its resources), the settings file its own.
    /// </summary>
    static string resourcesWith(string folder, StudyCastEndpoints endpoints, TestOpenIdProvider provider)
    {
        var copy = Process.Start(new ProcessStartInfo("cp", ["-al", ResourceLoader.Default.Root, folder]))!;
        copy.WaitForExit();
        if (copy.ExitCode != 0)
        {
            // Another file system than the checkout's: a plain copy then.
            copy = Process.Start(new ProcessStartInfo("cp", ["-a", ResourceLoader.Default.Root, folder]))!;
            copy.WaitForExit();
        }
        var settings = Path.Combine(folder, "Services", "studycast_settings.json");
        File.Delete(settings);
        File.WriteAllText(settings, JsonSerializer.Serialize(new StudyCastSettings { Release = endpoints, Staging = endpoints }));
        // Google is the test's provider; --cloud puts every other endpoint on the server.
        var cloud = Path.Combine(folder, "Cloud", "cloud_settings.json");
        File.Delete(cloud);
        File.WriteAllText(cloud, JsonSerializer.Serialize(new CloudSettings
        {
            GoogleClientId = TestOpenIdProvider.GoogleClient,
            GoogleAuthorizeEndpoint = provider.Issuer + "/authorize",
            GoogleTokenEndpoint = provider.Issuer + "/token",
        }));
        return folder;
    }

    /// <summary>
    /// An "xdg-open" that notes the address it was given and, for a page on this machine (the
    /// test's sign-in page), follows its redirects as a browser would, back to the game's listener.
    /// </summary>
    static string browserStandIn(string folder, string notes)
    {
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "xdg-open");
        File.WriteAllText(script, $"""
            #!/bin/sh
            printf '%s\n' "$1" >> '{notes}'
            case "$1" in
              http://127.0.0.1:*) curl -s -L --max-redirs 5 -o /dev/null "$1" & ;;
            esac

            """);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    static bool waitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(100);
        }
        return true;
    }
}
