namespace QuillMoor.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one logger of the game. Lines go to the console and to a log file in the user's state folder;
/// tests attach a sink to read what was logged.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<Action<LogLevel, string>> sinks = new();
    // Sinks that hear only the lines logged in the flow of work that added them (a test and the
    // tasks it starts), so captures of tests running side by side do not see each other's lines.
    static readonly AsyncLocal<Action<LogLevel, string>[]?> scopedSinks = new();
    static StreamWriter? file;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            file?.WriteLine(line);
            foreach (var sink in sinks) sink(level, message);
        }
        foreach (var sink in scopedSinks.Value ?? []) sink(level, message);
    }

    /// <summary>Whether lines are echoed to the console (the test host turns this off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
            }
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
