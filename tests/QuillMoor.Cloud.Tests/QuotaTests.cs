using System.Data.Common;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace QuillMoor.Cloud.Tests;

/// <summary>Each user's tree within its quota of values and bytes, counted right through replacements, deletions and refusals.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class QuotaTests(CloudServers servers)
{
    const int maxNodes = 100;
    const int maxBytes = 6000;

    static string values(string prefix, int count) => "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"{prefix}{i}\":{i}")) + "}";

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task A_write_past_the_quota_is_refused_whole_and_what_was_there_stays(string backend)
    {
        var connection = backend == "postgres" ? servers.Postgres.CreateDatabase() : null;
        using var server = new CloudServerProcess(
            [$"--Cloud:MaxNodesPerUser={maxNodes}", $"--Cloud:MaxBytesPerUser={maxBytes}", "--Cloud:MaxNodesPerWrite=60", .. connection != null ? CloudServers.PostgresSettings(connection) : []]);
        using var rest = new RestCalls(server.BaseUrl);
        var a = await rest.SignUp();
        var b = await rest.SignUp();
        var root = $"users/{a.Uid}";
        async Task<HttpStatusCode> put(string key, string body) => (await rest.Db(HttpMethod.Put, $"{root}/{key}", a.IdToken, body)).Status;
        async Task<int> held() => (await rest.Db(HttpMethod.Get, root, a.IdToken)).Json?.AsObject().Sum(p => p.Value!.AsObject().Count) ?? 0;

        Assert.Equal(HttpStatusCode.OK, await put("A", values("a", 40)));
        // Replacing A takes its 40 away before its 45 come in: 85, within the quota.
        Assert.Equal(HttpStatusCode.OK, await put("A", values("a", 45)));
        Assert.Equal(HttpStatusCode.OK, await put("B", values("b", 55)));
        Assert.Equal(100, await held());
        // A value rewritten in place gives back the room it held: the tree is full and still changes.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, await put("A/a0", i.ToString()));
        Assert.Equal(100, await held());

        var refused = await rest.Db(HttpMethod.Put, $"{root}/C", a.IdToken, values("c", 1));
        Assert.Equal((HttpStatusCode)507, refused.Status);
        Assert.StartsWith("quota_exceeded", refused.Error, StringComparison.Ordinal);
        // A refused replacement leaves the old values, not a hole.
        Assert.Equal((HttpStatusCode)507, await put("B", values("b", 56)));
        Assert.Equal(55, (await rest.Db(HttpMethod.Get, $"{root}/B", a.IdToken)).Json!.AsObject().Count);
        Assert.Equal((HttpStatusCode)413, await put("D", values("d", 61)));
        // Another user has a quota of their own.
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Put, $"users/{b.Uid}/A", b.IdToken, values("a", 60))).Status);

        // Deleting makes room again, and bytes count as well as values.
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Delete, $"{root}/B", a.IdToken)).Status);
        Assert.Equal(HttpStatusCode.OK, await put("C", values("c", 55)));
        Assert.Equal((HttpStatusCode)507, await put("Long", $"\"{new string('x', maxBytes)}\""));
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Delete, root, a.IdToken)).Status);
        Assert.Equal(HttpStatusCode.OK, await put("Long", $"\"{new string('x', maxBytes - 20)}\""));

        // An account from before the quota was kept has its tree counted at its next write.
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Put, root, a.IdToken, values("k", 55))).Status);
        Assert.Equal(HttpStatusCode.OK, await put("More", values("m", 35)));
        await forgetSizes(server, connection);
        Assert.Equal((HttpStatusCode)507, await put("Extra", values("e", 20)));
        Assert.Equal(HttpStatusCode.OK, await put("Extra", values("e", 10)));
        Assert.Equal((HttpStatusCode)507, await put("Last", "1"));
    }

    static async Task forgetSizes(CloudServerProcess server, string? postgres)
    {
        await using DbConnection db = postgres != null ? new NpgsqlConnection(postgres) : new SqliteConnection($"Data Source={Path.Combine(server.DataDir, "cloud.sqlite")}");
        await db.OpenAsync();
        await using var command = db.CreateCommand();
        command.CommandText = "UPDATE users SET tree_nodes = -1, tree_bytes = -1";
        await command.ExecuteNonQueryAsync();
    }
}
