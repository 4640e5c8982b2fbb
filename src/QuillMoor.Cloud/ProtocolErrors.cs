using System.Text.Json;

namespace QuillMoor.Cloud;

/// <summary>The error bodies of each protocol, as its clients expect to parse them.</summary>
public static class ProtocolErrors
{
    /// <summary>Account and token calls: {"error":{"code":400,"message":"INVALID_ID_TOKEN",...}}.</summary>
    public static IResult Account(string message, int status = 400) => Results.Json(
        new { error = new { code = status, message, errors = new[] { new { message, domain = "global", reason = "invalid" } } } }, statusCode: status);

    /// <summary>Database calls: {"error":"Permission denied"}.</summary>
    public static IResult Database(string message, int status) => Results.Json(new { error = message }, statusCode: status);

    /// <summary>Storage calls: {"error":{"code":403,"message":"Permission denied."}}.</summary>
    public static IResult Storage(string message, int status) => Results.Json(new { error = new { code = status, message } }, statusCode: status);

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
}
