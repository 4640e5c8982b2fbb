using Tmds.DBus.Protocol;

namespace QuillMoor.Engine;

/// <summary>
/// The desktop's notification service (org.freedesktop.Notifications) on the session bus: posts a
/// notification with an action, closes one, and reports the player choosing or dismissing it.
/// </summary>
public sealed class FreedesktopNotifications : IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    const string Interface = "org.freedesktop.Notifications";
    /// <summary>The action a click on the notification's body invokes.</summary>
    public const string DefaultAction = "default";

    readonly DBusConnection connection;
    readonly Dictionary<uint, TaskCompletionSource<string?>> outcomes = new();
    readonly List<IDisposable> watches = new();

    FreedesktopNotifications(DBusConnection connection) => this.connection = connection;

    /// <summary>Connects to the bus at the address (the session bus when null); null, logged, when there is none.</summary>
    public static async Task<FreedesktopNotifications?> ConnectAsync(string? address = null)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Warning("No session bus: desktop notifications are off");
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync();
            var notifications = new FreedesktopNotifications(connection);
            await notifications.watchAsync();
            return notifications;
        }
        catch (Exception e)
        {
            connection.Dispose();
            Log.Warning($"The session bus could not be reached: {e.Message}");
            return null;
        }
    }

    /// <summary>Shows a notification; returns its id, or null (logged) when the service refused or is missing.</summary>
    public async Task<uint?> NotifyAsync(string appName, string iconPath, string title, string text, string actionLabel)
    {
        try
        {
            return await connection.CallMethodAsync(NotifyMessage(appName, iconPath, title, text, actionLabel),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
        }
        catch (Exception e)
        {
            Log.Error($"Notification not shown: {e.Message}");
            return null;
        }
    }

    MessageBuffer NotifyMessage(string appName, string iconPath, string title, string text, string actionLabel)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(iconPath);
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(new[] { DefaultAction, actionLabel });
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public async Task CloseAsync(uint id)
    {
        try
        {
            await connection.CallMethodAsync(CloseMessage(id));
        }
        catch (Exception e)
        {
            // Already gone, or the service went away: nothing left to close.
            Log.Info($"Notification {id} not closed: {e.Message}");
        }
    }

    MessageBuffer CloseMessage(uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    /// <summary>
    /// Waits until the player chooses or dismisses the notification, or the time runs out.
    /// Returns the invoked action's key, or null when it was dismissed, expired or the wait ended.
    /// </summary>
    public async Task<string?> WaitForChoiceAsync(uint id, TimeSpan timeout)
    {
        var choice = outcome(id).Task;
        var finished = await Task.WhenAny(choice, Task.Delay(timeout));
        return finished == choice ? choice.Result : null;
    }

    // Signals are watched from the moment of connecting, so a choice made before anyone waits for it is kept.
    TaskCompletionSource<string?> outcome(uint id)
    {
        lock (outcomes)
        {
            if (!outcomes.TryGetValue(id, out var source))
                outcomes[id] = source = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
            return source;
        }
    }

    async Task watchAsync()
    {
        watches.Add(await connection.WatchSignalAsync(Service, ObjectPath, Interface, "ActionInvoked",
            static (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
            n => { if (n.HasValue) outcome(n.Value.Item1).TrySetResult(n.Value.Item2); }, ObserverFlags.None));
        watches.Add(await connection.WatchSignalAsync(Service, ObjectPath, Interface, "NotificationClosed",
            static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
            n => { if (n.HasValue) outcome(n.Value).TrySetResult(null); }, ObserverFlags.None));
    }

    public void Dispose()
    {
        foreach (var watch in watches) watch.Dispose();
        connection.Dispose();
    }
}
