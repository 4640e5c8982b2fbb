using System.Diagnostics;

namespace QuillMoor.Tests.Window;

/// <summary>The built app (beside the tests) started as its own process, with its output collected.</summary>
public sealed class AppProcess : IDisposable
{
    readonly Process process;
    readonly Task<string> stdout, stderr;

    public AppProcess(params string[] args) : this(new Dictionary<string, string>(), args) { }

    /// <summary>The app with these environment variables set (or replaced) for it.</summary>
    public AppProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuillMoor.App.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    /// <summary>Waits for the app to exit: its exit code (-1 when it had to be killed) and everything it printed.</summary>
    public (int ExitCode, string Output) WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Kills the app if it still runs and waits until it is gone, so that a restart finds the data folder free.</summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(30));
        }
        process.Dispose();
    }
}
