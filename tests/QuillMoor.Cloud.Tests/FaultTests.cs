using System.Collections.Concurrent;
using System.Net;
using QuillMoor.Services;

namespace QuillMoor.Cloud.Tests;

/// <summary>The server dying mid-burst, and the game playing on while it is gone.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class FaultTests(CloudServers servers)
{
    [Fact]
    public async Task A_server_killed_during_a_burst_keeps_every_acknowledged_write_and_the_game_catches_up()
    {
        using var server = new CloudServerProcess(servers.Provider.ServerSettings());
        using var rest = new RestCalls(server.BaseUrl);
        var writer = await rest.SignUp();

        servers.Provider.NextSubject = "fault-" + Guid.NewGuid().ToString("N");
        using var game = new GameClient(server.BaseUrl, servers.Provider);
        game.SignInAnonymously();
        Assert.True(game.SignInWithGoogle());
        game.SettleWrites();

        // Eight writers at once; the kill lands in the middle of their burst.
        var acknowledged = new ConcurrentDictionary<int, bool>();
        var burst = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            for (var i = w; i < 4000; i += 8)
            {
                try
                {
                    if ((await rest.Db(HttpMethod.Put, $"users/{writer.Uid}/K_{i}", writer.IdToken, i.ToString())).Status == HttpStatusCode.OK) acknowledged[i] = true;
                }
                catch (HttpRequestException) { return; }
            }
        })).ToArray();
        await Task.Delay(400);
        server.Kill();
        await Task.WhenAll(burst);
        Assert.NotEmpty(acknowledged);

        // The game plays on while the server is down: the cache takes every change.
        for (var i = 0; i < 3; i++) game.Settings.IncrementNumKanjiStars("火");
        game.StepSeconds(2f);
        Assert.Equal(3, game.Settings.GetCurrentPlayersNumKanjiStars("火"));
        using var offline = new GameClient(server.BaseUrl, servers.Provider);
        offline.StepSeconds(1f);
        Assert.False(offline.Auth.IsSignedIn());

        server.Start();
        var tree = (await rest.Db(HttpMethod.Get, $"users/{writer.Uid}", writer.IdToken)).Json!.AsObject();
        var missing = acknowledged.Keys.Where(i => tree[$"K_{i}"]?.GetValue<int>() != i).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {acknowledged.Count} acknowledged writes lost");

        game.StepUntil(() => game.Cloud.Database.Writer!.PendingCount == 0 && game.Cloud.Database.Writer.WhenIdle().IsCompleted, "the writes kept while the server was down", 60);
        var (_, token) = await game.Cloud.Session!.Fresh();
        Assert.Equal("3", (await rest.Db(HttpMethod.Get, $"users/{game.Auth.GetUid()}/P_1火_STARS", token)).Body);
        // The anonymous sign-in that failed at start is tried again every 5 s and gets through.
        offline.StepUntil(() => offline.Auth.IsSignedIn(), "the retried anonymous sign-in");

        // Changes made while the server is away and the game then closed go up at the next start.
        server.Kill();
        game.Settings.IncrementNumKanjiStars("火");
        game.StepSeconds(2f);
        // The game ends: what it held in memory for the server is gone with it.
        game.Host.Dispose();
        game.Cloud.Database.Writer!.Discard();
        Assert.Equal(1, game.Store.GetInt(FirebaseDatabaseManager.WRITES_PENDING_KEY));
        server.Start();
        using var restarted = new GameClient(server.BaseUrl, servers.Provider, restartOf: game);
        restarted.StepUntil(() => restarted.Store.GetInt(FirebaseDatabaseManager.WRITES_PENDING_KEY) == 0, "the changes kept from the last run", 60);
        (_, token) = await restarted.Cloud.Session!.Fresh();
        Assert.Equal("4", (await rest.Db(HttpMethod.Get, $"users/{restarted.Auth.GetUid()}/P_1火_STARS", token)).Body);
    }
}
