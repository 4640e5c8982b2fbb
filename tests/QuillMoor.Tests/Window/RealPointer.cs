using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;

namespace QuillMoor.Tests.Window;

/// <summary>
/// Touches made with the real pointer in a game window and, pixel for pixel, in a headless twin of
/// its screen at the window's size, which knows where the judge expects each next stroke. The
/// game's log says whether it took a stroke or counted a miss: on a starved machine its frames can
/// fall behind the pointer (the frame reads the pointer once a frame), so a touch it refused or
/// never saw is made again there; the twin took it at once.
/// </summary>
sealed class RealPointer(string xdotool, int windowX, int windowY, HeadlessHost twin, string log)
{
    const int attempts = 3;
    static readonly TimeSpan answerTime = TimeSpan.FromSeconds(3);

    /// <summary>A counted stroke along its reference, made again until the game takes it.</summary>
    public void Write(IReadOnlyList<Vector2> world)
    {
        var pixels = toPixels(world);
        touchTwin(pixels);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            int taken = LogFile.Count(log, PathDrawer.StrokeTakenMessage), misses = LogFile.Count(log, PathDrawer.MissMessage);
            drag(pixels);
            var end = DateTime.UtcNow + answerTime;
            while (DateTime.UtcNow < end && LogFile.Count(log, PathDrawer.StrokeTakenMessage) == taken && LogFile.Count(log, PathDrawer.MissMessage) == misses)
                Thread.Sleep(50);
            if (LogFile.Count(log, PathDrawer.StrokeTakenMessage) > taken) return;
        }
        Assert.Fail($"the game did not take a stroke along its reference in {attempts} touches:\n" + LogFile.Tail(log));
    }

    /// <summary>A touch the game must count as one more miss (a start far from the next stroke); how many touches it took.</summary>
    public int Miss(IReadOnlyList<Vector2> world)
    {
        var pixels = toPixels(world);
        touchTwin(pixels);
        int misses = LogFile.Count(log, PathDrawer.MissMessage);
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            drag(pixels);
            if (LogFile.WaitForCount(log, PathDrawer.MissMessage, misses + 1, answerTime)) return attempt;
        }
        Assert.Fail($"a wrong start was not counted as a miss in {attempts} touches:\n" + LogFile.Tail(log));
        return attempts;
    }

    List<(int X, int Y)> toPixels(IReadOnlyList<Vector2> world) =>
        world.Select(p => twin.Scene.Camera.WorldToScreen(p)).Select(p => (X: (int)MathF.Round(p.X), Y: (int)MathF.Round(p.Y))).ToList();

    void drag(List<(int X, int Y)> pixels)
    {
        var args = new List<string> { "mousemove", $"{windowX + pixels[0].X}", $"{windowY + pixels[0].Y}", "sleep", "0.05", "mousedown", "1", "sleep", "0.03" };
        foreach (var p in pixels.Skip(1)) args.AddRange(["mousemove", $"{windowX + p.X}", $"{windowY + p.Y}", "sleep", "0.02"]);
        args.AddRange(["sleep", "0.03", "mouseup", "1", "sleep", "0.1"]);
        Xdotool.Run(xdotool, [.. args]);
    }

    void touchTwin(List<(int X, int Y)> pixels)
    {
        twin.Press(new Vector2(pixels[0].X, pixels[0].Y));
        twin.Step();
        foreach (var p in pixels.Skip(1))
        {
            twin.Move(new Vector2(p.X, p.Y));
            twin.Step();
        }
        twin.Release(new Vector2(pixels[^1].X, pixels[^1].Y));
        twin.Step();
    }
}
