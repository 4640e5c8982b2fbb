using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Runs a scene without a window: a fixed frame step, pointer and keyboard input scripted in
/// window pixels or world units and delivered at the start of the next frame (as a window's
/// events would be), and frames drawn on a raster surface on request.
/// </summary>
public sealed class HeadlessHost : IScreenCapture, IDisposable
{
    readonly List<Action> pending = new();
    readonly LastFrame lastFrame = new();
    SKSurface? surface;

    public HeadlessHost(int pixelWidth = 720, int pixelHeight = 1280, float frameStep = 1f / 60f, Scene? scene = null)
    {
        Scene = scene ?? new Scene();
        Scene.Camera.Resize(pixelWidth, pixelHeight);
        FrameStep = frameStep;
        Scene.Current = Scene;
    }

    public Scene Scene { get; }
    public Renderer Renderer { get; } = new();
    public float FrameStep { get; set; }
    /// <summary>Draws after every step, not only when asked (for scenes that read the last frame).</summary>
    public bool DrawEveryFrame { get; set; }
    public SKImage? LastFrameImage => lastFrame.Image;

    Camera Camera => Scene.Camera;

    // Pointer script, window pixels.
    public void Press(Vector2 pixel, PointerDevice device = PointerDevice.Mouse) => pending.Add(() => Scene.Pointer.Press(pixel, device));
    public void Move(Vector2 pixel, PointerDevice device = PointerDevice.Mouse) => pending.Add(() => Scene.Pointer.Move(pixel, device));
    public void Release(Vector2 pixel, PointerDevice device = PointerDevice.Mouse) => pending.Add(() => Scene.Pointer.Release(pixel, device));
    public void Wheel(float delta) => pending.Add(() => Scene.Pointer.Wheel(delta));

    // Pointer script, world units.
    public void PressWorld(Vector2 world, PointerDevice device = PointerDevice.Mouse) => Press(Camera.WorldToScreen(world), device);
    public void MoveWorld(Vector2 world, PointerDevice device = PointerDevice.Mouse) => Move(Camera.WorldToScreen(world), device);
    public void ReleaseWorld(Vector2 world, PointerDevice device = PointerDevice.Mouse) => Release(Camera.WorldToScreen(world), device);

    /// <summary>Press and release at one pixel, a frame each.</summary>
    public void Tap(Vector2 pixel, PointerDevice device = PointerDevice.Mouse)
    {
        Press(pixel, device);
        Step();
        Release(pixel, device);
        Step();
    }

    /// <summary>Press at the first point, one move per frame through the others, release at the last.</summary>
    public void DragWorld(IReadOnlyList<Vector2> path, PointerDevice device = PointerDevice.Mouse)
    {
        if (path.Count == 0) return;
        PressWorld(path[0], device);
        Step();
        for (var i = 1; i < path.Count; i++)
        {
            MoveWorld(path[i], device);
            Step();
        }
        ReleaseWorld(path[^1], device);
        Step();
    }

    // Keyboard script.
    public void KeyDown(Key key) => pending.Add(() => Scene.Keyboard.KeyDown(key));
    public void KeyUp(Key key) => pending.Add(() => Scene.Keyboard.KeyUp(key));
    public void TypeText(string text) => pending.Add(() => Scene.Keyboard.Text(text));
    public void Compose(string text, int cursor) => pending.Add(() => Scene.Keyboard.Compose(text, cursor));

    /// <summary>Runs frames: input delivered, per-frame calls, timers.</summary>
    public void Step(int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            Scene.Pointer.BeginFrame();
            Scene.Keyboard.BeginFrame();
            foreach (var input in pending) input();
            pending.Clear();
            Scene.Step(FrameStep);
            if (DrawEveryFrame) Draw();
        }
    }

    /// <summary>Runs frames for about the given scaled seconds.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameStep - 1e-4f)));

    /// <summary>Draws the scene as it stands and keeps the frame.</summary>
    public SKImage Draw()
    {
        var width = Camera.PixelWidth;
        var height = Camera.PixelHeight;
        if (surface == null || surface.Canvas.DeviceClipBounds.Width != width || surface.Canvas.DeviceClipBounds.Height != height)
        {
            surface?.Dispose();
            surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        }
        Renderer.Draw(Scene, surface.Canvas);
        surface.Flush();
        lastFrame.Keep(surface);
        return lastFrame.Image!;
    }

    /// <summary>Draws a frame and saves it as PNG.</summary>
    public bool SaveFrame(string path)
    {
        Draw();
        return lastFrame.SaveToPng(path);
    }

    public bool CaptureToPng(SKRectI rect, string path) => lastFrame.CaptureToPng(rect, path);

    public void Dispose()
    {
        lastFrame.Dispose();
        surface?.Dispose();
        if (Scene.Current == Scene) Scene.Current = null;
    }
}
