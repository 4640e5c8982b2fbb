/*
 * Turns a request body into bytes, JSON or name-value pairs, and reports the result as an Outcome
 * beside the value. ReadJson and ReadFields both build on ReadBytes, which alone enforces the
 * limit, and pass its failure straight on. Callers must check the Outcome first, since the value
 * is empty or null when it is not Ok.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace QuillMoor.Cloud;

/// <summary>Reading a request body within the size limit; a body too large or not JSON is an answer, never an exception.</summary>
public static class RequestBody
{
    public enum Outcome { Ok, TooLarge, Malformed }

    public static async Task<(Outcome, byte[])> ReadBytes(HttpContext context, long limit)
    {
        var feature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The server's limit can be changed only until reading of the body begins; after that the
        // feature is read-only and the checks below still apply.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = limit;
        // A chunked request has no ContentLength, so this comparison is false for it and the size
        // is caught while copying or just after.
        if (context.Request.ContentLength > limit) return (Outcome.TooLarge, []);
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
            return buffer.Length > limit ? (Outcome.TooLarge, []) : (Outcome.Ok, buffer.ToArray());
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (Outcome.TooLarge, []);
        }
    }

    /// <summary>The body parsed as JSON; Ok with a null node for the JSON literal null.</summary>
    public static async Task<(Outcome, JsonNode?)> ReadJson(HttpContext context, long limit)
    {
        var (outcome, bytes) = await ReadBytes(context, limit);
        if (outcome != Outcome.Ok) return (outcome, null);
        try
        {
            // An empty body or nesting deeper than 32 levels throws JsonException and so ends as
            // Malformed.
            return (Outcome.Ok, JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 32 }));
        }
        catch (JsonException)
        {
            return (Outcome.Malformed, null);
        }
    }

    /// <summary>A JSON object body or a form body (the token endpoint takes both) as name-value pairs.</summary>
    public static async Task<(Outcome, Dictionary<string, string>)> ReadFields(HttpContext context, long limit)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var (outcome, bytes) = await ReadBytes(context, limit);
        if (outcome != Outcome.Ok) return (outcome, fields);
        var contentType = context.Request.ContentType ?? "";
        if (contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            // ParseQuery decodes the names and values; a repeated name is joined with commas, so
            // "a=1&a=2" gives "1,2".
            foreach (var (k, v) in Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(System.Text.Encoding.UTF8.GetString(bytes)))
                fields[k] = v.ToString();
            return (Outcome.Ok, fields);
        }
        try
        {
            if (bytes.Length == 0 || JsonNode.Parse(bytes) is not JsonObject o) return (Outcome.Malformed, fields);
            // Strings are stored unquoted and other scalars as their JSON text, so 5 gives "5" and
            // true gives "true"; nested objects, arrays and nulls are left out.
            foreach (var (k, v) in o)
                if (v is JsonValue value) fields[k] = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
            return (Outcome.Ok, fields);
        }
        catch (JsonException)
        {
            return (Outcome.Malformed, fields);
        }
    }
}
