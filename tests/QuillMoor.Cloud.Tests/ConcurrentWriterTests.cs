using System.Net;
using System.Text.Json.Nodes;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// One user writing the same key from two connections at once, as two devices or two retries
/// would: every call is answered without a server error, and the key ends as one whole write,
/// never a blend of both nor neither.
/// </summary>
[Collection(CloudServersCollection.Name)]
public sealed class ConcurrentWriterTests(CloudServers servers)
{
    /// <summary>Two writes racing on one key, and what the key may hold once both are answered (null: gone).</summary>
    sealed record Race(string What, Func<string, int, (HttpMethod, string, string?)> First, Func<string, int, (HttpMethod, string, string?)> Second, Func<int, string[]> Outcomes);

    static readonly Race[] races =
    [
        new("two subtrees put over each other",
            (root, i) => (HttpMethod.Put, $"{root}/K", $$$"""{"by":"first","n":{{{i}}},"a":{"x":{{{i}}}}}"""),
            (root, i) => (HttpMethod.Put, $"{root}/K", $$$"""{"by":"second","m":[{{{i}}},{{{i}}}]}"""),
            // Arrays are kept as children named by their index.
            i => [$$$"""{"a":{"x":{{{i}}}},"by":"first","n":{{{i}}}}""", $$$"""{"by":"second","m":{"0":{{{i}}},"1":{{{i}}}}}"""]),
        new("a leaf and a child below it",
            (root, i) => (HttpMethod.Put, $"{root}/K", $"{i}"),
            (root, i) => (HttpMethod.Put, $"{root}/K/x", $$$"""{"y":{{{i}}}}"""),
            i => [$"{i}", $$$"""{"x":{"y":{{{i}}}}}"""]),
        new("an update and a deletion",
            (root, i) => (HttpMethod.Patch, root, $$$"""{"K":{"p":{{{i}}}},"other":{{{i}}}}"""),
            (root, _) => (HttpMethod.Delete, $"{root}/K", null),
            i => [$$$"""{"p":{{{i}}}}""", "null"]),
    ];

    public static IEnumerable<object[]> Setups => [["sqlite"], ["postgres"], ["postgres, two servers"]];

    /// <summary>The two addresses the writers use: one server twice, or two servers on one database sharing their signing key.</summary>
    (string First, string Second, IDisposable? Started) serversFor(string setup)
    {
        if (!setup.EndsWith("two servers", StringComparison.Ordinal)) return (servers[setup].BaseUrl, servers[setup].BaseUrl, null);
        var settings = CloudServers.PostgresSettings(servers.Postgres.CreateDatabase()).ToArray();
        var dataDir = Directory.CreateTempSubdirectory("qm-cloud-pair-").FullName;
        var pair = new ServerPair(new CloudServerProcess(settings, dataDir), new CloudServerProcess(settings, dataDir), dataDir);
        return (pair.A.BaseUrl, pair.B.BaseUrl, pair);
    }

    sealed record ServerPair(CloudServerProcess A, CloudServerProcess B, string DataDir) : IDisposable
    {
        public void Dispose()
        {
            A.Dispose();
            B.Dispose();
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public async Task Same_key_writers_get_no_server_error_and_the_key_holds_one_whole_write(string setup)
    {
        var (firstUrl, secondUrl, started) = serversFor(setup);
        using var _ = started;
        // Two clients, so the writes come over two connections and reach the store side by side.
        using var first = new RestCalls(firstUrl);
        using var second = new RestCalls(secondUrl);
        var user = await first.SignUp();
        var root = $"users/{user.Uid}";
        var failures = new List<string>();
        const int rounds = 60;
        foreach (var race in races)
        {
            for (var i = 0; i < rounds; i++)
            {
                var (m1, p1, b1) = race.First(root, i);
                var (m2, p2, b2) = race.Second(root, i);
                var answers = await Task.WhenAll(first.Db(m1, p1, user.IdToken, b1), second.Db(m2, p2, user.IdToken, b2));
                foreach (var answer in answers)
                    if (answer.Status != HttpStatusCode.OK) failures.Add($"{race.What}, round {i}: {answer.Status} {answer.Body}");
                var held = canonical((await first.Db(HttpMethod.Get, $"{root}/K", user.IdToken)).Json);
                if (!race.Outcomes(i).Contains(held)) failures.Add($"{race.What}, round {i}: the key holds {held}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {races.Length * rounds} races went wrong:\n" + string.Join("\n", failures.Take(10)));
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public async Task Writers_of_one_users_different_keys_at_once_lose_none_of_them(string setup)
    {
        var (firstUrl, secondUrl, started) = serversFor(setup);
        using var _ = started;
        var clients = new[] { new RestCalls(firstUrl), new RestCalls(secondUrl), new RestCalls(firstUrl), new RestCalls(secondUrl) };
        var user = await clients[0].SignUp();
        var errors = 0;
        // Each writer sends its own keys in small batches, every batch also touching the keys all of them share.
        await Task.WhenAll(clients.Select((client, w) => Task.Run(async () =>
        {
            for (var b = 0; b < 40; b++)
            {
                var answer = await client.Db(HttpMethod.Patch, $"users/{user.Uid}", user.IdToken,
                    $$"""{"W{{w}}_{{b}}":{{b}},"shared/count":{{b}},"sync/date":"{{w}}-{{b}}"}""");
                if (answer.Status != HttpStatusCode.OK) Interlocked.Increment(ref errors);
            }
        })));
        var tree = (await clients[0].Db(HttpMethod.Get, $"users/{user.Uid}", user.IdToken)).Json!.AsObject();
        var lost = Enumerable.Range(0, clients.Length).SelectMany(w => Enumerable.Range(0, 40).Where(b => tree[$"W{w}_{b}"]?.GetValue<int>() != b)).Count();
        Assert.True(errors == 0 && lost == 0, $"{errors} errors, {lost} acknowledged keys lost");
        Assert.Equal(39, tree["shared"]!["count"]!.GetValue<int>());
        foreach (var client in clients) client.Dispose();
    }

    /// <summary>The JSON with its keys in order, to compare trees whatever order the store hands them back in.</summary>
    static string canonical(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => JsonValue.Create(p.Key).ToJsonString() + ":" + canonical(p.Value))) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(canonical)) + "]",
        _ => node.ToJsonString(),
    };
}
