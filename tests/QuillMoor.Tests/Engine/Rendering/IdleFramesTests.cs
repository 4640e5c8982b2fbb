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
        var look = new FramePixels();
        Func<bool> showing(SKImage frame) => () => look.Changed(frame.PeekPixels());
        var shown = 0;
        for (var f = 0; f < IdleFrames.CheckEvery * 2; f++) if (idle.AfterFrame(false, showing(red))) shown++;
        Assert.True(idle.IsIdle);
        Assert.Equal(IdleFrames.CheckEvery * 2 - 1, shown);

        var waits = new List<int>();
        for (var f = 0; f < 10; f++)
        {
            Assert.False(idle.AfterFrame(false, showing(red)));
            waits.Add(idle.WaitMilliseconds);
        }
        Assert.True(waits[^1] > waits[0]);
        Assert.True(waits.Max() <= IdleFrames.LongestWaitMilliseconds);

        Assert.True(idle.AfterFrame(false, showing(blue)));
        Assert.False(idle.IsIdle);
        Assert.Equal(IdleFrames.FirstWaitMilliseconds, idle.WaitMilliseconds);

        for (var f = 0; f < IdleFrames.CheckEvery * 2; f++) idle.AfterFrame(false, showing(blue));
        Assert.True(idle.IsIdle);
        Assert.True(idle.AfterFrame(true, showing(blue)));
        Assert.False(idle.IsIdle);
    }

    [Theory]
    [InlineData(0.02, false, new[] { 0.02f })]            // a busy frame: its own time
    [InlineData(0.5, false, new[] { 0.1f })]              // a slow frame: capped, so an animation does not jump
    [InlineData(0.25, true, new[] { 0.1f, 0.1f, 0.05f })] // a still wait: all of it, a capped step at a time
    [InlineData(30.0, true, new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f })] // a suspended machine: one longest wait and a frame
    public void The_clock_steps_a_frame_and_a_still_wait(double elapsed, bool afterStillWait, float[] steps) =>
        Assert.Equal(steps, IdleFrames.ClockSteps(elapsed, afterStillWait).Select(s => MathF.Round(s, 4)));

    /// <summary>The window loop with a still picture and no input, on a clock of its own.</summary>
    [Fact]
    public void A_still_window_wakes_for_a_timer_on_time_and_shows_what_it_starts_from_its_start()
    {
        using var still = picture(SKColors.Red);
        var scene = new Scene();
        var card = scene.Add(new SceneObject("card"));
        double clock = 0, firedAt = -1;
        float blend = -1;
        card.Schedule("hide", 4f, () =>
        {
            firedAt = clock;
            card.StartTransition(0.4f, smooth: false, b => blend = b);
        });
        var idle = new IdleFrames();
        var look = new FramePixels();
        float blendAtFirstDraw = -1;
        for (int wake = 0; wake < 200 && blendAtFirstDraw < 0; wake++)
        {
            double elapsed = idle.IsIdle ? idle.WaitFor(scene.SecondsToNextTimer()) / 1000.0 : 1.0 / 60;
            clock += elapsed;
            foreach (var step in IdleFrames.ClockSteps(elapsed, afterStillWait: idle.IsIdle)) scene.Step(step);
            if (firedAt >= 0) blendAtFirstDraw = blend;
            idle.AfterFrame(false, () => look.Changed(still.PeekPixels()));
        }
        // Before, each wait of up to half a second moved the clock by a tenth: the card stayed about 18 s.
        Assert.InRange(firedAt, 4.0, 4.0 + 1.0 / 60 + 0.002);
        // Woken when it came due, the animation it starts has moved by at most one capped step when first drawn.
        Assert.InRange(blendAtFirstDraw, 0f, IdleFrames.LongestStep / 0.4f + 0.01f);
    }

    [Fact]
    public void Timers_on_inactive_objects_count_but_their_routines_do_not_and_the_time_scale_stretches_them()
    {
        var scene = new Scene();
        Assert.Null(scene.SecondsToNextTimer());
        var shown = scene.Add(new SceneObject("shown"));
        var hidden = scene.Add(new SceneObject("hidden"));
        hidden.SetActive(false);
        hidden.StartRoutine(waitFor(0.5f));
        hidden.Schedule("later", 3f, () => { });
        shown.StartRoutine(waitFor(2f));
        scene.Step(0);
        Assert.Equal(2f, scene.SecondsToNextTimer()!.Value, 3);
        scene.Time.TimeScale = 0.5f;
        Assert.Equal(4f, scene.SecondsToNextTimer()!.Value, 3);
        scene.Time.TimeScale = 0;
        Assert.Null(scene.SecondsToNextTimer());

        static IEnumerator<object?> waitFor(float seconds)
        {
            yield return Wait.Seconds(seconds);
        }
    }
}
