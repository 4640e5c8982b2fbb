/*
 * Answers a remote configuration fetch with the whole configured map, after checking the API key,
 * then the project and the namespace name.
 */
namespace QuillMoor.Cloud;

/// <summary>Remote configuration: POST /v1/projects/PROJECT/namespaces/firebase:fetch?key=API_KEY answers every configured value.</summary>
public sealed class RemoteConfigEndpoints(CloudOptions options)
{
    public void Map(WebApplication app) => app.MapPost("/v1/projects/{project}/namespaces/{name}", fetch);

    IResult fetch(HttpContext context, string project, string name)
    {
        if (!AccountEndpoints.HasValidKey(context, options)) return ProtocolErrors.Account("API key not valid. Please pass a valid API key.");
        if (project != options.ProjectId || name != "firebase:fetch") return ProtocolErrors.Account("NOT_FOUND", 404);
        // The state follows the entry count: an empty map gives NO_TEMPLATE, one entry or more
        // gives UPDATE.
        return Results.Json(new { entries = options.RemoteConfig, state = options.RemoteConfig.Count > 0 ? "UPDATE" : "NO_TEMPLATE", templateVersion = "1" });
    }
}
