using System.Diagnostics;

namespace QuillMoor.Tests.Window;

/// <summary>The built app started as its own process, with its output collected.</summary>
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
        start.ArgumentList.Add(appDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    /// <summary>
    /// The app in its own build folder, as it ships. Beside the tests it would miss libraries of its
    /// own (the HTTP client's pool, among others) that the tests take from the web framework they use.
    /// </summary>
    static string appDll()
    {
        // tests/QuillMoor.Tests/bin/<config>/net10.0 -> src/QuillMoor.App/bin/<config>/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var config = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "QuillMoor.App", "bin", config, here.Name, "QuillMoor.App.dll");
    }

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
