using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Makes moving a group of drawables cheap: it paints them once into an image and, while it holds
/// them, the renderer draws that image with the group's motion instead of each drawable. Drawn
/// where it was captured the image is the exact pixels; moved or scaled it is resampled, which is
/// why the owner releases the drawables once they come to rest. The snapshot draws at its own
/// layer and order, the owner sets them to those of the held drawables.
/// </summary>
public sealed class MotionSnapshot(string name = "MotionSnapshot") : Drawable(name)
{
    /// <summary>A capture larger than this many pixels a side is not made; the drawables stay live.</summary>
    const int maxSide = 4096;
    readonly List<Drawable> held = new();
    readonly SKPaint paint = new() { IsAntialias = true };
    static readonly SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    SKImage? image;
    SKRectI area;
    SKMatrix captureMatrix;

    public bool IsHolding => image != null;
    public IReadOnlyList<Drawable> Held => held;
    /// <summary>Multiplies the image's opacity (the held drawables were captured at full opacity of their own).</summary>
    public float ImageOpacity { get; set; } = 1f;

    /// <summary>
    /// Paints the drawables as they are placed now (bounded by localBounds, in this object's units)
    /// and holds them. The matrix is the one a window canvas without scaling gives.
    /// </summary>
    public void Hold(IEnumerable<Drawable> drawables, SKRect localBounds)
    {
        Release();
        var camera = Scene?.Camera;
        if (camera == null) return;
        var worldToCanvas = camera.WorldToScreenMatrix.ToSkMatrix();
        captureMatrix = worldToCanvas.PreConcat(WorldMatrix.ToSkMatrix());
        var device = captureMatrix.MapRect(localBounds);
        device.Inflate(2, 2);
        area = SKRectI.Ceiling(device, true);
        if (area.Width <= 0 || area.Height <= 0 || area.Width > maxSide || area.Height > maxSide) return;
        using var surface = SKSurface.Create(new SKImageInfo(area.Width, area.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        if (surface == null) return;
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var shift = SKMatrix.CreateTranslation(-area.Left, -area.Top);
        var context = new RenderContext(camera, shift.PreConcat(worldToCanvas));
        var list = drawables.Where(d => d.ActiveInHierarchy && !d.IsDestroyed).ToList();
        foreach (var drawable in Renderer.InDrawOrder(list))
        {
            if (drawable.WorldOpacity <= 0f) continue;
            int save = canvas.Save();
            canvas.SetMatrix(drawable.ScreenSpace ? shift : context.WorldToCanvas.PreConcat(drawable.WorldMatrix.ToSkMatrix()));
            drawable.Paint(canvas, context);
            canvas.RestoreToCount(save);
        }
        image = surface.Snapshot();
        foreach (var drawable in list)
        {
            drawable.HeldBy = this;
            held.Add(drawable);
        }
    }

    /// <summary>The held drawables draw themselves again.</summary>
    public void Release()
    {
        foreach (var drawable in held)
            if (drawable.HeldBy == this) drawable.HeldBy = null;
        held.Clear();
        image?.Dispose();
        image = null;
    }

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        if (image == null) return;
        // From where the image was captured to where this object is now.
        if (!captureMatrix.TryInvert(out var inverse)) return;
        canvas.Concat(inverse);
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(WorldOpacity * ImageOpacity * 255f), 0, 255));
        canvas.DrawImage(image, area.Left, area.Top, sampling, paint);
    }

    protected override void OnDestroyed() => Release();
}
