using QuillMoor.Engine;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// Stands in for the system browser: follows the sign-in page's redirects over HTTP (to the
/// loopback listener for Google, through the backend's redirect endpoint for Apple) and hands a
/// redirect to the game's own scheme to the deep-link handler, as the desktop would.
/// </summary>
public sealed class FollowingBrowser(Func<string, bool> deepLink) : IUrlOpener
{
    static readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };

    public readonly List<string> Opened = new();
    /// <summary>What went wrong on the way, for a test that waited in vain to say.</summary>
    public readonly List<string> Failures = new();
    /// <summary>What reaches the game in place of a link to its own scheme: a test plays a man in the middle with it.</summary>
    public Func<string, string> OnTheWay { get; set; } = url => url;

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out _)) return false;
        lock (Opened) Opened.Add(url);
        _ = Task.Run(async () =>
        {
            try { await follow(url); }
            catch (Exception e) { lock (Failures) Failures.Add(e.ToString()); }
        });
        return true;
    }

    async Task follow(string url)
    {
        for (var hop = 0; hop < 10; hop++)
        {
            using var response = await http.GetAsync(url);
            if ((int)response.StatusCode is < 300 or >= 400 || response.Headers.Location == null) return;
            var next = new Uri(new Uri(url), response.Headers.Location).ToString();
            if (!next.StartsWith("http", StringComparison.Ordinal))
            {
                deepLink(OnTheWay(next));
                return;
            }
            url = next;
        }
    }
}
