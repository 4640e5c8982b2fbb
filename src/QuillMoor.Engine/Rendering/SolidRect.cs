/*
 * Fills one rectangle in a single colour, faded by the object's world opacity and shifted so that
 * the pivot falls on the object's origin.
 */
using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>A filled rectangle with rounded corners, placed by Pivot like a sprite.</summary>
public sealed class SolidRect(string name = "SolidRect") : Drawable(name)
{
    readonly SKPaint paint = new() { IsAntialias = true };

    public SKColorF Color { get; set; } = SKColors.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float CornerRadius { get; set; }

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        ApplyScreenPlacement(canvas);
        paint.Color = Color.ToSkColor(WorldOpacity);
        var rect = SKRect.Create(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);
        // At most half the shorter side, where the ends become semicircles: a Size of 4 by 1 with
        // a CornerRadius of 2 draws with 0.5.
        var radius = Math.Clamp(CornerRadius, 0f, MathF.Min(Size.X, Size.Y) / 2);
        if (radius > 0) canvas.DrawRoundRect(rect, radius, radius, paint);
        else canvas.DrawRect(rect, paint);
    }
}
