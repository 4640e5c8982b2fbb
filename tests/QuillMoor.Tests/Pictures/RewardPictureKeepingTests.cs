/*
 * Exercises the cache behind RewardPictures by loading resource names at a fixed size and looking
 * at the SKImage objects that come back. One test loads five pictures so that the oldest is pushed
 * out and its handle released; the other starts two loads of one picture without awaiting between
 * them and expects the same task.
 */
using QuillMoor.Engine;
using QuillMoor.Pictures;
using SkiaSharp;

namespace QuillMoor.Tests.Pictures;

/// <summary>Reward pictures are drawn off the frame thread and only the newest few are kept.</summary>
public class RewardPictureKeepingTests
{
    static readonly string[] names = ["g1_4e00_1", "g1_4e03_1", "g1_53f3_1", "g1_96e8_1", "g1_5186_1"];

    [Fact]
    public void A_picture_pushed_out_by_newer_ones_is_disposed_and_drawn_anew_when_asked_again()
    {
        var pictures = new RewardPictures(ResourceLoader.Default);
        var images = names.Select(n => pictures.Load($"RewardImages/{n}", 64, 48)).ToList();
        Assert.All(images, Assert.NotNull);
        // A disposed SkiaSharp object reports a zero Handle, so the evicted picture can be
        // recognised through the reference still held here.
        Assert.Equal(IntPtr.Zero, images[0]!.Handle);
        Assert.All(images.Skip(1), image => Assert.NotEqual(IntPtr.Zero, image!.Handle));
        Assert.Same(images[^1], pictures.Load($"RewardImages/{names[^1]}", 64, 48));
        var again = pictures.Load($"RewardImages/{names[0]}", 64, 48);
        Assert.NotNull(again);
        Assert.NotEqual(IntPtr.Zero, again.Handle);
    }

    [Fact]
    public async Task Asked_twice_while_drawing_a_picture_is_drawn_once()
    {
        var pictures = new RewardPictures(ResourceLoader.Default);
        var first = pictures.LoadAsync($"RewardImages/{names[1]}", 320, 240);
        var second = pictures.LoadAsync($"RewardImages/{names[1]}", 320, 240);
        Assert.Same(first, second);
        Assert.NotNull(await first);
    }
}
