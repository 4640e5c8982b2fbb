using System.Net.Sockets;
using System.Text;

namespace QuillMoor.Engine;

/// <summary>
/// Keeps the game to one running instance through a local socket. The first instance listens;
/// a later one hands its message (a deep link, or "" to say it was started) to the first and
/// should then exit. A socket file left by a crashed instance is taken over.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    const int MaxMessageBytes = DeepLinkInbox.MaxLength * 4;

    readonly Socket? listener;
    readonly string path;

    SingleInstance(string path, bool primary, Socket? listener)
    {
        this.path = path;
        IsPrimary = primary;
        this.listener = listener;
    }

    /// <summary>Whether this process is the running instance (false: the message went to another).</summary>
    public bool IsPrimary { get; }

    /// <summary>The default socket: "instance.sock" in the user's runtime folder, else in the state folder.</summary>
    public static string DefaultSocketPath()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (PlatformFolders.OverrideRoot == null && !string.IsNullOrEmpty(runtime) && Directory.Exists(runtime))
            return Path.Combine(runtime, PlatformFolders.AppFolderName + ".sock");
        return Path.Combine(PlatformFolders.StateFolder(), "instance.sock");
    }

    /// <summary>
    /// Becomes the running instance, calling onMessage (on a worker thread) for each message a
    /// later instance sends; or, when one runs already, sends it the message.
    /// </summary>
    public static SingleInstance Start(string socketPath, string message, Action<string> onMessage)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (TrySend(socketPath, message)) return new SingleInstance(socketPath, primary: false, null);
            try
            {
                if (File.Exists(socketPath)) File.Delete(socketPath); // nobody answers: left by a crash
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(socketPath));
                socket.Listen(8);
                var instance = new SingleInstance(socketPath, primary: true, socket);
                new Thread(() => instance.Accept(onMessage)) { IsBackground = true, Name = "single-instance" }.Start();
                return instance;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt == 0)
            {
                // Another instance bound it between our two steps: send to it instead.
            }
            catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"Single-instance socket {socketPath} unavailable ({e.Message}); running without it");
                break;
            }
        }
        return new SingleInstance(socketPath, primary: true, listener: null);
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
        if (listener == null) return;
        listener.Dispose();
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
    }
}
