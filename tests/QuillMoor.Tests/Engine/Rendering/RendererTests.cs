/*
 * Checks what the renderer draws, in which order and where, and how it copes with a drawable that
 * fails. The order test calls Renderer.Draw directly and reads LastDrawOrder, while the others
 * draw through a HeadlessHost and read pixels from a copy of the frame. Probe and Throwing are
 * drawables made for these tests: one paints nothing and the other throws.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class RendererTests
{
    sealed class Probe(string name) : Drawable(name)
    {
        public override void Paint(SKCanvas canvas, RenderContext context) { }
    }

    sealed class Throwing() : Drawable("Throwing")
    {
        /// <summary>
        /// Counts attempts to paint, including those that end in the exception.
        /// </summary>
        public int Calls;
        public override void Paint(SKCanvas canvas, RenderContext context)
        {
            Calls++;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// A child's layer stands on its own: a.child on layer 0 is drawn before its parent on layer 1.
    /// It ties with b on layer and order, so the tree decides and it comes first, as a does before
    /// d.
    /// </summary>
    [Fact]
    public void DrawsByLayerThenOrderThenTreeOrderAndSkipsInactiveSubtrees()
    {
        var scene = new Scene();
        var a = scene.Add(new Probe("a") { Layer = 1, Order = 0 });
        a.AddChild(new Probe("a.child") { Layer = 0, Order = 5 });
        scene.Add(new Probe("b") { Layer = 0, Order = 5 });
        scene.Add(new Probe("c") { Layer = 0, Order = -2 });
        var hidden = scene.Add(new SceneObject("hidden"));
        // Layer -9 would put this one first in the list if its inactive parent did not hide it.
        hidden.AddChild(new Probe("hidden.child") { Layer = -9 });
        hidden.SetActive(false);
        scene.Add(new Probe("d") { Layer = 1, Order = 0 });

        var renderer = new Renderer();
        using var surface = SKSurface.Create(new SKImageInfo(16, 16));
        renderer.Draw(scene, surface.Canvas);

        Assert.Equal(["c", "a.child", "b", "a", "d"], renderer.LastDrawOrder.Select(d => d.Name));
    }

    [Fact]
    public void WorldDrawablesFollowCameraAndPlacementScreenOnesUsePixels()
    {
        using var host = new HeadlessHost(100, 200);
        host.Renderer.ClearColor = SKColors.White;
        var parent = host.Scene.Add(new SceneObject("parent") { LocalPosition2 = new Vector2(1, 2) });
        parent.SetUniformScale(2);
        // 20 pixels per unit: a 0.5-unit square at local (0.5, 0) lands at world (2, 2), 1 unit wide.
        parent.AddChild(new SolidRect("world") { Size = new Vector2(0.5f, 0.5f), LocalPosition2 = new Vector2(0.5f, 0), Color = SKColors.Red });
        host.Scene.Add(new SolidRect("screen") { ScreenSpace = true, Pivot = Vector2.Zero, Size = new Vector2(10, 10), Color = SKColors.Blue });
        using var bitmap = SKBitmap.FromImage(host.Draw());

        Assert.Equal(SKColors.Red, bitmap.GetPixel(90, 60));   // world (2, 2) is pixel (50 + 40, 100 - 40)
        // The red square covers 80 to 100 across and 50 to 70 down, so y = 75 lies just below it
        // and would be red if its size were scaled wrongly.
        Assert.Equal(SKColors.White, bitmap.GetPixel(90, 75));
        Assert.Equal(SKColors.Blue, bitmap.GetPixel(5, 5));
        Assert.Equal(SKColors.White, bitmap.GetPixel(15, 5));
    }

    [Fact]
    public void OpacityMultipliesDownTheTree()
    {
        using var host = new HeadlessHost(40, 40);
        host.Renderer.ClearColor = SKColors.Transparent;
        var parent = host.Scene.Add(new SceneObject("parent") { Opacity = 0.5f });
        parent.AddChild(new SolidRect { Size = new Vector2(100, 100), Color = SKColors.Black, Opacity = 0.5f });
        using var bitmap = SKBitmap.FromImage(host.Draw());
        // 0.5 * 0.5 * 255 is 63.75, with one step of room for rounding.
        Assert.InRange((int)bitmap.GetPixel(20, 20).Alpha, 63, 65);
    }

    [Fact]
    public void DrawableThatThrowsIsLoggedOnceAndTheRestStillDraws()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(40, 40);
        var broken = host.Scene.Add(new Throwing());
        // Layer 1 puts this after the failing drawable, so its colour proves that drawing went on.
        host.Scene.Add(new SolidRect { Size = new Vector2(100, 100), Color = SKColors.Green, Layer = 1 });
        host.Draw();
        using var bitmap = SKBitmap.FromImage(host.Draw());

        Assert.Equal(SKColors.Green, bitmap.GetPixel(20, 20));
        // Two frames were drawn but Paint ran once: after a failure the renderer leaves the
        // drawable out.
        Assert.Equal(1, broken.Calls);
        Assert.Equal(1, log.Count("Drawing Throwing(Throwing) failed"));
    }
}
