/*
 * Follows one pending reminder, kept as a file in a state folder, from scheduling to its
 * notification. DesktopReminderTests calls DesktopNotificationService directly, with scripts in
 * place of the systemd tools, and reads their calls from calls.log. RemindCommandTests writes the
 * pending file itself and starts the game as a process. Tests that expect a notification start a
 * private session bus and look at what was posted there. The service works in the background, so
 * WaitForPendingWork must follow Schedule or CancelAll before results are read.
 */
using QuillMoor.Engine;
using QuillMoor.Services;

namespace QuillMoor.Tests.Services;

/// <summary>Reminders on a real session bus and a user timer whose systemd-run and systemctl are recording scripts.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DesktopReminderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's state or call log.
    /// </summary>
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-reminders");
    string State => Path.Combine(root.FullName, "state");
    string CallLog => Path.Combine(root.FullName, "calls.log");

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>A stand-in that records its name and each argument on a line of its own, then exits with the code.</summary>
    string Recorder(string name, int exitCode)
    {
        var path = Path.Combine(root.FullName, name);
        // The name is written flush left and each argument on its own line after two spaces, which
        // is why expected arguments below begin with two spaces. Appending keeps successive calls
        // in order in one log.
        File.WriteAllText(path, $"#!/bin/sh\n{{ echo '{name}'; for a in \"$@\"; do echo \"  $a\"; done; }} >> '{CallLog}'\nexit {exitCode}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// The scripts create the log on their first call, so a missing file means no call. Tests
    /// delete it to start counting afresh.
    /// </summary>
    string[] Calls() => File.Exists(CallLog) ? File.ReadAllLines(CallLog) : [];

    /// <summary>
    /// Both scripts exit with the same code; a non-zero one plays a machine where user systemd
    /// doesn't work. The command has a space, a $ and a % in it, so any quoting or expansion on the
    /// way to systemd would show.
    /// </summary>
    DesktopNotificationService Service(int systemdExit, string? bus = null) =>
        new(State, new SystemdUserTimer(DesktopNotificationService.TimerUnitName, Recorder("systemd-run", systemdExit), Recorder("systemctl", systemdExit)),
            () => ["/opt/quill moor/QuillMoor.App", "--remind", "--data-dir", "/home/kid/$HOME 100% fun"], bus);

    static LocalNotification Reminder(DateTime at) => new(NotificationManager.CHANNEL_ID, "Today's kanji", "[Grade 1 Stage 2] 日, 月", at, 1, "1,1", ActionLabel: "Practise");

    [Fact]
    public void A_scheduled_reminder_is_a_transient_user_timer_running_the_remind_command_and_cancelling_stops_it()
    {
        var service = Service(systemdExit: 0);
        service.Schedule(Reminder(new DateTime(2026, 12, 24, 7, 30, 0)));
        service.WaitForPendingWork(TimeSpan.FromSeconds(10));

        var calls = Calls();
        // The timer set before, and a reminder of its still waiting, give way to the new one.
        Assert.Equal(["systemctl", "  --user", "  stop", "  quillmoor-reminder.timer", "  quillmoor-reminder.service"], calls[..5]);
        // The stop call takes up five lines, its name and four arguments; what follows belongs to
        // systemd-run.
        var run = calls[5..];
        Assert.Equal("systemd-run", run[0]);
        foreach (var option in new[] { "--user", "--unit=quillmoor-reminder", "--on-calendar=2026-12-24 07:30:00", "--timer-property=RemainAfterElapse=no", "--collect" })
            Assert.Contains("  " + option, run);
        // The command after "--" reaches systemd word for word: no quoting, only systemd's own $ doubled.
        Assert.Equal(["  /opt/quill moor/QuillMoor.App", "  --remind", "  --data-dir", "  /home/kid/$$HOME 100% fun"], run.SkipWhile(l => l != "  --").Skip(1));
        Assert.DoesNotContain(calls, l => l.Contains("daemon-reload"));
        // True because systemd-run exited with 0; the test with exit code 1 expects false.
        Assert.True(service.ReadPending()!.TimerScheduled);

        File.Delete(CallLog);
        service.CancelAll();
        service.WaitForPendingWork(TimeSpan.FromSeconds(10));
        // Cancelling names the timer alone, while scheduling also stops the service unit.
        Assert.Equal(["systemctl", "  --user", "  stop", "  quillmoor-reminder.timer"], Calls());
        Assert.Null(service.ReadPending());

        // With no timer set, coming back to the game runs nothing.
        File.Delete(CallLog);
        service.CancelAll();
        service.WaitForPendingWork(TimeSpan.FromSeconds(10));
        Assert.Empty(Calls());
    }

    [Fact]
    public void Without_user_systemd_the_reminder_waits_for_the_next_start()
    {
        var service = Service(systemdExit: 1);
        var at = new DateTime(2026, 12, 24, 7, 30, 0);
        service.Schedule(Reminder(at));
        service.WaitForPendingWork(TimeSpan.FromSeconds(10));

        // The reminder is still saved when the timer can't be set, only marked as untimed, so that
        // a later start can find it.
        Assert.False(service.ReadPending()!.TimerScheduled);
        // Having no timer is not enough: a minute before its time the reminder isn't due yet, a
        // minute after it is.
        Assert.False(service.HasUntimedDueReminder(at.AddMinutes(-1)));
        Assert.True(service.HasUntimedDueReminder(at.AddMinutes(1)));
    }

    /// <summary>
    /// The three cases fail at different points: text that isn't JSON, an object without a title,
    /// and valid JSON that yields no object. Each must give null and an error in the log.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"FireTime\":\"2026-12-24T07:30:00\",\"Title\":null}")]
    [InlineData("null")]
    public void A_damaged_pending_reminder_is_ignored(string content)
    {
        Directory.CreateDirectory(State);
        File.WriteAllText(Path.Combine(State, DesktopNotificationService.PendingFileName), content);
        using var log = new LogCapture();
        Assert.Null(Service(0).ReadPending());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_due_reminder_is_posted_on_the_session_bus_and_its_click_is_reported()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var service = Service(0, bus.Address);
        var at = new DateTime(2026, 12, 24, 7, 30, 0);
        service.Schedule(Reminder(at));
        service.WaitForPendingWork(TimeSpan.FromSeconds(10));

        // One second early gives null and leaves the reminder pending; the exact fire time already
        // counts as due. The time is passed in, so the test needn't wait for it.
        Assert.Null(await service.ShowDueAsync(at.AddSeconds(-1), "QuillMoor", "/icons/quillmoor.png"));
        var shown = await service.ShowDueAsync(at, "QuillMoor", "/icons/quillmoor.png");
        Assert.NotNull(shown);
        // The result hands over the open bus connection. The caller must keep it until the
        // player's choice has arrived, and then dispose it.
        using var connection = shown.Value.Bus;

        var posted = Assert.Single(bus.Service.PostedNotifications);
        Assert.Equal(("QuillMoor", "/icons/quillmoor.png", "Today's kanji", "[Grade 1 Stage 2] 日, 月"), (posted.AppName, posted.Icon, posted.Title, posted.Text));
        // Actions are a flat list of key and label pairs; the key "default" is what a click
        // reports back below.
        Assert.Equal(["default", "Practise"], posted.Actions);
        Assert.Equal("1,1", shown.Value.Reminder.IntentData);
        // Showing the reminder uses it up, so it can't be posted twice.
        Assert.Null(service.ReadPending());

        // The wait starts before the click, so the signal can't pass before anyone listens for it.
        var choice = connection.WaitForChoiceAsync(posted.Id, TimeSpan.FromSeconds(20));
        bus.Service.Click(posted.Id);
        Assert.Equal("default", await choice);

        // Coming back to the game removes the reminder it showed.
        service.CancelAll();
        service.WaitForPendingWork(TimeSpan.FromSeconds(10));
        // The close may reach the bus a little after the service's own work is done, so this polls
        // for up to about 5 s.
        for (var i = 0; i < 100 && bus.Service.Closed.Count == 0; i++) await Task.Delay(50);
        Assert.Equal([posted.Id], bus.Service.Closed);
    }

    [Fact]
    public async Task Without_a_session_bus_nothing_is_posted_and_nothing_throws()
    {
        using var log = new LogCapture();
        // No socket exists at this path, so connecting fails; the failure must come back as null
        // with a log line.
        Assert.Null(await FreedesktopNotifications.ConnectAsync("unix:path=" + Path.Combine(root.FullName, "no-bus")));
        Assert.True(log.Contains("session bus"));
    }
}

/// <summary>
/// The game's own --remind command, as the reminder timer runs it, and the game's start, against a
/// real session bus. The game's window keeps it with the tests that drive the real pointer.
/// </summary>
[Collection(Window.RealPointerCollection.Name)]
public class RemindCommandTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("qm-remind");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public async Task The_remind_command_posts_the_due_reminder_and_ends_when_it_is_dismissed()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var state = Path.Combine(root.FullName, "state");
        Directory.CreateDirectory(state);
        // Plays what a timed schedule leaves behind: due a minute ago, with the last argument
        // saying that a timer was set. The app looks for it in "state" under its --data-dir.
        File.WriteAllText(Path.Combine(state, DesktopNotificationService.PendingFileName),
            System.Text.Json.JsonSerializer.Serialize(new PendingReminder(DateTime.Now.AddMinutes(-1), "きょうの かん字", "[1ねんせい ステージ 2] 日, 月", "1,1", "れんしゅうする", true)));
        // The bus address leads the process to the private bus instead of the desktop's own, and
        // the config folder keeps its settings inside the temporary root.
        var environment = new Dictionary<string, string>
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address,
            ["XDG_CONFIG_HOME"] = Path.Combine(root.FullName, "config"),
        };
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var app = new Window.AppProcess(environment, "--remind", "--data-dir", root.FullName);

        // Polls for at least 15 s in steps of 5 ms; the short step keeps the printed start-up time
        // close to the real one.
        for (var i = 0; i < 3000 && bus.Service.PostedNotifications.Count == 0; i++) await Task.Delay(5);
        Console.WriteLine($"--remind, process start to notification posted: {started.ElapsedMilliseconds} ms");
        var posted = Assert.Single(bus.Service.PostedNotifications);
        Assert.Equal(("きょうの かん字", "[1ねんせい ステージ 2] 日, 月"), (posted.Title, posted.Text));
        Assert.Equal(["default", "れんしゅうする"], posted.Actions);

        // The command stays alive while its notification is open, so it has to be dismissed before
        // waiting for the exit.
        bus.Service.Dismiss(posted.Id);
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, output);
        Assert.Contains("Reminder posted after", output);
        Assert.False(File.Exists(Path.Combine(state, DesktopNotificationService.PendingFileName)));
    }

    [Window.WindowFact]
    public async Task Without_a_timer_the_missed_reminder_is_shown_when_the_game_starts()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var state = Path.Combine(root.FullName, "state");
        Directory.CreateDirectory(state);
        // Here the last argument is false: no timer was set, so the game itself has to show the
        // overdue reminder when it starts.
        File.WriteAllText(Path.Combine(state, DesktopNotificationService.PendingFileName),
            System.Text.Json.JsonSerializer.Serialize(new PendingReminder(DateTime.Now.AddHours(-2), "Today's kanji", "[Grade 1 Stage 2] 日, 月", "1,1", "Practise now", false)));
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address };
        using var game = new Window.AppProcess(environment, "--data-dir", root.FullName);

        // Allows at least 30 s, twice the time given to --remind, since the whole game starts
        // here.
        for (var i = 0; i < 600 && bus.Service.PostedNotifications.Count == 0; i++) await Task.Delay(50);
        var posted = Assert.Single(bus.Service.PostedNotifications);
        Assert.Equal("[Grade 1 Stage 2] 日, 月", posted.Text);
        Assert.False(File.Exists(Path.Combine(state, DesktopNotificationService.PendingFileName)));
    }

    [Fact]
    public void With_no_reminder_due_the_command_ends_at_once()
    {
        // The data folder is empty, so there is no pending file, and the command must end with
        // code 0 without a bus being provided.
        using var app = new Window.AppProcess("--remind", "--data-dir", root.FullName);
        var (exitCode, output) = app.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, output);
        Assert.Contains("No reminder to show", output);
    }
}
