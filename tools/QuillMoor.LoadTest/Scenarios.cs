using System.Diagnostics;
using System.Net;

namespace QuillMoor.LoadTest;

/// <summary>
/// The loads: the reference endpoint; players signing in and syncing; PATCH alone; small writes
/// beside a few accounts sending 400 KB bodies; a class signing up from one address with the
/// server's own limits; and one address flooding the sign-up.
/// </summary>
public sealed class Scenarios(HttpClient http, int players, TimeSpan duration)
{
    /// <summary>How long the game waits before it tries an anonymous sign-up again.</summary>
    static readonly TimeSpan gameRetry = TimeSpan.FromSeconds(5);

    public Task<Figures> Reference(string baseUrl) =>
        ClosedLoop.Run("reference", "minimal endpoint", players, duration, (_, recorder, cancel) =>
            recorder.Send(http, new HttpRequestMessage(HttpMethod.Get, baseUrl + "/"), cancel));

    /// <summary>
    /// Each cycle is a start of the game: a fresh ID token, the sync mark, a batch of progress and
    /// the whole copy read back.
    /// </summary>
    public async Task<Figures> Sync(CloudTarget target)
    {
        var all = await signUpAll(target.BaseUrls);
        return await ClosedLoop.Run("sync", target.Name, players, duration, async (i, recorder, cancel) =>
        {
            var player = all[i];
            await player.SignIn(http, recorder, cancel);
            await player.Get(http, recorder, "/sync", cancel);
            await player.Patch(http, recorder, cancel);
            await player.Get(http, recorder, "", cancel);
        });
    }

    public async Task<Figures> Patch(CloudTarget target)
    {
        var all = await signUpAll(target.BaseUrls);
        return await ClosedLoop.Run("patch", target.Name, players, duration, (i, recorder, cancel) => all[i].Patch(http, recorder, cancel));
    }

    /// <summary>The 400 KB bodies of the bulk runs: many small elements (more than one write may set), or values one write may take.</summary>
    public static readonly (string Name, string? Body)[] BulkBodies =
    [
        ("bulk none", null),
        ("bulk 200k", "[" + string.Join(",", Enumerable.Repeat("0", 200_000)) + "]"),
        ("bulk 2k", values(2000, 190)),
        ("bulk 5k", values(5000, 70)),
    ];

    static string values(int count, int length) => "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"v{i}\":\"{new string('x', length)}\"")) + "}";

    /// <summary>
    /// Players each putting one small key, timed, while two other accounts send the body again and
    /// again: what one account's big writes do to everyone else's.
    /// </summary>
    public async Task<Figures> Bulk(CloudTarget target, string name, string? body)
    {
        var heavy = body == null ? 0 : 2;
        var all = await signUpAll(target.BaseUrls, players + heavy);
        var heavyAnswers = new int[4];
        using var cancel = new CancellationTokenSource(duration + TimeSpan.FromSeconds(5));
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var senders = all[players..].Select(player => Task.Run(async () =>
        {
            var recorder = new Recorder(end);
            while (!recorder.Over && !cancel.IsCancellationRequested)
            {
                var answer = await recorder.Send(http, player.PutRequest("/bulk", body!), cancel.Token, HttpStatusCode.RequestEntityTooLarge, HttpStatusCode.TooManyRequests, HttpStatusCode.InsufficientStorage);
                var kind = answer?.Status switch { null or HttpStatusCode.InsufficientStorage => 3, HttpStatusCode.TooManyRequests => 2, HttpStatusCode.RequestEntityTooLarge => 1, _ => 0 };
                if (!recorder.Over) Interlocked.Increment(ref heavyAnswers[kind]);
            }
        })).ToArray();
        var figures = await ClosedLoop.Run(name, target.Name, players, duration, (i, recorder, token) =>
            recorder.Send(http, all[i].PutRequest("/P_1日_STARS", (i % 6).ToString()), token));
        await Task.WhenAll(senders);
        return figures with { Note = body == null ? "small PUTs alone" : $"small PUTs; {heavy} accounts sending {body.Length / 1000} KB: {heavyAnswers[0]} taken, {heavyAnswers[1]} refused as too big, {heavyAnswers[2]} asked to wait, {heavyAnswers[3]} other" };
    }

    async Task<Player[]> signUpAll(string[] baseUrls) => await signUpAll(baseUrls, players);

    async Task<Player[]> signUpAll(string[] baseUrls, int count)
    {
        var all = Enumerable.Range(0, count).Select(i => new Player(baseUrls[i % baseUrls.Length])).ToArray();
        await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (player, cancel) =>
        {
            var recorder = new Recorder(long.MaxValue);
            if (!await player.SignUp(http, recorder, cancel)) throw new InvalidOperationException("Sign-up before the run failed: " + recorder.FirstError);
        });
        return all;
    }

    /// <summary>Every player of a class starts the game at once behind one address; a refused one tries again as the game does.</summary>
    public async Task<Figures> Class(CloudTarget target)
    {
        var start = Stopwatch.GetTimestamp();
        var end = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        using var cancel = new CancellationTokenSource(duration + TimeSpan.FromSeconds(5));
        var recorders = Enumerable.Range(0, players).Select(_ => new Recorder(end)).ToArray();
        var signedUpAfter = new double[players];
        var refusals = 0;
        await Task.WhenAll(recorders.Select((recorder, i) => Task.Run(async () =>
        {
            while (!recorder.Over && !cancel.IsCancellationRequested)
            {
                var answer = await recorder.Send(http, Player.SignUpRequest(target.BaseUrls[0]), cancel.Token, HttpStatusCode.TooManyRequests);
                if (answer?.Status == HttpStatusCode.OK)
                {
                    signedUpAfter[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    return;
                }
                if (answer?.Status == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref refusals);
                try { await Task.Delay(gameRetry, cancel.Token); } catch (OperationCanceledException) { }
            }
        })));
        var done = signedUpAfter.Where(s => s > 0).ToArray();
        var note = $"{done.Length}/{players} signed up" + (done.Length > 0 ? $", the last after {done.Max():F1} s" : "") + $"; {refusals} refused";
        return Figures.From("class", target.Name, duration.TotalSeconds, recorders, note);
    }

    /// <summary>One address asking for accounts as fast as it can: what the limit lets through.</summary>
    public async Task<Figures> Flood(CloudTarget target)
    {
        var accepted = 0;
        var figures = await ClosedLoop.Run("flood", target.Name, 16, duration, async (_, recorder, cancel) =>
        {
            var answer = await recorder.Send(http, Player.SignUpRequest(target.BaseUrls[0]), cancel, HttpStatusCode.TooManyRequests);
            if (answer?.Status == HttpStatusCode.OK && !recorder.Over) Interlocked.Increment(ref accepted);
        });
        return figures with { Note = $"{accepted} accounts made ({accepted / duration.TotalSeconds:F1}/s), {figures.Requests - accepted} refused" };
    }
}
