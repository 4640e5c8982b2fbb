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

    /// <summary>No per-account write budget either, for the runs that measure how many writes the server takes.</summary>
    public static readonly string[] UnlimitedWrites = [.. Unlimited, "--Cloud:WriteValuesBurst=100000000", "--Cloud:WriteValuesPerMinute=100000000"];

    CloudTarget(string name, CloudServerProcess[] servers, string dataDir)
    {
        Name = name;
        this.servers = servers;
        this.dataDir = dataDir;
    }

    /// <summary>Server i's cores when each is held to a machine of coresEach cores: the highest ones, clear of the load tool's start.</summary>
    static string? coresOf(int server, int coresEach)
    {
        if (coresEach == 0) return null;
        var last = Environment.ProcessorCount - 1 - server * coresEach;
        return $"{last - coresEach + 1}-{last}";
    }

    public static CloudTarget Sqlite(IEnumerable<string> settings, int coresEach)
    {
        var dir = Directory.CreateTempSubdirectory("qm-load-").FullName;
        return new CloudTarget(named("SQLite", coresEach), [new CloudServerProcess([.. settings, .. quiet], dir, coresOf(0, coresEach))], dir);
    }

    static string named(string name, int coresEach) => coresEach == 0 ? name : $"{name} ({coresEach} cores each)";

    public static CloudTarget Postgres(PostgresCluster cluster, int count, IEnumerable<string> settings, int coresEach)
    {
        // The cluster takes 300 connections; the servers share them.
        var connection = new NpgsqlConnectionStringBuilder(cluster.CreateDatabase()) { MaxPoolSize = Math.Min(100, 280 / count) }.ToString();
        var dir = Directory.CreateTempSubdirectory("qm-load-").FullName;
        var all = settings.Concat(CloudServers.PostgresSettings(connection)).Concat(quiet).ToArray();
        var servers = Enumerable.Range(0, count).Select(i => new CloudServerProcess(all, dir, coresOf(i, coresEach))).ToArray();
        return new CloudTarget(named(count == 1 ? "PostgreSQL" : $"PostgreSQL x{count}", coresEach), servers, dir);
    }

    static readonly string[] quiet = ["--Logging:LogLevel:QuillMoor.Cloud=Warning"];

    public void Dispose()
    {
        foreach (var s in servers) s.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
