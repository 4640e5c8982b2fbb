using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A texture drawn upright in a rectangle of Size (the object's units) placed by Pivot (0..1 from
/// the left and bottom; top for screen-space sprites), tinted and optionally flipped. A height of
/// 0 keeps the texture's aspect. No texture draws nothing.
/// </summary>
public class Sprite(string name = "Sprite") : Drawable(name)
{
    readonly SKPaint paint = new() { IsAntialias = true };

    public SKImage? Texture { get; set; }
    public SKColorF Tint { get; set; } = SKColors.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Sets the texture from a resource name; a missing name is logged and draws nothing.</summary>
    public void SetTexture(string textureName) => Texture = TextureCache.Default.Get(textureName);

    /// <summary>The drawn size: Size, with a zero height taken from the texture's aspect.</summary>
    public Vector2 DrawnSize => Size.Y > 0 || Texture == null ? Size : new Vector2(Size.X, Size.X * Texture.Height / Texture.Width);

    /// <summary>The rectangle the texture fills, in the object's units with y down.</summary>
    protected virtual SKRect Destination(SKImage texture)
    {
        var size = DrawnSize;
        var top = ScreenSpace ? -Pivot.Y * size.Y : -(1 - Pivot.Y) * size.Y;
        return SKRect.Create(-Pivot.X * size.X, top, size.X, size.Y);
    }

    /// <summary>A rectangle (like Destination's) to cut the drawing to, or null.</summary>
    protected virtual SKRect? ClipBox(SKImage texture) => null;

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        var texture = Texture;
        if (texture == null) return;
        ApplyScreenPlacement(canvas);
        if (!ScreenSpace) canvas.Scale(1, -1);
        if (ClipBox(texture) is { } clip) canvas.ClipRect(clip);
        var dest = Destination(texture);
        if (FlipX || FlipY)
        {
            canvas.Translate(dest.MidX, dest.MidY);
            canvas.Scale(FlipX ? -1 : 1, FlipY ? -1 : 1);
            canvas.Translate(-dest.MidX, -dest.MidY);
        }
        var tint = Tint;
        var opacity = WorldOpacity;
        var plain = tint.Red >= 1f && tint.Green >= 1f && tint.Blue >= 1f;
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(tint.Alpha * opacity * 255f), 0, 255));
        using var filter = plain ? null : SKColorFilter.CreateBlendMode(tint.WithAlpha(1f).ToSkColor(), SKBlendMode.Modulate);
        paint.ColorFilter = filter;
        canvas.DrawImage(TextureLevels.For(texture, TextureLevels.DeviceWidth(canvas, dest)), dest, TextureLevels.Sampling, paint);
        paint.ColorFilter = null;
    }
}
