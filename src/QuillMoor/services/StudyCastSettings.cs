using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>One deployment of the study-time service: its link page, its two API addresses and the game's API key.</summary>
public sealed class StudyCastEndpoints
{
    public string SyncStartUrl { get; set; } = "";
    public string SyncApiUrl { get; set; } = "";
    public string TimeApiUrl { get; set; } = "";
    public string ApiKey { get; set; } = "";

    public bool IsConfigured => SyncStartUrl.Length > 0 && SyncApiUrl.Length > 0 && TimeApiUrl.Length > 0 && ApiKey.Length > 0;
}

/// <summary>
/// Where the study-time service is: a release and a staging deployment, read from
/// "Services/studycast_settings". The shipped file names none, so the link stays off until a
/// deployment fills it in; the key is never part of the code.
/// </summary>
public sealed class StudyCastSettings
{
    public const string RESOURCE = "Services/studycast_settings";

    public StudyCastEndpoints Release { get; set; } = new();
    public StudyCastEndpoints Staging { get; set; } = new();

    /// <summary>The deployment to use; a deployment the file left null is one that names nothing.</summary>
    public StudyCastEndpoints For(bool releaseMode) => (releaseMode ? Release : Staging) ?? new();

    public static StudyCastSettings Load(ResourceLoader resources)
    {
        var settings = resources.Exists(RESOURCE) ? resources.LoadJson<StudyCastSettings>(RESOURCE, options: Json.TextsNeverNull) : null;
        if (settings == null) Log.Warning("Study-time service settings could not be read; the link is off");
        return settings ?? new StudyCastSettings();
    }
}
