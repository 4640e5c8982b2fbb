using System.Diagnostics;
using QuillMoor.Engine;
using QuillMoor.Services;

namespace QuillMoor.App;

/// <summary>
/// `--remind`: run by the reminder timer while the game may be closed. Posts the due reminder to
/// the desktop and, when the player chooses it, opens the game at its course (a running game gets
/// the link through the single-instance socket). Ends when the reminder is chosen or dismissed.
/// </summary>
static class RemindCommand
{
    static readonly TimeSpan LongestWait = TimeSpan.FromHours(12);

    public static int Run()
    {
        var started = Stopwatch.StartNew();
        var reminders = DesktopNotificationService.ForThisGame();
        var shown = reminders.ShowDueAsync(DateTime.Now, GameInfo.Title, GameIcon.Path()).GetAwaiter().GetResult();
        if (shown is not { } posted)
        {
            Log.Info("No reminder to show");
            return ExitCode.Done;
        }
        Log.Info($"Reminder posted after {started.ElapsedMilliseconds} ms");
        using var bus = posted.Bus;
        var choice = bus.WaitForChoiceAsync(posted.Id, LongestWait).GetAwaiter().GetResult();
        if (choice != FreedesktopNotifications.DefaultAction) return ExitCode.Done;
        var command = GameCommand.With(DeepLink.ForReminder(posted.Reminder.IntentData));
        // Under the reminder timer's service the game would end with it: the service's processes
        // are stopped once this command returns. A scope of its own keeps the game running.
        if (Environment.GetEnvironmentVariable("INVOCATION_ID") is { Length: > 0 }) command = ["systemd-run", "--user", "--scope", "--collect", "--quiet", "--", .. command];
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var argument in command.Skip(1)) start.ArgumentList.Add(argument);
        try
        {
            using var game = Process.Start(start);
            Log.Info("The game was opened from the reminder");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"The game could not be opened from the reminder: {e.Message}");
            return ExitCode.Failed;
        }
        return ExitCode.Done;
    }

    /// <summary>
    /// Where no timer could be set, the reminder that came due while the game was closed is shown
    /// as the game starts; choosing it hands its link to this game.
    /// </summary>
    public static void ShowMissedAtStart(DesktopNotificationService reminders)
    {
        if (!reminders.HasUntimedDueReminder(DateTime.Now)) return;
        _ = Task.Run(async () =>
        {
            if (await reminders.ShowDueAsync(DateTime.Now, GameInfo.Title, GameIcon.Path()) is not { } posted) return;
            using var bus = posted.Bus;
            if (await bus.WaitForChoiceAsync(posted.Id, LongestWait) == FreedesktopNotifications.DefaultAction)
                PlatformServices.DeepLinks.Deliver(DeepLink.ForReminder(posted.Reminder.IntentData));
        });
    }
}
