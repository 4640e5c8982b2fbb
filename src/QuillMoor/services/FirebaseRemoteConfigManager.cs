using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Remote configuration: fetched once the backend has started, and again while the game runs,
/// so a value published later (a new restoration code) arrives without a restart: at most once
/// per <see cref="MinimumFetchInterval"/> after a fetch that worked, sooner after one that failed,
/// and never while the game is in the background (coming back after a while fetches at once).
/// Until the first fetch, and when it fails, the defaults hold; a failed refresh keeps the values
/// fetched before. The star-restoration table counts only when it was fetched in this run.
/// </summary>
public sealed class FirebaseRemoteConfigManager(MainThreadTasks tasks, IClock clock)
{
    public static FirebaseRemoteConfigManager? Instance { get; set; }

    static readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal)
    {
        ["SecretRestorationKey01"] = "", ["SecretRestorationKanjis01"] = "",
        ["SecretRestorationKey02"] = "", ["SecretRestorationKanjis02"] = "",
        ["SecretRestorationKey03"] = "", ["SecretRestorationKanjis03"] = "",
    };

    Dictionary<string, string> values = new(defaults, StringComparer.Ordinal);
    CloudBackend? backend;
    // One id per run, as an installed app keeps one.
    readonly string appInstanceId = Guid.NewGuid().ToString("N");
    DateTime nextFetchAt = DateTime.MaxValue;
    bool fetching;

    /// <summary>How long the values of a fetch that worked are kept before the next one.</summary>
    public TimeSpan MinimumFetchInterval { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long after a failed fetch the next one is tried.</summary>
    public TimeSpan RetryAfterFailure { get; set; } = TimeSpan.FromMinutes(5);

    public bool IsFetchedInThisRun { get; private set; }

    /// <summary>Sets the defaults and starts the first fetch.</summary>
    public void Init(CloudBackend started)
    {
        backend = started;
        values = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        IsFetchedInThisRun = false;
        fetch();
    }

    /// <summary>Once per frame while the game is in the foreground: starts a fetch when one is due; the frame never waits for it.</summary>
    public void RefreshIfDue()
    {
        if (backend == null || fetching || clock.UtcNow < nextFetchAt) return;
        fetch();
    }

    void fetch()
    {
        var from = backend!;
        fetching = true;
        tasks.Run(() => from.FetchRemoteConfig(appInstanceId), done =>
        {
            fetching = false;
            if (!done.IsCompletedSuccessfully)
            {
                nextFetchAt = clock.UtcNow + RetryAfterFailure;
                var reason = done.Exception?.InnerException?.Message ?? "cancelled";
                Log.Warning(IsFetchedInThisRun
                    ? "Remote configuration could not be refreshed; the values fetched before hold: " + reason
                    : "Remote configuration could not be fetched; the defaults hold: " + reason);
                return;
            }
            nextFetchAt = clock.UtcNow + MinimumFetchInterval;
            values = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
            foreach (var (k, v) in done.Result) values[k] = v;
            IsFetchedInThisRun = true;
            Log.Info($"Remote configuration fetched: {done.Result.Count} values");
        });
    }

    public string GetString(string key) => values.GetValueOrDefault(key, "");

    /// <summary>The star-restoration pairs of code and kanji list; none unless fetched in this run.</summary>
    public IEnumerable<(string Code, string Kanjis)> RestorationTable()
    {
        if (!IsFetchedInThisRun) yield break;
        for (var i = 1; i <= 3; i++)
        {
            var code = GetString($"SecretRestorationKey{i:00}");
            var kanjis = GetString($"SecretRestorationKanjis{i:00}");
            if (code.Length > 0 && kanjis.Length > 0) yield return (code, kanjis);
        }
    }
}
