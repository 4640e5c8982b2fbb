using Microsoft.AspNetCore.Builder;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// The real server hosted in the test process on 127.0.0.1, with a clock the test moves; for what
/// depends on time (token lifetimes, sign-up allowances). Everything else runs the server as a process.
/// </summary>
public sealed class InProcessServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string dataDir;

    public MovableTimeProvider Clock { get; }
    public string BaseUrl { get; }

    InProcessServer(WebApplication app, string dataDir, MovableTimeProvider clock)
    {
        this.app = app;
        this.dataDir = dataDir;
        Clock = clock;
        BaseUrl = CloudApp.Addresses(app).First();
    }

    public static async Task<InProcessServer> Start(params string[] settings)
    {
        var dataDir = Directory.CreateTempSubdirectory("qm-cloud-clock-").FullName;
        var clock = new MovableTimeProvider();
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", $"--Cloud:DataDir={dataDir}", $"--Cloud:ApiKey={CloudServerProcess.ApiKey}",
            $"--Cloud:ProjectId={CloudServerProcess.ProjectId}", $"--Cloud:Bucket={CloudServerProcess.Bucket}", "--Logging:LogLevel:Default=Warning", .. settings,
        ];
        var app = await CloudApp.Build(args, clock);
        await app.StartAsync();
        return new InProcessServer(app, dataDir, clock);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
