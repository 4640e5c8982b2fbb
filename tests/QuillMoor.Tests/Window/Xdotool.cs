using System.Diagnostics;

namespace QuillMoor.Tests.Window;

/// <summary>The X tool that moves the real pointer and presses keys in a real window.</summary>
static class Xdotool
{
    public static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read while waiting: a search --sync for a window that never comes must not hang the run.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return output.Result;
    }

    /// <summary>The first visible window of the process and its place on the screen.</summary>
    public static (string Window, int X, int Y, int Width, int Height) FindWindow(string tool, int pid)
    {
        var window = Run(tool, "search", "--sync", "--onlyvisible", "--pid", pid.ToString()).Split('\n')[0].Trim();
        if (window.Length == 0) throw new InvalidOperationException($"process {pid} showed no window within 30 s");
        var geometry = Run(tool, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (window, geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
    }
}
