namespace QuillMoor.Tests.Window;

/// <summary>The log of a running game, read while the game still writes it.</summary>
static class LogFile
{
    public static List<string> Lines(string log)
    {
        if (!File.Exists(log)) return new List<string>();
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n').ToList();
    }

    public static int Count(string log, string text) => Lines(log).Count(l => l.Contains(text, StringComparison.Ordinal));

    public static bool Says(string log, string text) => Lines(log).Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The last lines, for a failure message.</summary>
    public static string Tail(string log, int lines = 20) => string.Join("\n", Lines(log).TakeLast(lines));

    /// <summary>The first line holding the text, waiting for it up to the timeout; null when it never came.</summary>
    public static string? WaitFor(string log, string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        do
        {
            var line = Lines(log).FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line != null) return line;
            Thread.Sleep(100);
        } while (DateTime.UtcNow < until);
        return null;
    }

    /// <summary>
    /// Waits until the text has come at least count times, up to the timeout; whether it did. Window
    /// tests wait so on what they check instead of on a fixed time, which a loaded machine overruns.
    /// </summary>
    public static bool WaitForCount(string log, string text, int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Count(log, text) < count)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
