/*
 * Checks how a window tells whether its picture differs from the last one it looked at, for pixels
 * in memory and for images on the GPU. Both comparers are stateful: Changed compares with the
 * remembered picture and then remembers the new one, so the order of the looks matters. The tests
 * take a first look as a baseline, alter the picture and look again. Another test checks which
 * OpenGL renderer names count as software.
 */
using QuillMoor.Engine;
using QuillMoor.Tests.Window;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

/// <summary>The still window's look at its picture: in memory on the raster path, on the GPU otherwise.</summary>
public class FrameChangesTests
{
    /// <summary>Frames 33 x 20 with rows padded to 40 pixels, as window pixels often are.</summary>
    public sealed class PaddedFrame : IDisposable
    {
        /// <summary>
        /// A row has 33 x 4 = 132 visible bytes within a stride of 160, leaving 28 bytes of
        /// padding.
        /// </summary>
        public const int Width = 33, Height = 20, Stride = 40 * 4;
        readonly byte[] bytes = new byte[Stride * Height];
        /// <summary>
        /// The pin keeps the array at one address while pixmaps point into it. The field is not
        /// readonly because Free changes the handle, a struct, and would otherwise work on a copy.
        /// </summary>
        System.Runtime.InteropServices.GCHandle pin;

        public PaddedFrame(SKColor colour)
        {
            pin = System.Runtime.InteropServices.GCHandle.Alloc(bytes, System.Runtime.InteropServices.GCHandleType.Pinned);
            using var surface = SKSurface.Create(Info, pin.AddrOfPinnedObject(), Stride);
            surface.Canvas.Clear(colour);
        }

        public static SKImageInfo Info => new(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul);
        public SKPixmap Pixmap => new(Info, pin.AddrOfPinnedObject(), Stride);
        /// <summary>
        /// Flipping all eight bits guarantees a different byte whatever colour was there.
        /// </summary>
        public void Poke(int offset) => bytes[offset] ^= 0xFF;
        public void Dispose() => pin.Free();
    }

    /// <summary>
    /// The last pixel's offset is 19 x 160 + 32 x 4 + 2 = 3170, its red byte in BGRA order. The
    /// padding row pokes byte 133, just past the 132 visible ones.
    /// </summary>
    public static TheoryData<string, Action<PaddedFrame>, bool> Changes => new()
    {
        { "nothing", _ => { }, false },
        { "the first pixel", f => f.Poke(0), true },
        { "the last pixel", f => f.Poke((PaddedFrame.Height - 1) * PaddedFrame.Stride + (PaddedFrame.Width - 1) * 4 + 2), true },
        { "only the padding past a row's end", f => f.Poke(PaddedFrame.Width * 4 + 1), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Window_pixels_change_by_their_visible_pixels_alone(string what, Action<PaddedFrame> change, bool changed)
    {
        using var frame = new PaddedFrame(SKColors.Teal);
        var look = new FramePixels();
        // The first look has nothing to compare with and counts as a change.
        Assert.True(look.Changed(frame.Pixmap));
        change(frame);
        Assert.True(changed == look.Changed(frame.Pixmap), what);
        // What was seen is kept: the same picture again is no change.
        Assert.False(look.Changed(frame.Pixmap));
    }

    [Fact]
    public void A_new_window_size_is_a_change()
    {
        var look = new FramePixels();
        using var small = SKSurface.Create(new SKImageInfo(4, 4));
        using var large = SKSurface.Create(new SKImageInfo(4, 5));
        small.Canvas.Clear(SKColors.White);
        large.Canvas.Clear(SKColors.White);
        // This look only sets the baseline. Both pictures are plain white, so the size alone can
        // make the next one differ.
        look.Changed(small.PeekPixels());
        Assert.True(look.Changed(large.PeekPixels()));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    // Mesa's hardware drivers name their LLVM too: only the software rasteriser's own name counts.
    [InlineData("AMD Radeon RX 580 Series (polaris10, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", false)]
    public void A_software_OpenGL_is_told_by_its_renderer_name(string renderer, bool software) =>
        Assert.Equal(software, GlSetup.IsSoftwareRenderer(renderer));

    /// <summary>The GPU look shrinks the difference in blocks: a change in the last, partial block must still show.</summary>
    [WindowFact]
    public void A_gpu_frame_changes_by_one_pixel_anywhere_and_not_at_all_when_the_same()
    {
        using var gpu = OffscreenGpu.TryCreate(out var failure) ?? throw new InvalidOperationException(failure);
        using var changes = new GpuFrameChanges(gpu.Context);
        using var surface = gpu.CreateSurface(250, 470);
        // White with blue lowered by one step, the smallest difference an 8-bit channel can show.
        using var dot = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFE) };
        bool look()
        {
            using var frame = surface.Snapshot();
            return changes.Changed(frame);
        }
        // The points are the first pixel, one inside and the last pixel of the 250 x 470 surface,
        // which falls in the partial block.
        foreach (var (x, y) in new[] { (0, 0), (124, 300), (249, 469) })
        {
            surface.Canvas.Clear(SKColors.White);
            // The result is ignored: after the first round the cleared dot is itself a change.
            // This look makes the white picture the baseline.
            look();
            Assert.False(look());
            surface.Canvas.DrawRect(x, y, 1, 1, dot);
            Assert.True(look(), $"a one-step change of blue at ({x}, {y})");
            Assert.False(look());
        }
    }
}
