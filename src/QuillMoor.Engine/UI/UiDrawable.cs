using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A drawable of screen-space UI: it fills its parent UI rectangle and paints in window pixels,
/// clipped by the clipping rectangles above it. Rotation of rectangles is not drawn.
/// </summary>
public abstract class UiDrawable : Drawable
{
    /// <summary>The drawing layer UI starts on, above world drawables on layer 0.</summary>
    public const int DefaultLayer = 100;

    protected UiDrawable(string name = "") : base(name) => Layer = DefaultLayer;

    public override bool ScreenSpace => true;

    /// <summary>Tint multiplied into what is drawn (white: as it is).</summary>
    public SKColor Color { get; set; } = SKColors.White;

    /// <summary>A second tint for a widget's state (a pressed button), kept apart from the colour its owner sets.</summary>
    public SKColor StateTint { get; set; } = SKColors.White;

    /// <summary>The rectangle painted into: the parent rectangle's.</summary>
    public UiRect? Rect => Parent as UiRect;

    public sealed override void Paint(SKCanvas canvas, RenderContext context)
    {
        var rect = Rect;
        if (rect == null) return;
        var opacity = WorldOpacity * (Color.Alpha / 255f);
        if (opacity <= 0) return;
        var pixels = rect.ScreenRect;
        canvas.Save();
        if (rect.ScreenClip is { } clip) canvas.ClipRect(clip, antialias: true);
        PaintUi(canvas, new UiPaint(pixels, rect.PixelsPerUnit, opacity));
        canvas.Restore();
    }

    /// <summary>Paints into the pixel rectangle of the paint.</summary>
    protected abstract void PaintUi(SKCanvas canvas, UiPaint paint);

    /// <summary>A colour with its alpha scaled by the drawn opacity.</summary>
    protected static SKColor Faded(SKColor c, float opacity) => c.WithAlpha((byte)Math.Clamp(MathF.Round(c.Alpha * opacity), 0, 255));

    /// <summary>The colour times the state tint, with the drawn opacity as alpha.</summary>
    protected SKColor TintWithOpacity(UiPaint paint) => new(
        (byte)(Color.Red * StateTint.Red / 255),
        (byte)(Color.Green * StateTint.Green / 255),
        (byte)(Color.Blue * StateTint.Blue / 255),
        (byte)Math.Clamp(MathF.Round(paint.Opacity * (StateTint.Alpha / 255f) * 255f), 0, 255));
}

/// <summary>Where and how a UI drawable paints: its rectangle in pixels, pixels per canvas unit, opacity 0..1.</summary>
public readonly record struct UiPaint(SKRect Pixels, float PixelsPerUnit, float Opacity);
