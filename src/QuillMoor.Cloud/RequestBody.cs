using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace QuillMoor.Cloud;

/// <summary>Reading a request body within the size limit; a body too large or not JSON is an answer, never an exception.</summary>
public static class RequestBody
{
    public enum Outcome { Ok, TooLarge, Malformed, TooManyValues, Refused }

    public static async Task<(Outcome, byte[])> ReadBytes(HttpContext context, long limit)
    {
        var (outcome, buffer, length) = await readRented(context, limit);
        try { return outcome == Outcome.Ok ? (outcome, buffer.AsSpan(0, length).ToArray()) : (outcome, []); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>
    /// The body in a buffer rented from the shared pool, to be given back. Large bodies sent again
    /// and again would otherwise each leave garbage on the large-object heap, whose collections
    /// pause every request, those of other accounts too.
    /// </summary>
    static async Task<(Outcome, byte[] Buffer, int Length)> readRented(HttpContext context, long limit)
    {
        var feature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = limit;
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(limit + 1, context.Request.ContentLength + 1 ?? 16 << 10));
        if (context.Request.ContentLength > limit) return (Outcome.TooLarge, buffer, 0);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > limit) return (Outcome.TooLarge, buffer, 0);
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(limit + 1, 2L * buffer.Length));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
                if (read == 0) return length > limit ? (Outcome.TooLarge, buffer, 0) : (Outcome.Ok, buffer, length);
                length += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (Outcome.TooLarge, buffer, 0);
        }
    }

    /// <summary>
    /// The body parsed as JSON; Ok with a null node for the JSON literal null. A key given twice in
    /// one object, or a string with half of a surrogate pair, is malformed: neither could be stored
    /// and read back as sent.
    /// </summary>
    /// <param name="maxValues">Most values (strings, numbers, booleans) the body may hold; counted before the body is parsed, which costs far more.</param>
    /// <param name="admit">Told the count of values before the parse; false refuses the body.</param>
    public static async Task<(Outcome, JsonNode?)> ReadJson(HttpContext context, long limit, int maxValues = int.MaxValue, Func<int, bool>? admit = null)
    {
        var (outcome, buffer, length) = await readRented(context, limit);
        try { return outcome == Outcome.Ok ? parse(buffer.AsSpan(0, length), maxValues, admit) : (outcome, null); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    static (Outcome, JsonNode?) parse(ReadOnlySpan<byte> bytes, int maxValues, Func<int, bool>? admit)
    {
        try
        {
            var values = valuesIn(bytes);
            if (values > maxValues) return (Outcome.TooManyValues, null);
            if (admit != null && !admit(values)) return (Outcome.Refused, null);
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 32, AllowDuplicateProperties = false });
            return wellFormed(node) ? (Outcome.Ok, node) : (Outcome.Malformed, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return (Outcome.Malformed, null);
        }
    }

    /// <summary>The values other than null in a JSON text: the leaves it would put in a tree.</summary>
    static int valuesIn(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 32 });
        var count = 0;
        while (reader.Read())
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False) count++;
        return count;
    }

    /// <summary>Reads every key and string, which is where a parsed node first meets what it holds.</summary>
    static bool wellFormed(JsonNode? node) => node switch
    {
        JsonObject o => o.All(p => wholeText(p.Key) && wellFormed(p.Value)),
        JsonArray a => a.All(wellFormed),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => wholeText(v.GetValue<string>()),
        _ => true,
    };

    static bool wholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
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
            foreach (var (k, v) in Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(System.Text.Encoding.UTF8.GetString(bytes)))
                fields[k] = v.ToString();
            return (Outcome.Ok, fields);
        }
        try
        {
            if (bytes.Length == 0 || JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject o || !wellFormed(o))
                return (Outcome.Malformed, fields);
            foreach (var (k, v) in o)
                if (v is JsonValue value) fields[k] = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
            return (Outcome.Ok, fields);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return (Outcome.Malformed, fields);
        }
    }
}
