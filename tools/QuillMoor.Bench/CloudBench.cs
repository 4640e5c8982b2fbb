/*
 * Runs the same three measurements against a cloud server on SQLite and then on PostgreSQL,
 * printing one line for each. Run builds a single JSON copy of a player's keys and starts one
 * server process per backend. It then calls load, syncCheck and gameSync in turn, so the later two
 * time a database that load has already filled. The first two send requests through CloudBackend,
 * while gameSync drives two GameClient instances that sign in through the shared identity
 * provider.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using QuillMoor.Cloud.Tests;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Bench;

/// <summary>
/// Load on the cloud server, SQLite and PostgreSQL side by side: many players at once each sign
/// up, upload a full progress copy through the game's own client and download it again; then one
/// player's sync check plus download.
/// </summary>
public sealed class CloudBench : IBench
{
    public string Name => "cloud";
    public string Description => "cloud server: 200 players uploading and downloading full copies, SQLite and PostgreSQL; the game's sync check + download";

    public void Run(string[] args)
    {
        // A missing or non-numeric first argument gives 200; "50" gives 50 players.
        var players = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        Log.ConsoleEnabled = false;
        var copy = fullCopy();
        Console.WriteLine($"{players} players at once, {copy.Count} keys each");
        using var postgres = new PostgresCluster();
        var provider = new TestOpenIdProvider();
        // Only PostgreSQL needs extra server settings, which point it at a freshly created
        // database.
        foreach (var (backend, settings) in new (string, string[])[] { ("SQLite", []), ("PostgreSQL", [.. CloudServers.PostgresSettings(postgres.CreateDatabase())]) })
        {
            // Disposed at the end of each pass, so the two servers do not run side by side. The
            // burst setting grows with the load, 400 for 200 players, because load signs everyone
            // up at once.
            using var server = new CloudServerProcess([.. settings, .. provider.ServerSettings(), $"--Cloud:SignUpBurst={players * 2}", "--Cloud:MaxBodyBytes=4194304"]);
            // Run is synchronous, so it blocks here; GetResult rethrows the original exception
            // instead of an AggregateException.
            load(backend, server, players, copy).GetAwaiter().GetResult();
            syncCheck(backend, server, copy).GetAwaiter().GetResult();
            gameSync(backend, server, provider, copy);
        }
        provider.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The game's own sync check and download on a second device, cache rebuild included: from the
    /// start of the check to its callback, the frame stepping while the network works.
    /// </summary>
    static void gameSync(string backend, CloudServerProcess server, TestOpenIdProvider provider, JsonObject copy)
    {
        // Set before either Google sign-in, so both clients present the same subject, one per
        // backend.
        provider.NextSubject = "bench-" + backend;
        using var first = new GameClient(server.BaseUrl, provider);
        first.SignInAnonymously();
        foreach (var (key, value) in copy)
            if (key != "sync/date") first.Store.SetInt(key, value!.GetValue<int>());
        first.SignInWithGoogle();
        first.SettleWrites();
        using var second = new GameClient(server.BaseUrl, provider);
        second.SignInAnonymously();
        second.SignInWithGoogle();
        var times = new List<double>();
        for (var i = 0; i < 10; i++)
        {
            // Done in every pass and before the watch starts, so all ten passes begin from the
            // same stored date and the reset is not timed.
            second.Store.SetString(FirebaseDatabaseManager.DIRTY_FLAG_DATE_KEY, "");
            var done = false;
            var watch = Stopwatch.StartNew();
            second.Cloud.Database.StartUserDataSync(() => done = true);
            second.StepUntil(() => done, "the sync");
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Compares the second device's local values with the uploaded ones, as evidence that the
        // sync really delivered data.
        var stars = copy.Count(p => p.Key.EndsWith("_STARS", StringComparison.Ordinal) && second.Settings.PlayerPrefBridge.GetInt(p.Key) == p.Value!.GetValue<int>());
        Console.WriteLine($"{backend,-10} the game's sync check + download + cache rebuild: median {times[5]:F0} ms, worst {times[^1]:F0} ms ({stars} star keys as uploaded)");
    }

    /// <summary>A player's synced keys: stars and weak scores of every kanji of the six grades, and the own-course slots.</summary>
    static JsonObject fullCopy()
    {
        var grades = new KanjiGradeManager(ResourceLoader.Default, new ParamTable { IsReleaseMode = true });
        var copy = new JsonObject();
        // The fixed seed gives the same values each run, which keeps results comparable.
        var r = new Random(7);
        foreach (var grade in Enum.GetValues<Grade>().Where(g => g != Grade.OverSeven))
        {
            // Runes keep a kanji outside the basic plane whole, where chars would split it into
            // two surrogates.
            foreach (var kanji in grades.GetAllLettersInGrade(grade).EnumerateRunes())
            {
                // The upper bound is exclusive: stars run from 0 to 5, weak scores from 0 to 3.
                copy[ProgressKeys.Stars("P_1", kanji.ToString())] = r.Next(6);
                copy[ProgressKeys.WeakScore("P_1", kanji.ToString())] = r.Next(4);
            }
            for (var slot = 1; slot <= 40; slot++) copy[ProgressKeys.MyCourseUsed("P_1", grade, slot)] = 0;
        }
        copy["sync/date"] = "2026_12_25_12_00_00";
        return copy;
    }

    static CloudSettings settingsFor(CloudServerProcess server) =>
        new CloudSettings { ApiKey = CloudServerProcess.ApiKey, ProjectId = CloudServerProcess.ProjectId, Bucket = CloudServerProcess.Bucket }.WithServer(server.BaseUrl);

    static async Task load(string backend, CloudServerProcess server, int players, JsonObject copy)
    {
        // Hundreds of full uploads at once queue at the server far longer than one player ever waits.
        using var client = new CloudBackend(settingsFor(server), attemptTimeout: TimeSpan.FromMinutes(2));
        var latencies = new List<double>();
        // Players finish calls in parallel and List is not thread-safe, hence the lock. A call
        // that throws records no time.
        async Task<T> timed<T>(Func<Task<T>> call)
        {
            var watch = Stopwatch.StartNew();
            var result = await call();
            lock (latencies) latencies.Add(watch.Elapsed.TotalMilliseconds);
            return result;
        }
        // One patch carries at most 2000 keys; 4100 keys would go up as 2000, 2000 and 100.
        var chunks = copy.Select(p => (p.Key, p.Value)).Chunk(2000).ToArray();
        var total = Stopwatch.StartNew();
        var acknowledged = 0L;
        var outcomes = await Task.WhenAll(Enumerable.Range(0, players).Select(_ => Task.Run(async () =>
        {
            var user = await timed(client.SignUpAnonymous);
            foreach (var chunk in chunks)
            {
                var update = new JsonObject();
                // A JsonNode can have only one parent, so adding the shared node itself would
                // throw.
                foreach (var (k, v) in chunk) update[k] = v?.DeepClone();
                await timed(async () => { await client.DbPatch("users/" + user.Uid, update, user.IdToken); return 0; });
                Interlocked.Add(ref acknowledged, chunk.Length);
            }
            return user;
        })));
        // Read before the downloads begin; it includes the sign-ups as well as the patches.
        var uploadSeconds = total.Elapsed.TotalSeconds;
        var downloads = Stopwatch.StartNew();
        var complete = await Task.WhenAll(outcomes.Select(user => Task.Run(async () =>
        {
            var tree = await timed(() => client.DbGet("users/" + user.Uid, user.IdToken)) as JsonObject;
            // The slash in "sync/date" is a path, so the value comes back nested under "sync" and
            // is looked up there.
            return tree != null && copy.All(p => p.Key == "sync/date" ? tree["sync"]?["date"]?.ToString() == p.Value!.ToString() : tree[p.Key]?.ToJsonString() == p.Value!.ToJsonString());
        })));
        // Sign-ups, patches and downloads share this list, so the percentiles cover all three.
        // With 1000 entries, p99 is index 990.
        latencies.Sort();
        Console.WriteLine($"{backend,-10} upload {uploadSeconds:F2} s: {acknowledged / uploadSeconds:F0} key writes/s ({players * chunks.Length / uploadSeconds:F0} requests/s); " +
                          $"download all {downloads.Elapsed.TotalSeconds:F2} s; p50 {latencies[latencies.Count / 2]:F0} ms, p99 {latencies[(int)(latencies.Count * 0.99)]:F0} ms per request; " +
                          $"copies complete afterwards: {complete.Count(c => c)}/{players}");
    }

    static async Task syncCheck(string backend, CloudServerProcess server, JsonObject copy)
    {
        using var client = new CloudBackend(settingsFor(server));
        var user = await client.SignUpAnonymous();
        var upload = new JsonObject();
        foreach (var (k, v) in copy) upload[k] = v?.DeepClone();
        await client.DbPatch("users/" + user.Uid, upload, user.IdToken);
        var times = new List<double>();
        for (var i = 0; i < 20; i++)
        {
            // One sample is both requests in sequence, with no other player active; the upload
            // above is not timed.
            var watch = Stopwatch.StartNew();
            await client.DbGet($"users/{user.Uid}/sync", user.IdToken);
            await client.DbGet("users/" + user.Uid, user.IdToken);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Index 10 of 20 sorted times is the upper of the two middle values.
        Console.WriteLine($"{backend,-10} sync check + download of one full copy: median {times[10]:F1} ms, worst {times[^1]:F1} ms");
    }
}
