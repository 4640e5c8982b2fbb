using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class IdleFramesTests
{
    static SKImage picture(SKColor colour)
    {
        using var surface = SKSurface.Create(new SKImageInfo(16, 16));
        surface.Canvas.Clear(colour);
        return surface.Snapshot();
    }

    [Fact]
    public void A_still_picture_goes_idle_stops_presenting_and_waits_longer_until_a_change_or_input()
    {
        using var red = picture(SKColors.Red);
        using var blue = picture(SKColors.Blue);
        var idle = new IdleFrames();
        var shown = 0;
        for (var f = 0; f < IdleFrames.CheckEvery * 2; f++) if (idle.AfterFrame(false, red)) shown++;
        Assert.True(idle.IsIdle);
        Assert.Equal(IdleFrames.CheckEvery * 2 - 1, shown);

        var waits = new List<int>();
        for (var f = 0; f < 10; f++)
        {
            Assert.False(idle.AfterFrame(false, red));
            waits.Add(idle.WaitMilliseconds);
        }
        Assert.True(waits[^1] > waits[0]);
        Assert.True(waits.Max() <= IdleFrames.LongestWaitMilliseconds);

        Assert.True(idle.AfterFrame(false, blue));
        Assert.False(idle.IsIdle);
        Assert.Equal(IdleFrames.FirstWaitMilliseconds, idle.WaitMilliseconds);

        for (var f = 0; f < IdleFrames.CheckEvery * 2; f++) idle.AfterFrame(false, blue);
        Assert.True(idle.IsIdle);
        Assert.True(idle.AfterFrame(true, blue));
        Assert.False(idle.IsIdle);
    }
}
