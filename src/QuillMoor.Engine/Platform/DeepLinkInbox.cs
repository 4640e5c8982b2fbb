using System.Collections.Concurrent;

namespace QuillMoor.Engine;

/// <summary>
/// Deep links on their way to the game: delivered from any thread (the command line, a second
/// instance through <see cref="SingleInstance"/>), handed to the handler on the main thread when its owner polls, once per frame.
/// Links that arrive before a handler is set wait for it.
/// </summary>
public sealed class DeepLinkInbox
{
    /// <summary>Longest link accepted; longer ones are dropped as malformed.</summary>
    public const int MaxLength = 4096;

    /// <summary>Most links kept waiting for the handler; later ones are dropped, so a flood cannot fill the memory.</summary>
    public const int MaxPending = 16;

    readonly ConcurrentQueue<string> pending = new();

    public Action<string>? Handler { get; set; }

    public int PendingCount => pending.Count;

    public void Deliver(string url)
    {
        url = url.Trim();
        if (url.Length == 0) return;
        if (url.Length > MaxLength || url.Any(char.IsControl) || !isLink(url))
        {
            Log.Error($"Deep link dropped: malformed ({url.Length} characters)");
            return;
        }
        if (pending.Count >= MaxPending)
        {
            Log.Error($"Deep link dropped: {MaxPending} links already wait to be handled");
            return;
        }
        pending.Enqueue(url);
    }

    /// <summary>A link as desktops deliver them: an absolute address whose scheme is followed by "://".</summary>
    static bool isLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Hands every waiting link to the handler (main thread); does nothing without a handler.</summary>
    public void Poll()
    {
        if (Handler is not { } handler) return;
        while (pending.TryDequeue(out var url))
        {
            // The query may carry a key: only where the link goes is logged.
            var query = url.IndexOf('?');
            Log.Info($"Deep link: {(query < 0 ? url : url[..query] + "?...")}");
            handler(url);
        }
    }
}
