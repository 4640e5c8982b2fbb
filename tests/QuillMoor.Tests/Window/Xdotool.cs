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

    /// <summary>A short press and release of the left button at a point of the screen.</summary>
    public static void Tap(string tool, int x, int y) =>
        Run(tool, "mousemove", $"{x}", $"{y}", "sleep", "0.05", "mousedown", "1", "sleep", "0.05", "mouseup", "1");

    /// <summary>The first visible window of the process and its place on the screen.</summary>
    public static (string Window, int X, int Y, int Width, int Height) FindWindow(string tool, int pid)
    {
        var window = Run(tool, "search", "--sync", "--onlyvisible", "--pid", pid.ToString()).Split('\n')[0].Trim();
        if (window.Length == 0) throw new InvalidOperationException($"process {pid} showed no window within 30 s");
        var geometry = Run(tool, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (window, geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
    }

    /// <summary>The X screen's size in pixels.</summary>
    public static (int Width, int Height) DisplaySize(string tool)
    {
        var parts = Run(tool, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// A window of this shape as large as it may be, at most the given size, inside the screen
    /// with a margin: a window reaching past the screen's edge cannot be clicked there.
    /// </summary>
    public static (int Width, int Height) FitToDisplay(string tool, int width, int height)
    {
        var (screenWidth, screenHeight) = DisplaySize(tool);
        var fit = Math.Min(1, Math.Min((screenWidth - 40) / (float)width, (screenHeight - 40) / (float)height));
        return ((int)(width * fit), (int)(height * fit));
    }

    /// <summary>
    /// Sizes the process's window and waits until it has that size: a window just shown may drop
    /// the first request on a loaded machine, so it is asked again until the size holds (10 s at most).
    /// </summary>
    public static (string Window, int X, int Y, int Width, int Height) Resize(string tool, int pid, int width, int height)
    {
        var found = FindWindow(tool, pid);
        for (var attempt = 0; attempt < 20 && (found.Width, found.Height) != (width, height); attempt++)
        {
            Run(tool, "windowsize", found.Window, $"{width}", $"{height}");
            Thread.Sleep(500);
            found = FindWindow(tool, pid);
        }
        return found;
    }

    /// <summary>Sized as <see cref="Resize"/> does and moved to the screen's corner, so that all of it is on the screen.</summary>
    public static (string Window, int X, int Y, int Width, int Height) ResizeOnScreen(string tool, int pid, int width, int height)
    {
        var sized = Resize(tool, pid, width, height);
        for (var attempt = 0; attempt < 20 && (sized.X, sized.Y) != (0, 0); attempt++)
        {
            Run(tool, "windowmove", sized.Window, "0", "0");
            Thread.Sleep(250);
            sized = FindWindow(tool, pid);
        }
        return sized;
    }
}
