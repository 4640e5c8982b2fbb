using System.Diagnostics;
using System.Text.RegularExpressions;

namespace QuillMoor.LoadTest;

/// <summary>
/// The smallest ASP.NET Core app that answers a GET, in a process of its own as the servers are:
/// what the machine and this load tool reach at most, to read the other figures against.
/// </summary>
public static partial class ReferenceEndpoint
{
    public const string Command = "reference-endpoint";

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex listening();

    public static async Task Serve()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/", () => "ok");
        await app.StartAsync();
        Console.WriteLine($"Reference endpoint listening on {app.Urls.First()}");
        await app.WaitForShutdownAsync();
    }

    /// <summary>This program again, serving the endpoint; its address.</summary>
    public static (Process Process, string BaseUrl) Start()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ReferenceEndpoint).Assembly.Location);
        info.ArgumentList.Add(Command);
        var process = Process.Start(info)!;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var m = listening().Match(line);
            if (m.Success) return (process, m.Groups[1].Value);
        }
        throw new InvalidOperationException("The reference endpoint exited before it listened");
    }
}
