/*
 * Serves one account's JSON tree over HTTP. Map routes requests to handle, which turns the path
 * into segments, resolves the auth token to a uid and strips the leading users/uid, so the store
 * sees only paths relative to that account. Writes are charged to the shared WriteBudget first,
 * then become a TreeWrite that write hands to the store, translating its outcome into a response.
 * The order matters: nothing is charged or read from the body until the caller is known to own the
 * path.
 */
using System.Text.Json.Nodes;

namespace QuillMoor.Cloud;

/// <summary>
/// The realtime database's REST paths ("/users/&lt;uid&gt;/KEY.json?auth=ID_TOKEN"): GET, PUT, PATCH
/// (several children at once, null deletes) and DELETE. A user reaches only users/&lt;own uid&gt;.
/// </summary>
public sealed class DatabaseEndpoints(CloudOptions options, CloudStore store, TokenService tokens, WriteBudget budget)
{
    /// <summary>
    /// POST has no case in handle, so it passes the same path and token checks and then gets the
    /// 405 in the database's error format.
    /// </summary>
    public void Map(IEndpointRouteBuilder app) => app.MapMethods("/{**path}", ["GET", "PUT", "PATCH", "DELETE", "POST"], handle);

    async Task<IResult> handle(HttpContext context, string? path, CancellationToken ct)
    {
        path ??= "";
        if (!path.EndsWith(".json", StringComparison.Ordinal)) return Results.NotFound();
        // Split drops empty segments, so doubled or trailing slashes don't matter:
        // "users/u1//notes/a.json" gives users, u1, notes, a.
        var segments = JsonTree.Split(path[..^".json".Length]);
        if (segments == null) return ProtocolErrors.Database("Invalid path: keys may not contain . # $ [ ] or control characters", 400);

        var uid = await AccountEndpoints.LiveUser(tokens, store, context.Request.Query["auth"].ToString(), ct);
        if (uid == null) return ProtocolErrors.Database("Permission denied", 401);
        if (segments.Length < 2 || segments[0] != "users" || segments[1] != uid) return ProtocolErrors.Database("Permission denied", 401);
        // For users/u1/notes/a this is "notes/a"; for users/u1 it is "", the account's whole tree.
        var relative = string.Join('/', segments.Skip(2));

        switch (context.Request.Method)
        {
            case "GET":
                // A missing node is answered as the JSON literal null with status 200, not as 404.
                return Results.Text((await store.GetNode(uid, relative, ct) ?? JsonValue.Create((string?)null))?.ToJsonString() ?? "null", "application/json");
            case "DELETE":
                // A delete costs one value however large the subtree is.
                if (!budget.TryTake(uid, 1)) return overBudget();
                return await write(uid, TreeWrite.Put(relative, null), ct) ?? Results.Text("null", "application/json");
            case "PUT" or "PATCH":
                // Charged before the parse, so that an account sent away costs little.
                var (outcome, body) = await RequestBody.ReadJson(context, options.MaxBodyBytes, options.MaxNodesPerWrite, values => budget.TryTake(uid, values));
                if (outcome == RequestBody.Outcome.TooLarge) return ProtocolErrors.Database("Request body too large", 413);
                // The count is checked before the budget is asked, so an oversized write uses up
                // none of the allowance.
                if (outcome == RequestBody.Outcome.TooManyValues) return tooManyValues();
                if (outcome == RequestBody.Outcome.Refused) return overBudget();
                if (outcome == RequestBody.Outcome.Malformed) return ProtocolErrors.Database("Invalid data; couldn't parse JSON object, array, or value.", 400);
                // A body of literal null arrives as a null node, so PATCH refuses it here, while
                // PUT passes it on and writes the same null as DELETE.
                if (context.Request.Method == "PATCH" && body is not JsonObject) return ProtocolErrors.Database("Invalid data; an update must be an object.", 400);
                var tree = body is JsonObject children && context.Request.Method == "PATCH" ? TreeWrite.Update(relative, children) : TreeWrite.Put(relative, body);
                if (tree.Problem != null) return ProtocolErrors.Database(tree.Problem, 400);
                // Here null means success; only a refusal is returned early.
                if (await write(uid, tree, ct) is { } refused) return refused;
                return context.Request.Query["print"] == "silent" ? Results.NoContent() : Results.Text(body?.ToJsonString() ?? "null", "application/json");
            default:
                return ProtocolErrors.Database("Method not supported", 405);
        }
    }

    IResult overBudget() => ProtocolErrors.Database($"too_many_writes: an account may write {options.WriteValuesPerMinute} values a minute; try again shortly", 429);

    IResult tooManyValues() => ProtocolErrors.Database($"write_too_big: one write may set at most {options.MaxNodesPerWrite} values", 413);

    /// <summary>Null once written; else the refusal.</summary>
    async Task<IResult?> write(string uid, TreeWrite tree, CancellationToken ct) => await store.Write(uid, tree, options.TreeQuota, ct) switch
    {
        CloudStore.WriteOutcome.Written => null,
        CloudStore.WriteOutcome.OverQuota => ProtocolErrors.Database(
            $"quota_exceeded: an account's data may hold at most {options.MaxNodesPerUser} values and {options.MaxBytesPerUser} bytes", 507),
        // Deleted between its token's check and the write.
        _ => ProtocolErrors.Database("Permission denied", 401),
    };
}
