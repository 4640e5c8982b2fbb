namespace QuillMoor.Engine;

/// <summary>What a routine may yield besides null (one frame).</summary>
public static class Wait
{
    public static readonly object NextFrame = new();
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

public sealed record WaitSeconds(float Seconds);

/// <summary>An iterator run a step per frame by its object; ends when the iterator does or when stopped.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator<object?>> stack = new();
    float waitRemaining;
    Routine? waitingFor;

    internal Routine(IEnumerator<object?> body) => stack.Push(body);

    public bool IsRunning => stack.Count > 0;

    /// <summary>Scaled seconds until a running routine's wait ends; null when it is not waiting on the clock.</summary>
    internal float? SecondsToWaitEnd => IsRunning && waitRemaining > 0 ? waitRemaining : null;

    internal void Stop() => stack.Clear();

    /// <summary>Advances one frame; false once the routine has ended.</summary>
    internal bool Step(FrameTime time)
    {
        if (waitRemaining > 0)
        {
            waitRemaining -= time.DeltaTime;
            if (waitRemaining > 0) return true;
        }
        if (waitingFor is { IsRunning: true }) return true;
        waitingFor = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                // A routine may stop itself from inside (its object destroyed), which empties the stack.
                if (stack.Count > 0) stack.Pop();
                continue;
            }
            if (stack.Count == 0) return false;
            switch (top.Current)
            {
                case WaitSeconds w:
                    waitRemaining = w.Seconds;
                    return true;
                case IEnumerator<object?> nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    waitingFor = other;
                    return true;
                default:
                    return true;
            }
        }
        return false;
    }
}
