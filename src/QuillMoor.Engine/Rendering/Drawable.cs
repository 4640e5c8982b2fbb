using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A scene object that draws. Drawables are painted sorted by Layer, then Order, then tree order.
/// Paint receives a canvas already transformed to the object's local world units (y up).
/// </summary>
public abstract class Drawable(string name = "") : SceneObject(name)
{
    public int Layer { get; set; }

    /// <summary>The snapshot that draws this drawable while it moves; the renderer skips it then.</summary>
    public MotionSnapshot? HeldBy { get; internal set; }
    public int Order { get; set; }

    /// <summary>
    /// Screen-space drawables (UI) paint in window pixels, y down, with the canvas untransformed;
    /// world drawables paint in their local world units, y up.
    /// </summary>
    public virtual bool ScreenSpace { get; set; }

    /// <summary>
    /// For screen-space drawables that place themselves by their own placement read as pixels
    /// (the renderer leaves screen-space canvases untransformed).
    /// </summary>
    protected void ApplyScreenPlacement(SKCanvas canvas)
    {
        if (ScreenSpace) canvas.Concat(WorldMatrix.ToSkMatrix());
    }

    /// <summary>Paints the object; WorldOpacity gives the opacity to draw with.</summary>
    public abstract void Paint(SKCanvas canvas, RenderContext context);
}

/// <summary>What a drawable may need while painting.</summary>
public sealed class RenderContext(Camera camera, SKMatrix? worldToCanvas = null)
{
    public Camera Camera { get; } = camera;

    /// <summary>The canvas matrix that draws world units (for drawables whose points live in world space).</summary>
    public SKMatrix WorldToCanvas { get; } = worldToCanvas ?? camera.WorldToScreenMatrix.ToSkMatrix();
}
