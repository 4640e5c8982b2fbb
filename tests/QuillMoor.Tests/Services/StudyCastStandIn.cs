using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using QuillMoor.Services;

namespace QuillMoor.Tests.Services;

/// <summary>
/// The study-time service's two endpoints on 127.0.0.1: checks the bearer key and the bodies,
/// records what arrived, and fails on request with a code of its own or with no answer at all.
/// </summary>
sealed class StudyCastStandIn : IAsyncDisposable
{
    public const string ApiKey = "k3Y0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    readonly WebApplication app;
    readonly List<(string Path, JsonElement Body)> received = [];

    /// <summary>When set, the next calls answer 400 with this code in the service's error body.</summary>
    public int? FailWithCode { get; set; }
    /// <summary>When set, the next calls answer 500 with an empty body.</summary>
    public bool FailWithoutBody { get; set; }
    /// <summary>When set, the next calls answer 502 with this page, as a proxy in front of a service that is down does.</summary>
    public string? FailWithPage { get; set; }

    public string BaseUrl { get; }
    public IReadOnlyList<(string Path, JsonElement Body)> Received { get { lock (received) return received.ToList(); } }

    StudyCastStandIn(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public StudyCastEndpoints Endpoints(string apiKey = ApiKey) => new()
    {
        SyncStartUrl = "https://studycast.example/link?app=quillmoor",
        SyncApiUrl = BaseUrl + "/api/v1/studyCasts/synchronize",
        TimeApiUrl = BaseUrl + "/api/v1/studyCasts/timeAdd",
        ApiKey = apiKey,
    };

    public static async Task<StudyCastStandIn> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        StudyCastStandIn? self = null;
        app.MapMethods("/api/v1/studyCasts/synchronize", ["PATCH"], (Delegate)((HttpContext c) => self!.handle(c, "userKey")));
        app.MapPost("/api/v1/studyCasts/timeAdd", (Delegate)((HttpContext c) => self!.handle(c, "category", "time", "userKey")));
        await app.StartAsync();
        self = new StudyCastStandIn(app, app.Urls.First());
        return self;
    }

    async Task<IResult> handle(HttpContext context, params string[] members)
    {
        if (context.Request.Headers.Authorization.ToString() != "Bearer " + ApiKey)
            return Results.Json(new { success = false, code = 401, message = "bad key" }, statusCode: 401);
        if (context.Request.ContentType?.StartsWith("application/json", StringComparison.Ordinal) != true)
            return Results.Json(new { success = false, code = 415, message = "json only" }, statusCode: 415);
        JsonElement body;
        try
        {
            body = (await JsonDocument.ParseAsync(context.Request.Body)).RootElement.Clone();
        }
        catch (JsonException)
        {
            return Results.Json(new { success = false, code = 400, message = "bad body" }, statusCode: 400);
        }
        if (body.ValueKind != JsonValueKind.Object || body.EnumerateObject().Select(p => p.Name).ToArray() is var names && !names.SequenceEqual(members))
            return Results.Json(new { success = false, code = 422, message = "members" }, statusCode: 422);
        lock (received) received.Add((context.Request.Path, body));
        if (FailWithoutBody) return Results.StatusCode(500);
        if (FailWithPage != null) return Results.Text(FailWithPage, "text/html", statusCode: 502);
        if (FailWithCode is { } code) return Results.Json(new { success = false, code, message = "refused" }, statusCode: 400);
        return Results.Json(new { success = true, message = "ok" });
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
