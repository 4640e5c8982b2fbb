namespace QuillMoor.Engine;

/// <summary>
/// Tells when the window has gone still: no input and the same picture as a while ago. A still
/// window is stepped and drawn only a few times a second (and not presented while nothing
/// changes); the first input or change brings back full speed.
/// </summary>
public sealed class IdleFrames
{
    /// <summary>Frames between two looks at the picture while the window is busy.</summary>
    public const int CheckEvery = 6;
    /// <summary>How long a window that has just gone still waits for input before it draws again.</summary>
    public const int FirstWaitMilliseconds = 100;
    /// <summary>The longest wait, reached after a few seconds of stillness (timers run late by at most this).</summary>
    public const int LongestWaitMilliseconds = 500;

    /// <summary>The longest step of the scene's clock in one go: a slow frame does not make an animation jump.</summary>
    public const float LongestStep = 0.1f;

    /// <summary>
    /// The clock steps for a frame that took <paramref name="elapsed"/> seconds. A busy frame is one
    /// step, capped. After a still window's wait with no input the whole wait is stepped, a capped
    /// step at a time, so timers keep to the clock instead of running at a fraction of it (the wait
    /// ends when the next timer comes due, so what it starts is not stepped ahead unseen).
    /// </summary>
    public static IEnumerable<float> ClockSteps(double elapsed, bool afterStillWait)
    {
        var left = Math.Clamp(elapsed, 0.0, afterStillWait ? LongestWaitMilliseconds / 1000.0 + LongestStep : LongestStep);
        do
        {
            var step = (float)Math.Min(left, LongestStep);
            yield return step;
            left -= step;
        } while (left > 1e-6);
    }

    /// <summary>How long a still window may wait for input: its wait, cut short by a timer coming due sooner.</summary>
    public int WaitFor(float? secondsToNextTimer) =>
        secondsToNextTimer is { } s ? Math.Clamp((int)Math.Ceiling(s * 1000), 1, WaitMilliseconds) : WaitMilliseconds;

    int calmFrames;

    public bool IsIdle { get; private set; }

    /// <summary>How long to wait for input before the next look at a still window: longer the longer it stays still.</summary>
    public int WaitMilliseconds { get; private set; } = FirstWaitMilliseconds;

    /// <summary>
    /// After a frame: whether input arrived, and what tells whether the picture changed since the
    /// last look (asked only when a look is due; null when nothing can tell). True when the frame
    /// must be shown.
    /// </summary>
    public bool AfterFrame(bool hadInput, Func<bool>? pictureChanged)
    {
        if (hadInput)
        {
            calmFrames = 0;
            IsIdle = false;
            WaitMilliseconds = FirstWaitMilliseconds;
            return true;
        }
        calmFrames++;
        if (!(IsIdle || calmFrames % CheckEvery == 0) || pictureChanged == null) return !IsIdle;
        var changed = pictureChanged();
        WaitMilliseconds = changed || !IsIdle ? FirstWaitMilliseconds : Math.Min(LongestWaitMilliseconds, WaitMilliseconds * 3 / 2);
        IsIdle = !changed;
        return changed;
    }
}
