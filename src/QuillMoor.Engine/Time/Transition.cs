namespace QuillMoor.Engine;

/// <summary>
/// A timed transition: each frame t += dt / duration and the blend factor (t clamped to [0, 1],
/// or 3t² − 2t³ of it when smooth) is applied. It ends at the first step that starts with t &gt; 1,
/// and its completion runs then.
/// </summary>
public sealed class Transition
{
    readonly float duration;
    readonly bool smooth;
    readonly Action<float> apply;
    readonly Action? done;

    internal Transition(float duration, bool smooth, Action<float> apply, Action? done)
    {
        this.duration = duration;
        this.smooth = smooth;
        this.apply = apply;
        this.done = done;
    }

    public float T { get; private set; }
    public bool IsFinished { get; private set; }

    public static float Blend(float t, bool smooth)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return smooth ? c * c * (3f - 2f * c) : c;
    }

    /// <summary>One frame of the transition; true when it has ended.</summary>
    public bool Step(float deltaTime)
    {
        if (IsFinished) return true;
        if (T > 1f)
        {
            IsFinished = true;
            done?.Invoke();
            return true;
        }
        T += duration > 0 ? deltaTime / duration : float.PositiveInfinity;
        apply(Blend(T, smooth));
        return false;
    }

    /// <summary>Ends the transition without running its completion.</summary>
    public void Cancel() => IsFinished = true;
}
