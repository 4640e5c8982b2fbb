using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// PNG textures by resource name ("PenTextures/strip_brush"), decoded once and kept. A missing or
/// undecodable name is logged once and gives null, which drawables treat as nothing to draw.
/// </summary>
public sealed class TextureCache(ResourceLoader loader)
{
    readonly Dictionary<string, SKImage?> images = new(StringComparer.Ordinal);
    readonly object gate = new();

    static TextureCache? shared;
    public static TextureCache Default
    {
        get => shared ??= new TextureCache(ResourceLoader.Default);
        set => shared = value;
    }

    public SKImage? Get(string name)
    {
        lock (gate)
        {
            if (images.TryGetValue(name, out var cached)) return cached;
            var image = Load(name);
            images[name] = image;
            return image;
        }
    }

    SKImage? Load(string name)
    {
        var bytes = loader.LoadBytes(name);
        if (bytes == null) return null;
        var image = SKImage.FromEncodedData(bytes);
        if (image == null) Log.Error($"Texture could not be decoded: {name}");
        return image?.ToRasterImage(ensurePixelData: true);
    }
}
