using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace QuillMoor.Tests.Services;

/// <summary>A real dbus-daemon of the test's own, with a notification service stand-in on it that records every call.</summary>
sealed class PrivateSessionBus : IAsyncDisposable
{
    readonly Process daemon;
    readonly DBusConnection serviceConnection;
    public NotificationServiceStandIn Service { get; }
    public string Address { get; }

    /// <summary>
    /// Private, so StartAsync is the way to get an instance and a caller does not see one half
    /// started.
    /// </summary>
    PrivateSessionBus(Process daemon, string address, DBusConnection serviceConnection, NotificationServiceStandIn service)
    {
        this.daemon = daemon;
        Address = address;
        this.serviceConnection = serviceConnection;
        Service = service;
    }

    public static async Task<PrivateSessionBus> StartAsync()
    {
        // Its output and errors are the test's own: a daemon holding the test run's streams would
        // keep the run from ending.
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the daemon stays the very process started here, so Kill and HasExited act
        // on it. The address goes to descriptor 1, the redirected output read below.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) start.ArgumentList.Add(a);
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Errors are read and dropped; a redirected pipe that nobody empties could fill up and
        // block the daemon.
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
        try
        {
            // Waits at most 20 seconds. A null line means the output ended without an address,
            // which becomes an exception.
            var address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)))?.Trim()
                ?? throw new InvalidOperationException("dbus-daemon gave no address");
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new NotificationServiceStandIn(connection);
            // The handler goes in before the name is claimed, so a client that finds the name also
            // finds something to answer it.
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync("org.freedesktop.Notifications");
            return new PrivateSessionBus(daemon, address, connection, service);
        }
        catch
        {
            daemon.Kill();
            daemon.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The connection closes while its daemon is still there; the process is then ended and
        // awaited before its handle is released.
        serviceConnection.Dispose();
        if (!daemon.HasExited) daemon.Kill();
        await daemon.WaitForExitAsync();
        daemon.Dispose();
    }
}

/// <summary>Answers Notify and CloseNotification like a desktop's notification service and can play the player's click.</summary>
sealed class NotificationServiceStandIn(DBusConnection connection) : IPathMethodHandler
{
    public sealed record Posted(uint Id, string AppName, string Icon, string Title, string Text, string[] Actions);

    readonly List<Posted> posted = [];
    readonly List<uint> closed = [];
    /// <summary>
    /// Raised before use, so the first id is 41, which a test cannot mistake for a list position.
    /// Guarded by the lock on posted.
    /// </summary>
    uint nextId = 40;

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Hands out a copy, so a test can go through it while further calls are recorded.
    /// </summary>
    public IReadOnlyList<Posted> PostedNotifications { get { lock (posted) return posted.ToList(); } }
    public IReadOnlyList<uint> Closed { get { lock (closed) return closed.ToList(); } }

    /// <summary>
    /// Chooses by member name alone. Replies are sent before it returns, so the completed default
    /// task is enough.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                // The id of a notification to replace is not kept, but must be read to bring the
                // reader to the icon. The hints and timeout after the actions stay unread.
                reader.ReadUInt32();
                var icon = reader.ReadString();
                var title = reader.ReadString();
                var text = reader.ReadString();
                var actions = reader.ReadArrayOfString();
                uint id;
                lock (posted)
                {
                    // Taking the id and adding the entry under one lock keeps the list in id
                    // order.
                    id = ++nextId;
                    posted.Add(new Posted(id, app, icon, title, text, actions));
                }
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                var id = request.GetBodyReader().ReadUInt32();
                // Only the id is noted: the entry stays in PostedNotifications and no closing
                // signal is sent.
                lock (closed) closed.Add(id);
                context.Reply(context.CreateReplyWriter(null).CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    /// <summary>The player clicks the notification.</summary>
    public void Click(uint id, string action = "default")
    {
        // The null destination makes the signal a broadcast. The values written must follow the
        // "us" signature: id, then action key.
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        connection.TrySendMessage(writer.CreateMessage());
    }

    /// <summary>The player closes the notification without choosing it (reason 2: dismissed).</summary>
    public void Dismiss(uint id)
    {
        // Does not touch Closed, which lists only what clients asked to close.
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "NotificationClosed", "uu");
        writer.WriteUInt32(id);
        writer.WriteUInt32(2);
        connection.TrySendMessage(writer.CreateMessage());
    }
}
