using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace QuillMoor.Cloud.Tests;

/// <summary>A backend gone wrong on 127.0.0.1: every request gets the answer the test chose, whatever was asked.</summary>
public sealed class GarbageServer : IAsyncDisposable
{
    readonly WebApplication app;

    /// <summary>Status and body for a request, by its path.</summary>
    public Func<string, (int Status, string Body)> Answer { get; set; } = _ => (200, "");

    public string BaseUrl { get; }

    public GarbageServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Run(async context =>
        {
            var (status, body) = Answer(context.Request.Path.Value ?? "");
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(body);
        });
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Urls.First().TrimEnd('/');
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
