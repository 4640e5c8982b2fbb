using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Draws a tree of world objects at its own place among the UI: a screen built of UI panels whose
/// contents (a writing frame, ink) are world objects draws them over its backdrop and under the
/// dialogs that open above it. The world root stays a plain object of the scene (updated as ever,
/// placed in world units); only its drawing moves here, sorted by layer and order among itself.
/// </summary>
public sealed class WorldView(string name = "WorldView") : UiDrawable(name)
{
    readonly List<Drawable> drawables = new();
    SceneObject? worldRoot;

    public SceneObject? WorldRoot
    {
        get => worldRoot;
        set
        {
            if (worldRoot != null) worldRoot.IsDrawnByView = false;
            worldRoot = value;
            if (worldRoot != null) worldRoot.IsDrawnByView = true;
        }
    }

    protected override void PaintUi(SKCanvas canvas, UiPaint paint)
    {
        if (worldRoot is not { ActiveSelf: true, IsDestroyed: false } root || Scene is not { } scene) return;
        drawables.Clear();
        collect(root);
        var baseMatrix = canvas.TotalMatrix;
        var worldToCanvas = baseMatrix.PreConcat(scene.Camera.WorldToScreenMatrix.ToSkMatrix());
        var context = new RenderContext(scene.Camera, worldToCanvas);
        foreach (var drawable in Renderer.InDrawOrder(drawables))
        {
            if (drawable.WorldOpacity <= 0f) continue;
            int save = canvas.Save();
            canvas.SetMatrix(drawable.ScreenSpace ? baseMatrix : worldToCanvas.PreConcat(drawable.WorldMatrix.ToSkMatrix()));
            try
            {
                drawable.Paint(canvas, context);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {drawable} in {Name} failed: {e.Message}");
            }
            canvas.RestoreToCount(save);
        }
    }

    void collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj is Drawable drawable && drawable.HeldBy is not { IsHolding: true, IsDestroyed: false }) drawables.Add(drawable);
        foreach (var child in obj.Children) collect(child);
    }

    protected override void OnDestroyed() => WorldRoot = null;
}
