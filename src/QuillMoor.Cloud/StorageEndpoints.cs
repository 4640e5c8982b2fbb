/*
 * Serves uploads, reads and deletions of stored objects over HTTP, keeping no state between
 * requests. Map binds the routes to two handlers, and both call authorize before they touch an
 * object. It returns either an error result, which the handler passes on unchanged, or the name to
 * use with the store. IsOwnPath makes the final decision on that name, so a new handler must go
 * through authorize too.
 */
using Microsoft.AspNetCore.Http.Features;

namespace QuillMoor.Cloud;

/// <summary>
/// The storage objects API: upload (POST /v0/b/BUCKET/o?name=PATH), download
/// (GET .../o/ENCODED_PATH?alt=media) and delete, with "Authorization: Firebase ID_TOKEN".
/// A user reaches only FOLDER/&lt;own uid&gt;/FILE for the configured folders.
/// </summary>
public sealed class StorageEndpoints(CloudOptions options, CloudStore store, TokenService tokens, TimeProvider clock)
{
    public void Map(IEndpointRouteBuilder app)
    {
        var objects = app.MapGroup("/v0/b/{bucket}/o");
        objects.MapPost("", upload);
        // The catch-all only makes the route match; readOrDelete takes no name parameter and works
        // the name out itself.
        objects.MapMethods("/{**name}", ["GET", "DELETE"], readOrDelete);
    }

    async Task<IResult> upload(HttpContext context, string bucket, CancellationToken ct)
    {
        var (error, name) = await authorize(context, bucket, context.Request.Query["name"].ToString(), ct);
        if (error != null) return error;
        // Reading the body after authorize means a refused caller's upload is never buffered here.
        var (outcome, bytes) = await RequestBody.ReadBytes(context, options.MaxBodyBytes);
        if (outcome == RequestBody.Outcome.TooLarge) return ProtocolErrors.Storage("Object too large", 413);
        var contentType = context.Request.ContentType ?? "application/octet-stream";
        await store.PutObject(bucket, name, bytes, contentType, clock.GetUtcNow().ToUnixTimeSeconds(), ct);
        return Results.Json(new { name, bucket, size = bytes.Length.ToString(), contentType });
    }

    async Task<IResult> readOrDelete(HttpContext context, string bucket, CancellationToken ct)
    {
        // The object name is one path segment with its slashes escaped; read it from the raw target so it is decoded once.
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        // For "/v0/b/main/o/saves%2Fu1%2Fa.png?alt=media" the slice between "/o/" and "?" is
        // "saves%2Fu1%2Fa.png", which decodes to "saves/u1/a.png". Without "/o/" the name is
        // empty, and IsOwnPath refuses it.
        var start = raw.IndexOf("/o/", StringComparison.Ordinal);
        var end = raw.IndexOf('?');
        var encoded = start < 0 ? "" : end < 0 ? raw[(start + 3)..] : raw[(start + 3)..end];
        var (error, name) = await authorize(context, bucket, Uri.UnescapeDataString(encoded), ct);
        if (error != null) return error;
        if (context.Request.Method == "DELETE")
            return await store.DeleteObject(bucket, name, ct) ? Results.NoContent() : ProtocolErrors.Storage("Not Found.", 404);
        var found = await store.GetObject(bucket, name, ct);
        if (found == null) return ProtocolErrors.Storage("Not Found.", 404);
        // Without alt=media the caller gets a JSON description, though the content has been loaded
        // either way to measure its size.
        if (context.Request.Query["alt"] == "media") return Results.Bytes(found.Value.Content, found.Value.ContentType);
        return Results.Json(new { name, bucket, size = found.Value.Content.Length.ToString(), contentType = found.Value.ContentType });
    }

    async Task<(IResult?, string)> authorize(HttpContext context, string bucket, string name, CancellationToken ct)
    {
        if (bucket != options.Bucket) return (ProtocolErrors.Storage("Not Found.", 404), "");
        var header = context.Request.Headers.Authorization.ToString();
        // The offsets 9 and 7 are the prefix lengths including the space. The match is
        // case-sensitive, and any other header gives an empty token.
        var token = header.StartsWith("Firebase ", StringComparison.Ordinal) ? header[9..] : header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : "";
        var uid = await AccountEndpoints.LiveUser(tokens, store, token, ct);
        if (uid == null) return (ProtocolErrors.Storage("Permission denied.", 401), "");
        return IsOwnPath(name, uid, options.StorageFolders) ? (null, name) : (ProtocolErrors.Storage("Permission denied.", 403), "");
    }

    /// <summary>FOLDER/UID/FILE exactly: no other folder, no dot segments, no escapes left.</summary>
    internal static bool IsOwnPath(string name, string uid, string[] folders)
    {
        // Names arrive decoded once, so a remaining percent sign is refused: "%252F" has become
        // "%2F" by now.
        if (name.Length is 0 or > 1024 || name.Contains('\\') || name.Contains('%') || name.Any(char.IsControl)) return false;
        var segments = name.Split('/');
        // With "saves" configured, user u1 may use "saves/u1/a.png" but not "saves/u1/b/a.png",
        // which has four segments.
        return segments.Length == 3 && folders.Contains(segments[0]) && segments[1] == uid &&
               segments[2].Length > 0 && segments[2] is not ("." or "..");
    }
}
