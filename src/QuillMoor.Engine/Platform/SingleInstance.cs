using System.Net.Sockets;
using System.Text;

namespace QuillMoor.Engine;

/// <summary>
/// Keeps the game to one running instance per data folder. A lock file decides which start is the
/// running instance (the system frees it when that process ends, however it ends); the running
/// instance listens on a local socket beside it, and a later start hands its message (a deep link,
/// or "" to say it was started) through the socket and should then exit. A socket file left by a
/// crashed instance is taken over.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    const int MaxMessageBytes = DeepLinkInbox.MaxLength * 4;

    /// <summary>How long a later start keeps trying to reach a running instance that is still starting up.</summary>
    static readonly TimeSpan HandOverWait = TimeSpan.FromSeconds(3);
    // Longest socket path the system takes (sun_path holds 108 bytes on Linux, 104 elsewhere).
    const int MaxSocketPathBytes = 100;

    readonly Socket? listener;
    readonly FileStream? lockFile;
    readonly string path;

    SingleInstance(string path, bool primary, Socket? listener, FileStream? lockFile)
    {
        this.path = path;
        IsPrimary = primary;
        this.listener = listener;
        this.lockFile = lockFile;
    }

    /// <summary>Whether this process is the running instance (false: the message went to another).</summary>
    public bool IsPrimary { get; }

    /// <summary>
    /// The socket of the game that uses a data folder: "instance.sock" inside it, or, when that path
    /// is too long for a socket, a name made from the folder's path in the user's runtime folder.
    /// </summary>
    public static string SocketPathFor(string dataFolder)
    {
        var inside = Path.Combine(Path.GetFullPath(dataFolder), "instance.sock");
        if (Encoding.UTF8.GetByteCount(inside) <= MaxSocketPathBytes) return inside;
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16];
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && Directory.Exists(runtime) ? runtime : Path.GetTempPath();
        return Path.Combine(folder, $"{PlatformFolders.AppFolderName}-{hash}.sock");
    }

    /// <summary>
    /// Becomes the running instance, calling onMessage (on a worker thread) for each message a
    /// later instance sends; or, when one runs already, sends it the message.
    /// </summary>
    public static SingleInstance Start(string socketPath, string message, Action<string> onMessage)
    {
        var held = TryLock(socketPath + ".lock", out var lockedElsewhere);
        if (lockedElsewhere)
        {
            // The running instance may still be binding its socket: keep trying for a moment.
            var deadline = DateTime.UtcNow + HandOverWait;
            while (!TrySend(socketPath, message))
            {
                if (DateTime.UtcNow > deadline)
                {
                    Log.Warning($"The game already runs on this data folder but its socket {socketPath} did not answer; the message was not handed over");
                    break;
                }
                Thread.Sleep(50);
            }
            return new SingleInstance(socketPath, primary: false, null, null);
        }
        // Without a lock file (a folder that takes none) the socket alone decides, as best it can.
        if (held == null && TrySend(socketPath, message)) return new SingleInstance(socketPath, primary: false, null, null);
        try
        {
            if (File.Exists(socketPath)) File.Delete(socketPath); // nobody holds the lock: left by a crash
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            socket.Listen(8);
            var instance = new SingleInstance(socketPath, primary: true, socket, held);
            new Thread(() => instance.Accept(onMessage)) { IsBackground = true, Name = "single-instance" }.Start();
            return instance;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Single-instance socket {socketPath} unavailable ({e.Message}); running without it");
        }
        return new SingleInstance(socketPath, primary: true, listener: null, held);
    }

    /// <summary>The lock file held for this process's lifetime; null (and lockedElsewhere) when another process holds it.</summary>
    static FileStream? TryLock(string lockPath, out bool lockedElsewhere)
    {
        lockedElsewhere = false;
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            lockedElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Single-instance lock {lockPath} unavailable ({e.Message})");
            return null;
        }
    }

    static bool TrySend(string socketPath, string message)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            socket.Send(Encoding.UTF8.GetBytes(message));
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false; // nobody listening, or a path too long for a socket
        }
    }

    void Accept(Action<string> onMessage)
    {
        while (true)
        {
            Socket client;
            try
            {
                client = listener!.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                var message = Read(client);
                if (message != null) onMessage(message);
            }
        }
    }

    static string? Read(Socket client)
    {
        client.ReceiveTimeout = 2000;
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        try
        {
            int n;
            while ((n = client.Receive(chunk)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxMessageBytes)
                {
                    Log.Error("Single-instance message dropped: too long");
                    return null;
                }
            }
        }
        catch (SocketException e)
        {
            Log.Error($"Single-instance message dropped: {e.Message}");
            return null;
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        if (listener != null)
        {
            listener.Dispose();
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (IOException) { }
        }
        lockFile?.Dispose();
    }
}
