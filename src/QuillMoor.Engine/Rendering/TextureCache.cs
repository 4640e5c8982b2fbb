using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// PNG textures by resource name ("PenTextures/strip_brush"), decoded once and kept. A missing or
/// undecodable name is logged once and gives null, which drawables treat as nothing to draw, as
/// does a picture claiming more pixels than any texture of the game needs.
/// </summary>
public sealed class TextureCache(ResourceLoader loader)
{
    /// <summary>The widest and tallest texture decoded; the largest the game ships is 256 pixels a side.</summary>
    public const int MaxSide = 4096;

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
        using var data = SKData.CreateCopy(bytes);
        using var codec = bytes.Length == 0 ? null : SKCodec.Create(data);
        if (codec == null)
        {
            Log.Error($"Texture could not be decoded: {name}");
            return null;
        }
        if (codec.Info.Width is <= 0 or > MaxSide || codec.Info.Height is <= 0 or > MaxSide)
        {
            Log.Error($"Texture refused: {name} is {codec.Info.Width}x{codec.Info.Height}, more than {MaxSide} pixels a side");
            return null;
        }
        using var image = SKImage.FromEncodedData(data);
        if (image == null) Log.Error($"Texture could not be decoded: {name}");
        return image?.ToRasterImage(ensurePixelData: true);
    }
}
