/*
 * Starts the provider, the database cluster and both servers once for the whole test collection,
 * and stops them after its last test. Tests reach a server through the indexer, with a name from
 * Backends. The names there must match the keys filled in InitializeAsync, as an unknown one
 * throws.
 */
namespace QuillMoor.Cloud.Tests;

/// <summary>
/// One test provider and two servers trusting it, on SQLite and on PostgreSQL, shared by the
/// server tests; tests take the backend by name.
/// </summary>
public sealed class CloudServers : IAsyncLifetime
{
    public TestOpenIdProvider Provider { get; private set; } = null!;
    public PostgresCluster Postgres { get; private set; } = null!;
    readonly Dictionary<string, CloudServerProcess> servers = new();

    public CloudServerProcess this[string backend] => servers[backend];

    public static IEnumerable<object[]> Backends => [["sqlite"], ["postgres"]];

    public Task InitializeAsync()
    {
        Provider = new TestOpenIdProvider();
        Postgres = new PostgresCluster();
        // Needs the provider's settings, so the provider comes first. The constructor returns only
        // when the server listens, so tests can call it straight away.
        servers["sqlite"] = new CloudServerProcess(Provider.ServerSettings());
        servers["postgres"] = new CloudServerProcess(Provider.ServerSettings().Concat(PostgresSettings(Postgres.CreateDatabase())));
        return Task.CompletedTask;
    }

    public static IEnumerable<string> PostgresSettings(string connection) => ["--Cloud:Database=postgres", $"--Cloud:PostgresConnection={connection}"];

    public async Task DisposeAsync()
    {
        // The servers stop before the database and the provider they depend on.
        foreach (var s in servers.Values) s.Dispose();
        Postgres.Dispose();
        await Provider.DisposeAsync();
    }
}

[CollectionDefinition(Name)]
public sealed class CloudServersCollection : ICollectionFixture<CloudServers>
{
    public const string Name = "cloud servers";
}
