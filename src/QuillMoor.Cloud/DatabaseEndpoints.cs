using System.Text.Json.Nodes;

namespace QuillMoor.Cloud;

/// <summary>
/// The realtime database's REST paths ("/users/&lt;uid&gt;/KEY.json?auth=ID_TOKEN"): GET, PUT, PATCH
/// (several children at once, null deletes) and DELETE. A user reaches only users/&lt;own uid&gt;.
/// </summary>
public sealed class DatabaseEndpoints(CloudOptions options, CloudStore store, TokenService tokens)
{
    public void Map(IEndpointRouteBuilder app) => app.MapMethods("/{**path}", ["GET", "PUT", "PATCH", "DELETE", "POST"], handle);

    async Task<IResult> handle(HttpContext context, string? path, CancellationToken ct)
    {
        path ??= "";
        if (!path.EndsWith(".json", StringComparison.Ordinal)) return Results.NotFound();
        var segments = JsonTree.Split(path[..^".json".Length]);
        if (segments == null) return ProtocolErrors.Database("Invalid path: keys may not contain . # $ [ ] or control characters", 400);

        var uid = await AccountEndpoints.LiveUser(tokens, store, context.Request.Query["auth"].ToString(), ct);
        if (uid == null) return ProtocolErrors.Database("Permission denied", 401);
        if (segments.Length < 2 || segments[0] != "users" || segments[1] != uid) return ProtocolErrors.Database("Permission denied", 401);
        var relative = string.Join('/', segments.Skip(2));

        switch (context.Request.Method)
        {
            case "GET":
                return Results.Text((await store.GetNode(uid, relative, ct) ?? JsonValue.Create((string?)null))?.ToJsonString() ?? "null", "application/json");
            case "DELETE":
                return await store.SetNode(uid, relative, null, ct) ? Results.Text("null", "application/json") : accountGone();
            case "PUT" or "PATCH":
                var (outcome, body) = await RequestBody.ReadJson(context, options.MaxBodyBytes);
                if (outcome == RequestBody.Outcome.TooLarge) return ProtocolErrors.Database("Request body too large", 413);
                if (outcome == RequestBody.Outcome.Malformed) return ProtocolErrors.Database("Invalid data; couldn't parse JSON object, array, or value.", 400);
                if (!JsonTree.HasValidKeys(body)) return ProtocolErrors.Database("Invalid data; keys may not contain . # $ [ ] or control characters", 400);
                if (context.Request.Method == "PATCH" && body is not JsonObject) return ProtocolErrors.Database("Invalid data; an update must be an object.", 400);
                var written = body is JsonObject children && context.Request.Method == "PATCH"
                    ? await store.UpdateNode(uid, relative, children, ct)
                    : await store.SetNode(uid, relative, body, ct);
                if (!written) return accountGone();
                return context.Request.Query["print"] == "silent" ? Results.NoContent() : Results.Text(body?.ToJsonString() ?? "null", "application/json");
            default:
                return ProtocolErrors.Database("Method not supported", 405);
        }
    }

    /// <summary>The account was deleted between its token's check and the write.</summary>
    static IResult accountGone() => ProtocolErrors.Database("Permission denied", 401);
}
