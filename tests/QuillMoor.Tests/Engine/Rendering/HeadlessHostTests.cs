/*
 * Drives a scene without a window through a host that scripts pointer input, steps frames and
 * draws to memory. Pointer calls take effect at the next Step, in pixels or in world units that
 * the camera converts. A recording object and an ink object in the scene show what arrived. The
 * capture test needs Draw to have run first, because it cuts its picture from the last drawn
 * frame.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Scenes;

namespace QuillMoor.Tests.Engine.Rendering;

public class HeadlessHostTests
{
    /// <summary>
    /// Notes the pointer state once per update, so the list has one entry for each Step.
    /// </summary>
    sealed class PointerRecorder() : SceneObject("recorder")
    {
        public readonly List<(bool Pressed, bool Down, bool Up, Vector2 Position, PointerDevice Device)> Frames = new();
        protected override void OnUpdate()
        {
            var p = Scene!.Pointer;
            Frames.Add((p.IsPressed, p.WasPressedThisFrame, p.WasReleasedThisFrame, p.Position, p.Device));
        }
    }

    [Fact]
    public void ScriptedPointerArrivesInTheNextFrameInPixels()
    {
        using var host = new HeadlessHost(100, 200);
        var recorder = host.Scene.Add(new PointerRecorder());
        host.Press(new Vector2(10, 20), PointerDevice.Pen);
        host.Step();
        // The world origin lies at the centre (50, 100) and world y points up, so (1, 1) becomes
        // (50 + 20, 100 - 20) = (70, 80).
        host.MoveWorld(new Vector2(1, 1), PointerDevice.Pen);
        host.Step();
        host.ReleaseWorld(new Vector2(1, 1), PointerDevice.Pen);
        host.Step();
        // A further step without input shows that the release flag lasts one frame while the
        // position stays.
        host.Step();

        Assert.Equal(
            [
                (true, true, false, new Vector2(10, 20), PointerDevice.Pen),
                (true, false, false, new Vector2(70, 80), PointerDevice.Pen),  // world (1, 1) at 20 px per unit
                (false, false, true, new Vector2(70, 80), PointerDevice.Pen),
                (false, false, false, new Vector2(70, 80), PointerDevice.Pen),
            ],
            recorder.Frames);
        Assert.Equal(new Vector2(1, 1), host.Scene.Camera.ScreenToWorld(recorder.Frames[1].Position));
    }

    [Fact]
    public void InkFollowsTheDragAndStopsAtRelease()
    {
        using var host = new HeadlessHost(200, 400);
        var ink = host.Scene.Add(new PointerInk());
        var path = Enumerable.Range(0, 10).Select(i => new Vector2(-1 + i * 0.2f, MathF.Sin(i * 0.5f))).ToArray();
        host.DragWorld(path);
        // This move comes after the drag has released the pointer, so it must not add a point to
        // the stroke.
        host.MoveWorld(new Vector2(3, 3));
        host.Step();

        var stroke = Assert.Single(ink.Children.OfType<LineStrip>());
        Assert.False(ink.IsDrawing);
        Assert.Equal(path.Length + 1, stroke.PositionCount); // the press point twice: a dot from the first frame
        // Index i + 1 skips the doubled press point. The tolerance allows for float rounding on
        // the way from world to pixels and back.
        for (var i = 0; i < path.Length; i++) Assert.True(Vector2.Distance(path[i], stroke.Positions[i + 1]) < 1e-4f);
    }

    [Fact]
    public void CaptureSavesTheRectangleOfTheLastFrame()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(100, 100);
        var file = Path.Combine(Path.GetTempPath(), $"qm-capture-{Guid.NewGuid():N}.png");
        // Nothing has been drawn yet, so the capture reports failure instead of writing an empty
        // picture.
        Assert.False(host.CaptureToPng(new SKRectI(0, 0, 10, 10), file));
        Assert.True(log.Contains("no frame has been drawn"));

        host.Renderer.ClearColor = SKColors.White;
        host.Scene.Add(new SolidRect { ScreenSpace = true, Pivot = Vector2.Zero, Size = new Vector2(50, 100), Color = SKColors.Red });
        host.Draw();
        try
        {
            // The red rectangle ends at x = 50 and the cut starts at x = 40, so its left ten
            // columns are red and the right ten white. Saved pixel 5 is frame x 45, and 15 is 55.
            Assert.True(host.CaptureToPng(new SKRectI(40, 10, 60, 30), file));
            using var saved = SKBitmap.Decode(file);
            Assert.Equal((20, 20), (saved.Width, saved.Height));
            Assert.Equal(SKColors.Red, saved.GetPixel(5, 5));
            Assert.Equal(SKColors.White, saved.GetPixel(15, 5));
            Assert.False(host.CaptureToPng(new SKRectI(200, 200, 300, 300), file));
            Assert.True(log.Contains("lies outside"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
