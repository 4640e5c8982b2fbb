using System.Globalization;
using QuillMoor.Cloud.Tests;
using QuillMoor.LoadTest;

// Load on the cloud server from this machine, to 127.0.0.1 only, each scenario bounded in time.
if (args is [ReferenceEndpoint.Command])
{
    await ReferenceEndpoint.Serve();
    return 0;
}

var scenarios = new List<string>();
var stores = new[] { "sqlite", "postgres" };
var serverCounts = new[] { 1 };
var seconds = 10.0;
var players = 200;
var coresEach = 0;
for (var i = 0; i < args.Length; i++)
{
    string value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--store":
            var store = value();
            stores = store == "all" ? stores : stores.Contains(store) ? [store] : throw new ArgumentException($"no store {store}");
            break;
        case "--servers": serverCounts = value().Split(',').Select(int.Parse).ToArray(); break;
        case "--seconds": seconds = double.Parse(value(), CultureInfo.InvariantCulture); break;
        case "--players": players = int.Parse(value(), CultureInfo.InvariantCulture); break;
        case "--cores-per-server": coresEach = int.Parse(value(), CultureInfo.InvariantCulture); break;
        case "reference" or "sync" or "patch" or "bulk" or "class" or "flood": scenarios.Add(args[i]); break;
        default:
            Console.Error.WriteLine($"""
                unknown argument {args[i]}
                usage: QuillMoor.LoadTest [reference] [sync] [patch] [bulk] [class] [flood] [--store sqlite|postgres|all]
                                          [--servers 1,3] [--cores-per-server N] [--seconds 10] [--players 200]
                  reference  the minimal ASP.NET Core endpoint, the most this machine and tool reach
                  sync       players each signing in, reading the sync mark, sending a batch, reading the copy
                  patch      players sending batches only
                  bulk       players putting one small key while two accounts send 400 KB bodies
                  class      a class signing up at once from one address, with the server's own limits
                  flood      one address asking for accounts as fast as it can, with the server's own limits
                --servers runs PostgreSQL with that many server processes on one database; --cores-per-server
                holds each server process to cores of its own, as if each ran on a machine of that size.
                """);
            return 2;
    }
}
if (scenarios.Count == 0) scenarios = ["reference", "sync", "patch", "bulk", "class", "flood"];

var duration = TimeSpan.FromSeconds(seconds);
using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = int.MaxValue,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    UseCookies = false,
}) { Timeout = TimeSpan.FromSeconds(30) };
var run = new Scenarios(http, players, duration);

Console.WriteLine($"{players} players, {seconds:F0} s per run, {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
Console.WriteLine(Figures.Header);

if (scenarios.Contains("reference"))
{
    var (process, url) = ReferenceEndpoint.Start();
    try { Console.WriteLine(await run.Reference(url)); }
    finally { process.Kill(); process.WaitForExit(); }
}

using var postgres = stores.Contains("postgres") ? new PostgresCluster() : null;
foreach (var store in stores)
{
    CloudTarget start(int count, IEnumerable<string> settings) =>
        store == "sqlite" ? CloudTarget.Sqlite(settings, coresEach) : CloudTarget.Postgres(postgres!, count, settings, coresEach);
    var counts = store == "sqlite" ? [1] : serverCounts;
    foreach (var scenario in scenarios.Where(s => s is "sync" or "patch"))
        foreach (var count in counts)
        {
            using var target = start(count, CloudTarget.UnlimitedWrites);
            Console.WriteLine(scenario == "sync" ? await run.Sync(target) : await run.Patch(target));
        }
    if (scenarios.Contains("bulk"))
        foreach (var (name, body) in Scenarios.BulkBodies)
        {
            using var target = start(1, CloudTarget.Unlimited);
            Console.WriteLine(await run.Bulk(target, name, body));
        }
    foreach (var scenario in scenarios.Where(s => s is "class" or "flood"))
    {
        using var target = start(1, []);
        Console.WriteLine(scenario == "class" ? await run.Class(target) : await run.Flood(target));
    }
}
return 0;
