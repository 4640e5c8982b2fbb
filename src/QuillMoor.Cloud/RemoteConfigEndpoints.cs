/*
 * Answers a fetch with the entries held in the options, once the route group's API key check has
 * passed.
 */
namespace QuillMoor.Cloud;

/// <summary>Remote configuration: POST /v1/projects/PROJECT/namespaces/firebase:fetch?key=API_KEY answers every configured value.</summary>
public sealed class RemoteConfigEndpoints(CloudOptions options)
{
    public void Map(IEndpointRouteBuilder app) => app.MapGroup("/v1/projects/{project}/namespaces").RequireApiKey(options).MapPost("/{name}", fetch);

    IResult fetch(string project, string name)
    {
        // The route takes any name, so the project and the full "firebase:fetch" are compared
        // here.
        if (project != options.ProjectId || name != "firebase:fetch") return ProtocolErrors.Account("NOT_FOUND", 404);
        return Results.Json(new { entries = options.RemoteConfig, state = options.RemoteConfig.Count > 0 ? "UPDATE" : "NO_TEMPLATE", templateVersion = "1" });
    }
}
