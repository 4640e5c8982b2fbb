using System.Text.Json;

namespace QuillMoor.Engine;

/// <summary>
/// Resolves resource names such as "LetterPaths/川" or "UiMenu/menu_strings" to files under the
/// resources folder. A name is tried as it stands, then with the usual extensions. A missing
/// name is logged and reads as null; nothing throws. A symbolic link is followed only while it
/// stays inside the resources folder: a name never reaches another file of the machine. Only
/// regular files are read (a FIFO would block the start, a device would never end), and none
/// larger than a reader allows.
/// </summary>
public sealed class ResourceLoader
{
    static readonly string[] extensions = ["", ".json", ".txt", ".png", ".wav", ".ttf", ".otf"];

    /// <summary>The largest resource read unless a reader sets its own cap; the fonts are the largest files, at about 22 MB.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public static ResourceLoader Default { get; set; } = new(FindResourceRoot());

    public string Root { get; }

    public ResourceLoader(string root)
    {
        Root = Path.GetFullPath(root);
        realRoot = new Lazy<string?>(() => RealPath(Root));
    }

    readonly Lazy<string?> realRoot;

    /// <summary>The file behind a name, or null when no file has it (or it lies outside the resources folder, or is no regular file: logged).</summary>
    public string? Resolve(string name) => resolve(name, out _);

    string? resolve(string name, out bool refused)
    {
        refused = false;
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
            return null;
        foreach (var ext in extensions)
        {
            var path = Path.Combine(Root, name + ext);
            if (!File.Exists(path)) continue;
            refused = true;
            if (!isInsideRoot(path))
            {
                Log.Error($"Resource {name} refused: it links to a file outside the resources folder");
                return null;
            }
            if (!FileKind.IsRegularFile(path))
            {
                Log.Error($"Resource {name} refused: it is not a regular file");
                return null;
            }
            refused = false;
            return path;
        }
        return null;
    }

    bool isInsideRoot(string path)
    {
        if (realRoot.Value is not { } root || RealPath(path) is not { } real) return false;
        return real.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The path with every symbolic link on the way resolved, as the system does when it opens the file; null for a loop.</summary>
    public static string? RealPath(string path, int depth = 0)
    {
        if (depth > 32) return null;
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget is not { } target) continue;
            var resolved = RealPath(Path.Combine(Path.GetDirectoryName(current)!, target), depth + 1);
            if (resolved == null) return null;
            current = resolved;
        }
        return current;
    }

    public bool Exists(string name) => Resolve(name) != null;

    /// <summary>The text of a resource, or null (logged) when it is missing or unreadable.</summary>
    public string? LoadText(string name, long maxBytes = DefaultMaxBytes)
    {
        var bytes = LoadBytes(name, maxBytes);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>The bytes of a resource, or null (logged) when it is missing, unreadable or larger than maxBytes.</summary>
    public byte[]? LoadBytes(string name, long maxBytes = DefaultMaxBytes)
    {
        var path = resolve(name, out var refused);
        if (path == null)
        {
            if (!refused) Log.Error($"Resource not found: {name}");
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                Log.Error($"Resource {name} refused: {stream.Length} bytes, more than the {maxBytes} its reader takes");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource unreadable: {name} ({e.Message})");
            return null;
        }
    }

    /// <summary>A JSON resource read into T (keys are the field names; unknown keys ignored), or null (logged).</summary>
    public T? LoadJson<T>(string name, long maxBytes = DefaultMaxBytes, JsonSerializerOptions? options = null) where T : class
    {
        var text = LoadText(name, maxBytes);
        if (text == null) return null;
        return Json.Parse<T>(text, name, options);
    }

    /// <summary>Names of the files directly inside a resource folder, without extension.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir).Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The resources folder: $QUILLMOOR_RESOURCES, else "resources" beside the program, else the
    /// nearest "resources" folder above it that sits beside the solution file.
    /// </summary>
    public static string FindResourceRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMOOR_RESOURCES");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var baseDir = AppContext.BaseDirectory;
        var beside = Path.Combine(baseDir, "resources");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (Directory.Exists(candidate) && dir.GetFiles("QuillMoor.sln*").Length > 0) return candidate;
        }
        return beside;
    }
}

/// <summary>The game's JSON conventions: keys are field or property names, case-sensitive, unknown keys ignored.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The same conventions with every text that is null in the file read as "": for settings files,
    /// whose readers take a text as given and would stop on a null one.
    /// </summary>
    public static readonly JsonSerializerOptions TextsNeverNull = new(Options) { Converters = { new NullTextAsEmpty() } };

    /// <summary>Parses text into T, or logs and returns null when the text is not valid for T.</summary>
    public static T? Parse<T>(string text, string what, JsonSerializerOptions? options = null) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options ?? Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Resource is not valid JSON: {what} ({e.Message})");
            return null;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    sealed class NullTextAsEmpty : System.Text.Json.Serialization.JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!;

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }
}
