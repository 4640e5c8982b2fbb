using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// Remote configuration: fetched once the backend has started; until then, and when the fetch
/// fails, the defaults hold. The star-restoration table counts only when it was freshly fetched
/// in this run.
/// </summary>
public sealed class FirebaseRemoteConfigManager(MainThreadTasks tasks)
{
    public static FirebaseRemoteConfigManager? Instance { get; set; }

    static readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal)
    {
        ["SecretRestorationKey01"] = "", ["SecretRestorationKanjis01"] = "",
        ["SecretRestorationKey02"] = "", ["SecretRestorationKanjis02"] = "",
        ["SecretRestorationKey03"] = "", ["SecretRestorationKanjis03"] = "",
    };

    Dictionary<string, string> values = new(defaults, StringComparer.Ordinal);

    public bool IsFetchedInThisRun { get; private set; }

    /// <summary>Sets the defaults and starts the fetch.</summary>
    public void Init(CloudBackend backend)
    {
        values = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        tasks.Run(() => backend.FetchRemoteConfig(Guid.NewGuid().ToString("N")), done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                Log.Warning("Remote configuration could not be fetched; the defaults hold: " + (done.Exception?.InnerException?.Message ?? "cancelled"));
                return;
            }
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
