using System.Text;

namespace QuillMoor.Engine;

/// <summary>
/// The log's file: lines appended unbuffered, so a failed write loses only its own line. A write
/// the disk refuses (full, removed, read-only) is counted and dropped; the game never hears of it.
/// When the file passes its size cap it is renamed to "name.1" (replacing the older one) and a new
/// file is begun, so the log never holds more than about twice the cap.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    readonly string path;
    readonly long maxBytes;
    FileStream? stream;

    LogFile(string path, long maxBytes)
    {
        this.path = path;
        this.maxBytes = maxBytes;
    }

    /// <summary>Lines the disk refused since the file was opened.</summary>
    public int FailedWrites { get; private set; }

    public string PreviousPath => path + ".1";

    /// <summary>The log file at the path, or null (told on stderr) when it cannot be opened at all.</summary>
    public static LogFile? Open(string path, long maxBytes = DefaultMaxBytes)
    {
        var file = new LogFile(path, maxBytes);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file.stream = openStream(path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
            return null;
        }
    }

    static FileStream openStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (stream == null) stream = openStream(path);
            else if (stream.CanSeek && stream.Length + bytes.Length > maxBytes) rotate();
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
        }
    }

    void rotate()
    {
        stream?.Dispose();
        stream = null;
        File.Move(path, PreviousPath, overwrite: true);
        stream = openStream(path);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
