using System.Text.Json;

namespace QuillMoor.Engine;

/// <summary>A reminder waiting to be shown, kept on disk so that it outlives the game.</summary>
public sealed record PendingReminder(DateTime FireTime, string Title, string Text, string IntentData, string ActionLabel, bool TimerScheduled);

/// <summary>
/// Local notifications on the desktop. A scheduled reminder is written to the state folder and
/// handed to a systemd user timer that runs the game's `--remind` command at its time, so it fires
/// while the game is closed; where no user systemd exists it is shown at the next start instead.
/// The notification itself goes to the desktop's notification service over D-Bus.
/// </summary>
public sealed class DesktopNotificationService : INotificationService
{
    public const string PendingFileName = "pending_reminder.json";
    public const string ShownFileName = "shown_reminders.txt";
    public const string TimerUnitName = "quillmoor-reminder";

    readonly string folder;
    readonly SystemdUserTimer timer;
    readonly Func<IReadOnlyList<string>> remindCommand;
    readonly string? busAddress;
    readonly object gate = new();
    Task work = Task.CompletedTask;

    /// <param name="remindCommand">The program and arguments that run `--remind` for this data folder.</param>
    public DesktopNotificationService(string stateFolder, SystemdUserTimer timer, Func<IReadOnlyList<string>> remindCommand, string? busAddress = null)
    {
        folder = stateFolder;
        this.timer = timer;
        this.remindCommand = remindCommand;
        this.busAddress = busAddress;
    }

    /// <summary>The reminders of the game's data folder; its timer runs this same program with --remind.</summary>
    public static DesktopNotificationService ForThisGame()
    {
        // A data folder of its own (--data-dir) gets a timer of its own.
        var unit = PlatformFolders.OverrideRoot is { } root
            ? TimerUnitName + "-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(root)))[..8]
            : TimerUnitName;
        return new(PlatformFolders.StateFolder(), new SystemdUserTimer(unit), () => GameCommand.With("--remind"));
    }

    public string PendingPath => Path.Combine(folder, PendingFileName);
    string ShownPath => Path.Combine(folder, ShownFileName);

    public string? LastOpenedIntent { get; private set; }

    public void OpenedFrom(string intentData) => LastOpenedIntent = intentData;

    public void RegisterChannel(NotificationChannel channel) => Log.Info($"Notification channel registered: {channel.Id} ({channel.Name})");

    // The timer and the files are written off the main thread, one change after the other, so
    // that a window losing focus never waits for systemctl.
    void later(Action change)
    {
        lock (gate) work = work.ContinueWith(_ => change(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void WaitForPendingWork(TimeSpan timeout)
    {
        Task current;
        lock (gate) current = work;
        if (!current.Wait(timeout)) Log.Warning("Reminder changes still under way at exit");
    }

    public void Schedule(LocalNotification notification) => later(() => schedule(notification));

    void schedule(LocalNotification notification)
    {
        var command = remindCommand();
        var scheduled = timer.Schedule(notification.FireTime, command[0], command.Skip(1).ToList(), notification.Title);
        Write(new PendingReminder(notification.FireTime, notification.Title, notification.Text, notification.IntentData, notification.ActionLabel, scheduled));
        Log.Info($"Reminder scheduled for {notification.FireTime:yyyy-MM-dd HH:mm:ss}" + (scheduled ? "" : " (shown at the next start)"));
    }

    public void CancelAll() => later(cancelAll);

    void cancelAll()
    {
        // Only a reminder handed to systemd has a timer to stop: focus changes run nothing else.
        if (File.Exists(PendingPath) && ReadPending() is { TimerScheduled: true }) timer.Remove();
        TryDelete(PendingPath);
        var shown = ReadShown();
        TryDelete(ShownPath);
        if (shown.Count > 0) CloseShownAsync(shown).Wait();
    }

    async Task CloseShownAsync(IReadOnlyList<uint> ids)
    {
        using var bus = await FreedesktopNotifications.ConnectAsync(busAddress);
        if (bus == null) return;
        foreach (var id in ids) await bus.CloseAsync(id);
    }

    /// <summary>The reminder on disk, or null when there is none or it cannot be read (logged).</summary>
    public PendingReminder? ReadPending()
    {
        if (!File.Exists(PendingPath)) return null;
        try
        {
            var reminder = JsonSerializer.Deserialize<PendingReminder>(File.ReadAllText(PendingPath));
            if (reminder is { Title: not null, Text: not null, IntentData: not null }) return reminder with { ActionLabel = reminder.ActionLabel ?? "" };
            Log.Error($"Pending reminder ignored: {PendingPath} is incomplete");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Pending reminder ignored: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Shows the reminder that is due (the timer's `--remind` run, or the next start where no timer
    /// could be set) and forgets it. Returns the shown notification's id, or null.
    /// </summary>
    public async Task<(uint Id, PendingReminder Reminder, FreedesktopNotifications Bus)?> ShowDueAsync(DateTime now, string appName, string iconPath)
    {
        var reminder = ReadPending();
        if (reminder == null || reminder.FireTime > now) return null;
        TryDelete(PendingPath);
        var bus = await FreedesktopNotifications.ConnectAsync(busAddress);
        if (bus == null) return null;
        var id = await bus.NotifyAsync(appName, iconPath, reminder.Title, reminder.Text, reminder.ActionLabel);
        if (id == null)
        {
            bus.Dispose();
            return null;
        }
        AppendShown(id.Value);
        Log.Info($"Reminder shown: {reminder.Title} / {reminder.Text}");
        return (id.Value, reminder, bus);
    }

    /// <summary>True when a reminder is waiting that no timer will show: the fallback at start.</summary>
    public bool HasUntimedDueReminder(DateTime now) => ReadPending() is { TimerScheduled: false } r && r.FireTime <= now;

    void Write(PendingReminder reminder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var temp = PendingPath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(reminder));
            File.Move(temp, PendingPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Reminder not saved: {e.Message}");
        }
    }

    List<uint> ReadShown()
    {
        try
        {
            if (!File.Exists(ShownPath)) return [];
            return File.ReadAllLines(ShownPath).Select(l => uint.TryParse(l, out var id) ? id : 0u).Where(id => id != 0).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Shown reminders not read: {e.Message}");
            return [];
        }
    }

    void AppendShown(uint id)
    {
        try
        {
            File.AppendAllText(ShownPath, id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Shown reminder not recorded: {e.Message}");
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} not removed: {e.Message}");
        }
    }
}
