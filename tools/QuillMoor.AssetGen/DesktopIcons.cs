using SkiaSharp;
using QuillMoor.Scenes;

namespace QuillMoor.AssetGen;

/// <summary>
/// The game's icon for the desktop's icon theme: hicolor/SIZExSIZE/apps/NAME.png at the sizes
/// menus, docks and software centres ask for, each drawn at its own size rather than scaled.
/// </summary>
public static class DesktopIcons
{
    public const string IconName = "org.quillmoor.QuillMoor";
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var files = new List<string>();
        foreach (var size in Sizes)
        {
            var dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            using var icon = AppIcon.Render(size);
            using var data = icon.Encode(SKEncodedImageFormat.Png, 100);
            var file = Path.Combine(dir, IconName + ".png");
            File.WriteAllBytes(file, data.ToArray());
            files.Add(file);
        }
        return files;
    }
}
