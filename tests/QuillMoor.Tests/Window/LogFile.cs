namespace QuillMoor.Tests.Window;

/// <summary>The log of a running game, read while the game still writes it.</summary>
static class LogFile
{
    /// <summary>The first line holding the text, waiting for it up to the timeout; null when it never came.</summary>
    public static string? WaitFor(string log, string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        do
        {
            if (File.Exists(log))
            {
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                var line = reader.ReadToEnd().Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
                if (line != null) return line;
            }
            Thread.Sleep(100);
        } while (DateTime.UtcNow < until);
        return null;
    }
}
