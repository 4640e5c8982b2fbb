using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Draws a scene onto a canvas: every active drawable, sorted by Layer, then Order, then tree
/// order. World drawables get camera x world placement as their matrix, screen-space ones the
/// window's pixels. A drawable that throws while painting is logged once and skipped after that.
/// </summary>
public sealed class Renderer
{
    readonly List<(Drawable Drawable, int TreeIndex)> queue = new();
    readonly HashSet<Drawable> failed = new();
    static readonly Comparison<(Drawable Drawable, int TreeIndex)> drawOrder = (a, b) =>
    {
        var c = a.Drawable.Layer.CompareTo(b.Drawable.Layer);
        if (c != 0) return c;
        c = a.Drawable.Order.CompareTo(b.Drawable.Order);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    };

    public SKColor ClearColor { get; set; } = SKColors.White;

    /// <summary>The drawables of the last frame in the order they were painted.</summary>
    public IEnumerable<Drawable> LastDrawOrder => queue.Select(q => q.Drawable);

    public void Draw(Scene scene, SKCanvas canvas)
    {
        canvas.Clear(ClearColor);
        queue.Clear();
        Collect(scene.Root);
        queue.Sort(drawOrder);

        var baseMatrix = canvas.TotalMatrix;
        var worldToCanvas = baseMatrix.PreConcat(scene.Camera.WorldToScreenMatrix.ToSkMatrix());
        var context = new RenderContext(scene.Camera, worldToCanvas);
        foreach (var (drawable, _) in queue)
        {
            if (drawable.WorldOpacity <= 0f || failed.Contains(drawable)) continue;
            var saveCount = canvas.Save();
            canvas.SetMatrix(drawable.ScreenSpace ? baseMatrix : worldToCanvas.PreConcat(drawable.WorldMatrix.ToSkMatrix()));
            try
            {
                drawable.Paint(canvas, context);
            }
            catch (Exception e)
            {
                failed.Add(drawable);
                Log.Error($"Drawing {drawable} failed and it is no longer drawn: {e.Message}");
            }
            canvas.RestoreToCount(saveCount);
        }
        failed.RemoveWhere(d => d.IsDestroyed);
    }

    /// <summary>Drawables in the order the renderer paints them: layer, order, then the order given.</summary>
    public static IEnumerable<Drawable> InDrawOrder(IReadOnlyList<Drawable> drawables)
    {
        var sorted = drawables.Select((d, i) => (Drawable: d, TreeIndex: i)).ToList();
        sorted.Sort(drawOrder);
        return sorted.Select(s => s.Drawable);
    }

    void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.IsDrawnByView) return;
        if (obj is Drawable drawable && drawable.HeldBy is not { IsHolding: true, IsDestroyed: false }) queue.Add((drawable, queue.Count));
        foreach (var child in obj.Children) Collect(child);
    }
}
