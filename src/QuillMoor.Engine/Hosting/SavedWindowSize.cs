using System.Text.Json;

namespace QuillMoor.Engine;

/// <summary>
/// The window's size when it last closed, in 96-dpi pixels so that it means the same after the
/// desktop's scale changed, and whether it was maximized; kept in one small JSON file. A missing
/// or damaged file reads as nothing saved.
/// </summary>
public sealed class SavedWindowSize(string path)
{
    public sealed record Size(int Width, int Height, bool Maximized);

    public Size? Load()
    {
        if (!File.Exists(path)) return null;
        try
        {
            // A window first seen maximized has no normal size of its own yet.
            if (JsonSerializer.Deserialize<Size>(File.ReadAllText(path)) is { Width: >= 0 and < 100_000, Height: >= 0 and < 100_000 } size && (size.Width > 0 && size.Height > 0 || size.Maximized)) return size;
            Log.Warning($"Window size in {path} ignored: out of range");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size in {path} ignored: {e.Message}");
        }
        return null;
    }

    public void Save(Size size)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(size));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size not saved: {e.Message}");
        }
    }
}
