namespace QuillMoor.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one logger of the game. Lines go to the console and to a log file in the user's state folder;
/// tests attach a sink to read what was logged. Logging never fails the caller: a line the disk
/// refuses is counted and dropped, and one message repeated in a flood is written only a few times
/// (sinks still hear every line).
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<LogLevel, string>> sinks = new();
    // Sinks that hear only the lines logged in the flow of work that added them (a test and the
    // tasks it starts), so captures of tests running side by side do not see each other's lines.
    static readonly AsyncLocal<Action<LogLevel, string>[]?> scopedSinks = new();
    static LogFile? file;
    static RepeatedLineLimiter limiter = new();

    /// <summary>Lines the log file could not take (a full disk) since it was opened.</summary>
    public static int FailedFileWrites { get { lock (gate) return file?.FailedWrites ?? 0; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            var now = DateTime.Now;
            if (limiter.Admit(message, now, out var heldBack))
            {
                if (heldBack > 0) emit(LogLevel.Info, now, $"(the next line was held back {heldBack} more times)");
                emit(level, now, message);
            }
            foreach (var sink in sinks) sink(level, message);
        }
        foreach (var sink in scopedSinks.Value ?? []) sink(level, message);
    }

    static void emit(LogLevel level, DateTime now, string message)
    {
        var line = $"{now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        if (ConsoleEnabled)
        {
            try
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed or full console must not stop the game either.
            }
        }
        file?.WriteLine(line);
    }

    /// <summary>Whether lines are echoed to the console (the test host turns this off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Sends the lines to a log file from now on, rotated at maxBytes; a file that cannot be opened is told on stderr and skipped.</summary>
    public static void OpenFile(string path, long maxBytes = LogFile.DefaultMaxBytes)
    {
        lock (gate)
        {
            file?.Dispose();
            file = LogFile.Open(path, maxBytes);
            limiter = new RepeatedLineLimiter();
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Adds a sink for as long as the returned handle is not disposed.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Add(sink);
        return new SinkHandle(sink);
    }

    /// <summary>Adds a sink that hears only this flow of work, for as long as the handle is not disposed.</summary>
    public static IDisposable AddScopedSink(Action<LogLevel, string> sink)
    {
        scopedSinks.Value = [.. scopedSinks.Value ?? [], sink];
        return new ScopedSinkHandle(sink);
    }

    sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() { lock (gate) sinks.Remove(sink); }
    }

    sealed class ScopedSinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() => scopedSinks.Value = (scopedSinks.Value ?? []).Where(s => s != sink).ToArray();
    }
}

/// <summary>
/// Collects the log lines of the current flow of work while alive; for tests that check what a
/// failure logged, unaffected by other tests logging at the same time.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Message)> lines = new();
    readonly IDisposable handle;

    public LogCapture() => handle = Log.AddScopedSink((level, message) => { lock (lines) lines.Add((level, message)); });

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public bool Contains(string text) => Messages.Any(m => m.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => Messages.Count(m => m.Contains(text, StringComparison.Ordinal));
    public void Dispose() => handle.Dispose();
}
