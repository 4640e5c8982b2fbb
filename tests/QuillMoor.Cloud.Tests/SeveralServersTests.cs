using System.Collections.Concurrent;
using System.Net;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// Three server processes on one PostgreSQL database and one data folder, as behind a load
/// balancer: a client that lands on another one each call, and one of them killed under load.
/// </summary>
[Collection(CloudServersCollection.Name)]
public sealed class SeveralServersTests(CloudServers servers) : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("qm-cloud-shared-").FullName;
    readonly List<CloudServerProcess> started = [];

    CloudServerProcess[] three()
    {
        var settings = CloudServers.PostgresSettings(servers.Postgres.CreateDatabase()).ToArray();
        for (var i = 0; i < 3; i++) started.Add(new CloudServerProcess(settings, dataDir));
        return [.. started];
    }

    public void Dispose()
    {
        foreach (var s in started) s.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_client_moving_between_servers_reads_its_own_writes_and_keeps_its_session()
    {
        var all = three();
        var rest = all.Select(s => new RestCalls(s.BaseUrl)).ToArray();
        var session = await rest[0].SignUp();
        var refreshToken = session.RefreshToken;
        var idToken = session.IdToken;
        for (var i = 0; i < 12; i++)
        {
            var writeTo = rest[i % 3];
            var readFrom = rest[(i + 1) % 3];
            Assert.Equal(HttpStatusCode.OK, (await writeTo.Db(HttpMethod.Patch, $"users/{session.Uid}", idToken, $$"""{"K_{{i}}":{{i}},"sync/date":"{{i}}"}""")).Status);
            var tree = (await readFrom.Db(HttpMethod.Get, $"users/{session.Uid}", idToken)).Json!.AsObject();
            Assert.Equal(Enumerable.Range(0, i + 1).Select(k => k.ToString()), Enumerable.Range(0, i + 1).Select(k => tree[$"K_{k}"]?.ToJsonString()));
            Assert.Equal($"\"{i}\"", (await rest[(i + 2) % 3].Db(HttpMethod.Get, $"users/{session.Uid}/sync/date", idToken)).Body);

            // A token issued by one server is taken by the others, and so is the refresh token each hands back.
            var refreshed = await readFrom.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
                $"grant_type=refresh_token&refresh_token={refreshToken}", contentType: "application/x-www-form-urlencoded");
            Assert.True(refreshed.Status == HttpStatusCode.OK, refreshed.Body);
            refreshToken = refreshed.Json!["refresh_token"]!.GetValue<string>();
            idToken = refreshed.Json!["id_token"]!.GetValue<string>();
        }

        // Deleted through one server, the account is gone on all of them at once.
        Assert.Equal(HttpStatusCode.OK, (await rest[1].Account("delete", $$"""{"idToken":"{{idToken}}"}""")).Status);
        foreach (var r in rest) Assert.Equal(HttpStatusCode.Unauthorized, (await r.Db(HttpMethod.Get, $"users/{session.Uid}", idToken)).Status);
        foreach (var r in rest) r.Dispose();
    }

    [Fact]
    public async Task Killing_one_of_three_servers_under_load_loses_no_acknowledged_write()
    {
        var all = three();
        var rest = all.Select(s => new RestCalls(s.BaseUrl)).ToArray();
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => rest[0].SignUp()));
        var acknowledged = new ConcurrentDictionary<(int Player, int Key), bool>();
        var failedOver = 0;
        using var stop = new CancellationTokenSource();

        // Each player writes a new key per call, to the next server in turn; a call the killed one drops is simply not acknowledged.
        var load = players.Select((player, p) => Task.Run(async () =>
        {
            for (var k = 0; !stop.IsCancellationRequested; k++)
            {
                var server = rest[(p + k) % 3];
                try
                {
                    var answer = await server.Db(HttpMethod.Patch, $"users/{player.Uid}", player.IdToken, $$"""{"K_{{k}}":{{k}}}""");
                    if (answer.Status == HttpStatusCode.OK) acknowledged[(p, k)] = true;
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failedOver);
                }
            }
        })).ToArray();
        await Task.Delay(700);
        all[1].Kill();
        await Task.Delay(700);
        stop.Cancel();
        await Task.WhenAll(load);
        Assert.True(failedOver > 0, "the kill landed after the load");

        Assert.True(acknowledged.Count > players.Length * 10, $"only {acknowledged.Count} writes acknowledged");
        all[1].Start();
        foreach (var reader in rest)
            for (var p = 0; p < players.Length; p++)
            {
                var tree = (await reader.Db(HttpMethod.Get, $"users/{players[p].Uid}", players[p].IdToken)).Json!.AsObject();
                var lost = acknowledged.Keys.Where(a => a.Player == p && tree[$"K_{a.Key}"]?.GetValue<int>() != a.Key).ToList();
                Assert.True(lost.Count == 0, $"player {p}: {lost.Count} acknowledged writes lost");
            }
        foreach (var r in rest) r.Dispose();
    }
}
