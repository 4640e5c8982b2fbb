using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Where the cloud backend is and who the game is to it: endpoints, web API key, project and
/// bucket, and the identity providers' sign-in addresses. Read from "Cloud/cloud_settings"; the
/// shipped file names no backend, so the game plays offline until one is configured or given
/// with --cloud URL.
/// </summary>
public sealed class CloudSettings
{
    public const string RESOURCE = "Cloud/cloud_settings";

    public string ApiKey { get; set; } = "";
    public string ProjectId { get; set; } = "";
    public string Bucket { get; set; } = "";
    public string AuthEndpoint { get; set; } = "";
    public string TokenEndpoint { get; set; } = "";
    public string DatabaseUrl { get; set; } = "";
    public string StorageEndpoint { get; set; } = "";
    public string RemoteConfigEndpoint { get; set; } = "";
    public string GoogleProviderId { get; set; } = "google.com";
    public string GoogleClientId { get; set; } = "";
    /// <summary>Installed apps cannot keep a secret; the provider issues one anyway and PKCE is what protects the exchange.</summary>
    public string GoogleClientSecret { get; set; } = "";
    public string GoogleAuthorizeEndpoint { get; set; } = "";
    public string GoogleTokenEndpoint { get; set; } = "";
    public string AppleProviderId { get; set; } = "apple.com";
    public string AppleClientId { get; set; } = "";
    public string AppleAuthorizeEndpoint { get; set; } = "";
    /// <summary>The backend's sign-in redirect endpoint, which hands the result back through the game's deep link.</summary>
    public string AppleRedirectUri { get; set; } = "";

    public bool IsConfigured => ApiKey.Length > 0 && AuthEndpoint.Length > 0 && DatabaseUrl.Length > 0;
    public bool IsGoogleConfigured => GoogleClientId.Length > 0 && GoogleAuthorizeEndpoint.Length > 0 && GoogleTokenEndpoint.Length > 0;
    public bool IsAppleConfigured => AppleClientId.Length > 0 && AppleAuthorizeEndpoint.Length > 0 && AppleRedirectUri.Length > 0;

    public static CloudSettings Load(ResourceLoader resources)
    {
        var settings = resources.Exists(RESOURCE) ? resources.LoadJson<CloudSettings>(RESOURCE, options: Json.TextsNeverNull) : null;
        if (settings == null) Log.Warning("Cloud settings could not be read; playing offline");
        return settings ?? new CloudSettings();
    }

    /// <summary>
    /// Every service on one server of the project's own (src/QuillMoor.Cloud), which answers them
    /// under the hosted services' host names as paths; key, project and bucket are that server's defaults
    /// unless set already.
    /// </summary>
    public CloudSettings WithServer(string baseUrl)
    {
        var root = baseUrl.TrimEnd('/');
        var project = ProjectId.Length > 0 ? ProjectId : "quillmoor-local";
        return new CloudSettings
        {
            ApiKey = ApiKey.Length > 0 ? ApiKey : "quillmoor-local",
            ProjectId = project,
            Bucket = Bucket.Length > 0 ? Bucket : project + ".appspot.com",
            AuthEndpoint = root + "/identitytoolkit.googleapis.com/v1",
            TokenEndpoint = root + "/securetoken.googleapis.com/v1",
            DatabaseUrl = root,
            StorageEndpoint = root + "/v0",
            RemoteConfigEndpoint = root + "/v1",
            GoogleProviderId = GoogleProviderId,
            GoogleClientId = GoogleClientId,
            GoogleClientSecret = GoogleClientSecret,
            GoogleAuthorizeEndpoint = GoogleAuthorizeEndpoint,
            GoogleTokenEndpoint = GoogleTokenEndpoint,
            AppleProviderId = AppleProviderId,
            AppleClientId = AppleClientId,
            AppleAuthorizeEndpoint = AppleAuthorizeEndpoint,
            AppleRedirectUri = root + "/__/auth/handler",
        };
    }
}
