namespace QuillMoor.Cloud;

/// <summary>The server's settings, read from the "Cloud" section (appsettings.json, environment QM_Cloud__..., or --Cloud:Name=value).</summary>
public sealed class CloudOptions
{
    /// <summary>Keys, and the SQLite file when no PostgreSQL connection is given.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>"sqlite" (the default) or "postgres".</summary>
    public string Database { get; set; } = "sqlite";

    /// <summary>An Npgsql connection string, used when Database is "postgres".</summary>
    public string PostgresConnection { get; set; } = "";

    /// <summary>The web API key every account and configuration call must carry as ?key=; empty accepts any.</summary>
    public string ApiKey { get; set; } = "quillmoor-local";

    /// <summary>Audience of the tokens issued, and part of their issuer.</summary>
    public string ProjectId { get; set; } = "quillmoor-local";

    /// <summary>The one storage bucket served.</summary>
    public string Bucket { get; set; } = "quillmoor-local.appspot.com";

    /// <summary>Top folders of the storage bucket; below each, a user owns the folder named by the user id.</summary>
    public string[] StorageFolders { get; set; } = ["IDs", "IDs_STAGE"];

    public long MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>Most values one database write may set, which bounds how long one write holds SQLite's writer; the game sends 2,000 at most.</summary>
    public int MaxNodesPerWrite { get; set; } = 2000;

    /// <summary>Most values one user's tree may hold (four players' full progress is about 10,000).</summary>
    public long MaxNodesPerUser { get; set; } = 50_000;

    /// <summary>Most bytes of keys and values one user's tree may hold (four players' full progress is about 400 KB).</summary>
    public long MaxBytesPerUser { get; set; } = 4 << 20;

    /// <summary>Values one account may write at once, past its steady rate: four players' full progress.</summary>
    public int WriteValuesBurst { get; set; } = 20_000;

    /// <summary>How fast an account's write allowance refills; play writes a few values a minute.</summary>
    public int WriteValuesPerMinute { get; set; } = 6000;

    public TreeQuota TreeQuota => new(MaxNodesPerUser, MaxBytesPerUser);

    public int IdTokenSeconds { get; set; } = 3600;

    /// <summary>How long a refresh token lasts unused; each use hands out a new one that lasts as long again.</summary>
    public int RefreshTokenDays { get; set; } = 180;

    /// <summary>Anonymous sign-ups one client address may make at once (a class behind one router).</summary>
    public int SignUpBurst { get; set; } = 250;

    /// <summary>How fast an address's sign-up allowance refills once it is used up.</summary>
    public int SignUpsPerMinute { get; set; } = 30;

    /// <summary>Where the sign-in redirect endpoint hands a web sign-in back to the game.</summary>
    public string AppDeepLink { get; set; } = "quillmoor://auth";

    /// <summary>Identity providers by provider id ("google.com", "apple.com").</summary>
    public Dictionary<string, IdentityProviderOptions> Providers { get; set; } = new();

    /// <summary>The remote configuration values handed to every client.</summary>
    public Dictionary<string, string> RemoteConfig { get; set; } = new();

    public string Issuer => "https://securetoken.google.com/" + ProjectId;

    public bool UsesPostgres => Database.Equals("postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>What is wrong with the settings, one line each naming the setting; none when the server can start.</summary>
    public IEnumerable<string> Problems()
    {
        if (!Database.Equals("sqlite", StringComparison.OrdinalIgnoreCase) && !UsesPostgres)
            yield return $"Cloud:Database must be sqlite or postgres, not \"{Database}\"";
        if (UsesPostgres && connectionProblem(PostgresConnection) is { } connection)
            yield return "Cloud:PostgresConnection " + connection;
        if (ApiKey == null) yield return "Cloud:ApiKey must be given (empty accepts any key)";
        if (!isSegment(ProjectId)) yield return "Cloud:ProjectId must be a non-empty name without slashes";
        if (!isSegment(Bucket)) yield return "Cloud:Bucket must be a non-empty name without slashes";
        if (StorageFolders is not { Length: > 0 } || !StorageFolders.All(isSegment))
            yield return "Cloud:StorageFolders must name at least one folder, each without slashes";
        if (MaxBodyBytes is < 1024 or > 256L << 20) yield return $"Cloud:MaxBodyBytes must be from 1024 to {256L << 20}, not {MaxBodyBytes}";
        if (MaxNodesPerWrite < 1) yield return $"Cloud:MaxNodesPerWrite must be at least 1, not {MaxNodesPerWrite}";
        if (MaxNodesPerUser < 1) yield return $"Cloud:MaxNodesPerUser must be at least 1, not {MaxNodesPerUser}";
        if (MaxBytesPerUser < 1) yield return $"Cloud:MaxBytesPerUser must be at least 1, not {MaxBytesPerUser}";
        if (IdTokenSeconds is < 60 or > 86400) yield return $"Cloud:IdTokenSeconds must be from 60 to 86400, not {IdTokenSeconds}";
        if (RefreshTokenDays is < 1 or > 3650) yield return $"Cloud:RefreshTokenDays must be from 1 to 3650, not {RefreshTokenDays}";
        if (WriteValuesBurst < MaxNodesPerWrite) yield return $"Cloud:WriteValuesBurst must be at least Cloud:MaxNodesPerWrite ({MaxNodesPerWrite}), not {WriteValuesBurst}";
        if (WriteValuesPerMinute < 1) yield return $"Cloud:WriteValuesPerMinute must be at least 1, not {WriteValuesPerMinute}";
        if (SignUpBurst < 1) yield return $"Cloud:SignUpBurst must be at least 1, not {SignUpBurst}";
        if (SignUpsPerMinute < 1) yield return $"Cloud:SignUpsPerMinute must be at least 1, not {SignUpsPerMinute}";
        if (!Uri.TryCreate(AppDeepLink, UriKind.Absolute, out _)) yield return $"Cloud:AppDeepLink must be an absolute link, not \"{AppDeepLink}\"";
        foreach (var (id, provider) in Providers)
        {
            if (provider.Metadata.Length == 0) continue;
            if (!Uri.TryCreate(provider.Metadata, UriKind.Absolute, out var metadata) || (provider.RequireHttps && metadata.Scheme != Uri.UriSchemeHttps))
                yield return $"Cloud:Providers:{id}:Metadata must be an absolute {(provider.RequireHttps ? "https " : "")}address, not \"{provider.Metadata}\"";
        }
        foreach (var (name, value) in RemoteConfig)
            if (value == null) yield return $"Cloud:RemoteConfig:{name} has no value";
    }

    static bool isSegment(string? name) => !string.IsNullOrEmpty(name) && !name.Contains('/') && name is not ("." or "..");

    static string? connectionProblem(string connection)
    {
        if (string.IsNullOrEmpty(connection)) return "must be given when Cloud:Database is postgres";
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(connection);
            return null;
        }
        catch (ArgumentException e)
        {
            return "is not a connection string: " + e.Message;
        }
    }
}

public sealed class IdentityProviderOptions
{
    /// <summary>The provider's OpenID discovery document, where its signing keys are published.</summary>
    public string Metadata { get; set; } = "";
    public string[] Issuers { get; set; } = [];
    public string[] Audiences { get; set; } = [];
    /// <summary>Refuse the provider's tokens that carry no nonce (Apple's web sign-in always asks with one).</summary>
    public bool RequireNonce { get; set; }
    /// <summary>Only a provider on this machine (tests) may be reached without TLS.</summary>
    public bool RequireHttps { get; set; } = true;
}
