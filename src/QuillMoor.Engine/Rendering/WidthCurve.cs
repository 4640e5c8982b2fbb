namespace QuillMoor.Engine;

/// <summary>One key of a width curve: the width at a normalised position along a strip.</summary>
public readonly record struct WidthKey(float Time, float Value);

/// <summary>
/// Width over the normalised length of a strip (0 at the first position, 1 at the last), linear
/// between keys and flat beyond the first and last key. Immutable, so strips can share one.
/// </summary>
public sealed class WidthCurve
{
    readonly WidthKey[] keys;

    public WidthCurve(params WidthKey[] keys)
    {
        this.keys = keys.Length == 0 ? [new WidthKey(0, 1)] : keys.OrderBy(k => k.Time).ToArray();
    }

    public static WidthCurve Constant(float value) => new(new WidthKey(0, value));

    /// <summary>A curve from evenly spaced values (the first at 0, the last at 1).</summary>
    public static WidthCurve FromValues(params float[] values) =>
        new(values.Select((v, i) => new WidthKey(values.Length == 1 ? 0 : i / (float)(values.Length - 1), v)).ToArray());

    public IReadOnlyList<WidthKey> Keys => keys;

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
        }
        return last.Value;
    }
}
