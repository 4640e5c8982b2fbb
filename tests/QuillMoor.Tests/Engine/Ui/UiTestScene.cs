using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Ui;

/// <summary>A scene with one canvas at the reference size (one canvas unit per pixel) and a scripted pointer.</summary>
internal sealed class UiTestScene
{
    public const float FrameSeconds = 1f / 60f;

    public Scene Scene { get; } = new();
    public UiCanvas Canvas { get; }

    public UiTestScene()
    {
        Scene.Camera.Resize(720, 1280);
        Canvas = Scene.Add(new UiCanvas());
    }

    /// <summary>A rectangle of the given pixel bounds (y down) on the canvas.</summary>
    public static T Place<T>(T rect, float left, float top, float width, float height) where T : UiRect
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left, 1280 - top - height);
        return rect;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(FrameSeconds);
            Scene.Pointer.BeginFrame();
            Scene.Keyboard.BeginFrame();
        }
    }

    public void Press(float x, float y) { Scene.Pointer.Press(new Vector2(x, y), PointerDevice.Mouse); Step(); }
    public void Move(float x, float y) { Scene.Pointer.Move(new Vector2(x, y), PointerDevice.Mouse); Step(); }
    public void Release(float x, float y) { Scene.Pointer.Release(new Vector2(x, y), PointerDevice.Mouse); Step(); }

    public void Click(float x, float y) { Press(x, y); Release(x, y); }

    /// <summary>Drags from one point to another in even steps, one frame each, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        if (release) Release(to.X, to.Y);
    }
}
