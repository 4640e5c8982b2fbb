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

    public int IdTokenSeconds { get; set; } = 3600;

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
