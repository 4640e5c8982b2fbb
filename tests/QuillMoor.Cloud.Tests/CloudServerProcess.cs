using System.Diagnostics;
using System.Text.RegularExpressions;

namespace QuillMoor.Cloud.Tests;

/// <summary>
/// A real QuillMoor.Cloud process on 127.0.0.1 with a data folder of its own; it can be killed
/// (SIGKILL) and started again on the same folder and port.
/// </summary>
public sealed partial class CloudServerProcess : IDisposable
{
    public const string ApiKey = "test-key";
    public const string ProjectId = "test-project";
    public const string Bucket = "test-bucket";

    string[] extraArgs;
    readonly bool ownsDataDir;
    readonly string? cores;
    Process? process;
    int port;

    public string DataDir { get; }
    public string BaseUrl => $"http://127.0.0.1:{port}";

    [GeneratedRegex(@"listening on http://127\.0\.0\.1:(\d+)")]
    private static partial Regex listening();

    /// <param name="cores">The processor cores it may run on, as taskset lists them ("0-3"), as on a machine of that size; null for all.</param>
    public CloudServerProcess(IEnumerable<string> settings, string? dataDir = null, string? cores = null)
    {
        ownsDataDir = dataDir == null;
        this.cores = cores;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("qm-cloud-").FullName;
        extraArgs = [.. settings];
        Start();
    }

    static string serverDll()
    {
        // tests/QuillMoor.Cloud.Tests/bin/<config>/net10.0 -> src/QuillMoor.Cloud/bin/<config>/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var config = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "QuillMoor.Cloud", "bin", config, "net10.0", "QuillMoor.Cloud.dll");
    }

    static ProcessStartInfo startInfo(string dataDir, int port, IEnumerable<string> settings, string? cores)
    {
        var info = new ProcessStartInfo(cores == null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores != null) foreach (var arg in new[] { "-c", cores, "dotnet" }) info.ArgumentList.Add(arg);
        info.ArgumentList.Add(serverDll());
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var arg in new[] { $"--Cloud:DataDir={dataDir}", $"--Cloud:ApiKey={ApiKey}", $"--Cloud:ProjectId={ProjectId}", $"--Cloud:Bucket={Bucket}", "--Logging:LogLevel:Default=Warning" }.Concat(settings))
            info.ArgumentList.Add(arg);
        return info;
    }

    /// <summary>Starts a server that is expected to refuse its settings; its exit code and what it wrote to stderr.</summary>
    public static (int ExitCode, string Errors) RunRefused(IEnumerable<string> settings)
    {
        var dataDir = Directory.CreateTempSubdirectory("qm-cloud-refused-").FullName;
        try
        {
            using var p = Process.Start(startInfo(dataDir, 0, settings, null))!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "still running after 30 s: " + output.Result);
            }
            return (p.ExitCode, errors.Result);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    public void Start()
    {
        process = Process.Start(startInfo(DataDir, port, extraArgs, cores))!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The cloud server exited before it listened");
            var m = listening().Match(line);
            if (!m.Success) continue;
            port = int.Parse(m.Groups[1].Value);
            // Keep draining its output so it never blocks on a full pipe.
            _ = Task.Run(() => { while (process.StandardOutput.ReadLine() != null) { } });
            return;
        }
        throw new TimeoutException("The cloud server did not report its address");
    }

    /// <summary>Killed and started again on the same folder and port with other settings, as a redeployed server.</summary>
    public void Restart(IEnumerable<string> settings)
    {
        Kill();
        extraArgs = [.. settings];
        Start();
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        process?.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process?.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
