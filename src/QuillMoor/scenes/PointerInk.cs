using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Scenes;

/// <summary>
/// Free ink: while the pointer is pressed a tapered strip follows it, and a little burst of
/// sparkles marks where it was lifted. The oldest strokes fade away once there are too many.
/// </summary>
public sealed class PointerInk(string name = "PointerInk") : SceneObject(name)
{
    const float MinimumStep = 0.025f;
    readonly Queue<LineStrip> strokes = new();
    LineStrip? current;
    ParticleEmitter? sparkles;

    public SKColorF StartColor { get; set; } = new SKColor(0x2E, 0x2A, 0x4A);
    public SKColorF EndColor { get; set; } = new SKColor(0x5B, 0x3F, 0x8C);
    public float Width { get; set; } = 0.16f;
    public WidthCurve WidthCurve { get; set; } = new(new WidthKey(0, 0.55f), new WidthKey(0.15f, 1f), new WidthKey(0.8f, 0.9f), new WidthKey(1, 0.4f));
    public int Layer { get; set; } = 10;
    public int KeptStrokes { get; set; } = 24;
    /// <summary>Whether a stroke may begin at a window pixel (false over buttons and fields).</summary>
    public Func<Vector2, bool>? CanStartAt { get; set; }

    public bool IsDrawing => current != null;

    protected override void OnCreate()
    {
        sparkles = AddChild(new ParticleEmitter("Sparkles")
        {
            Layer = Layer + 1, StartSize = 0.12f, StartSizeSpread = 0.4f, Lifetime = 0.7f, Speed = 1.6f,
            Gravity = new Vector2(0, -3f), StartColor = new SKColor(0xFF, 0xB8, 0x4D), EmissionDuration = 0,
        });
    }

    protected override void OnUpdate()
    {
        var scene = Scene;
        if (scene == null) return;
        var pointer = scene.Pointer;
        var world = scene.Camera.ScreenToWorld(pointer.Position);
        if (pointer.WasPressedThisFrame && (CanStartAt?.Invoke(pointer.Position) ?? true)) Begin(world);
        else if (current != null && pointer.IsPressed && Vector2.Distance(current.Positions[^1], world) >= MinimumStep)
            current.AddPosition(world);
        if (current != null && !pointer.IsPressed) Finish(world);
    }

    /// <summary>A burst of sparkles over a window rectangle (a button that was pressed).</summary>
    public void Cheer(SKRect pixels)
    {
        if (sparkles == null || Scene == null) return;
        sparkles.WorldPosition = Scene.Camera.ScreenToWorld(new Vector2(pixels.MidX, pixels.Top));
        sparkles.Burst(24);
    }

    void Begin(Vector2 world)
    {
        current = AddChild(new LineStrip("InkStroke")
        {
            UseWorldSpace = true, Width = Width, WidthCurve = WidthCurve,
            StartColor = StartColor, EndColor = EndColor, Layer = Layer, Order = strokes.Count,
        });
        current.AddPosition(world);
        current.AddPosition(world);
    }

    void Finish(Vector2 world)
    {
        var stroke = current!;
        current = null;
        if (sparkles != null)
        {
            sparkles.WorldPosition = stroke.Positions[^1];
            sparkles.Burst(10);
        }
        strokes.Enqueue(stroke);
        while (strokes.Count > KeptStrokes)
        {
            var old = strokes.Dequeue();
            old.StartTransition(0.4f, true, t => old.Opacity = 1f - t, old.Destroy);
        }
    }
}
