using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageFit
{
    /// <summary>Fills the rectangle exactly, aspect ignored.</summary>
    Stretch,
    /// <summary>As large as fits inside, aspect kept.</summary>
    Contain,
    /// <summary>Covers the rectangle, aspect kept, the overflow cut off.</summary>
    Cover,
}

/// <summary>
/// A picture in a rectangle, mostly for the UI (pictures made at run time, reward pictures):
/// a sprite that keeps the picture's aspect by Fit. Screen space by default.
/// </summary>
public sealed class Image : Sprite
{
    public Image(string name = "Image") : base(name) => ScreenSpace = true;

    public ImageFit Fit { get; set; } = ImageFit.Contain;

    protected override SKRect Destination(SKImage texture)
    {
        var box = base.Destination(texture);
        if (Fit == ImageFit.Stretch || texture.Width == 0 || texture.Height == 0) return box;
        var scaleX = box.Width / texture.Width;
        var scaleY = box.Height / texture.Height;
        var scale = Fit == ImageFit.Contain ? MathF.Min(scaleX, scaleY) : MathF.Max(scaleX, scaleY);
        var w = texture.Width * scale;
        var h = texture.Height * scale;
        return SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
    }

    protected override SKRect? ClipBox(SKImage texture) => Fit == ImageFit.Cover ? base.Destination(texture) : null;
}
