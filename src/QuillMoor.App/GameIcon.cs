using QuillMoor.Engine;
using QuillMoor.Scenes;

namespace QuillMoor.App;

/// <summary>The game's icon as a file for the desktop (notifications), drawn once into the data folder; "" when it cannot be written.</summary>
static class GameIcon
{
    const int Size = 256;

    public static string Path()
    {
        var path = System.IO.Path.Combine(PlatformFolders.DataFolder(), "quillmoor-icon.png");
        if (File.Exists(path)) return path;
        try
        {
            using var icon = AppIcon.Render(Size);
            using var data = icon.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data.ToArray());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No icon file for the desktop: {e.Message}");
            return "";
        }
    }
}
