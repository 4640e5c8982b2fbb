namespace QuillMoor.Engine;

/// <summary>A local notification to show at a time, carrying intent data back when it is tapped.</summary>
public sealed record LocalNotification(string ChannelId, string Title, string Text, DateTime FireTime, int Badge, string IntentData,
    string SmallIcon = "icon_small", string LargeIcon = "icon_large", string ActionLabel = "");

/// <summary>A notification channel: the group the player can switch on and off.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>The platform's local notifications.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void Schedule(LocalNotification notification);
    /// <summary>Cancels every scheduled notification and removes every shown one.</summary>
    void CancelAll();
    /// <summary>The intent data of the notification the app was opened from, or null.</summary>
    string? LastOpenedIntent { get; }
    /// <summary>The app was opened from a notification carrying this intent data.</summary>
    void OpenedFrom(string intentData);
    /// <summary>Waits for scheduling still under way, before the process ends.</summary>
    void WaitForPendingWork(TimeSpan timeout) { }
}

/// <summary>
/// The stand-in for headless runs (and the tests' double): notifications are logged and kept in a list
/// instead of shown. <see cref="OpenedFrom"/> plays the part of the player tapping one.
/// </summary>
public sealed class LoggedNotificationService : INotificationService
{
    readonly List<NotificationChannel> channels = new();
    readonly List<LocalNotification> scheduled = new();

    public IReadOnlyList<NotificationChannel> Channels => channels;
    public IReadOnlyList<LocalNotification> Scheduled => scheduled;
    public string? LastOpenedIntent { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
        Log.Info($"Notification channel registered: {channel.Id} ({channel.Name})");
    }

    public void Schedule(LocalNotification notification)
    {
        if (channels.All(c => c.Id != notification.ChannelId))
            Log.Warning($"Notification scheduled on an unregistered channel: {notification.ChannelId}");
        scheduled.Add(notification);
        Log.Info($"Notification scheduled for {notification.FireTime:yyyy-MM-dd HH:mm:ss}: {notification.Title} / {notification.Text}");
    }

    public void CancelAll()
    {
        scheduled.Clear();
        Log.Info("Notifications cleared");
    }

    public void OpenedFrom(string intentData) => LastOpenedIntent = intentData;
}
