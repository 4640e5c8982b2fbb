using Npgsql;
using QuillMoor.Cloud.Tests;

namespace QuillMoor.LoadTest;

/// <summary>
/// One or more real server processes on one store: SQLite in their data folder, or one PostgreSQL
/// database that all of them share with one data folder (so one signing key).
/// </summary>
public sealed class CloudTarget : IDisposable
{
    readonly CloudServerProcess[] servers;
    readonly string dataDir;

    public string Name { get; }
    public string[] BaseUrls => servers.Select(s => s.BaseUrl).ToArray();

    /// <summary>Sign-up limits out of the way, for scenarios about other calls.</summary>
    public static readonly string[] Unlimited = ["--Cloud:SignUpBurst=1000000", "--Cloud:SignUpsPerMinute=1000000"];

    CloudTarget(string name, CloudServerProcess[] servers, string dataDir)
    {
        Name = name;
        this.servers = servers;
        this.dataDir = dataDir;
    }

    public static CloudTarget Sqlite(IEnumerable<string> settings)
    {
        var dir = Directory.CreateTempSubdirectory("qm-load-").FullName;
        return new CloudTarget("SQLite", [new CloudServerProcess([.. settings, .. quiet], dir)], dir);
    }

    public static CloudTarget Postgres(PostgresCluster cluster, int count, IEnumerable<string> settings)
    {
        // The cluster takes 300 connections; the servers share them.
        var connection = new NpgsqlConnectionStringBuilder(cluster.CreateDatabase()) { MaxPoolSize = Math.Min(100, 280 / count) }.ToString();
        var dir = Directory.CreateTempSubdirectory("qm-load-").FullName;
        var all = settings.Concat(CloudServers.PostgresSettings(connection)).Concat(quiet).ToArray();
        var servers = Enumerable.Range(0, count).Select(_ => new CloudServerProcess(all, dir)).ToArray();
        return new CloudTarget(count == 1 ? "PostgreSQL" : $"PostgreSQL x{count}", servers, dir);
    }

    static readonly string[] quiet = ["--Logging:LogLevel:QuillMoor.Cloud=Warning"];

    public void Dispose()
    {
        foreach (var s in servers) s.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
