using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>A key of a track: at Time the value is Value; the segment arriving at it follows Ease.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Ease Ease);

/// <summary>A named moment of a clip; the animator calls the handler registered under the name.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A named animation: keyed tracks for position (an offset from the object's rest position),
/// scale and opacity, and named events. A track without keys leaves its property alone.
/// </summary>
public sealed class AnimationClip(string name)
{
    readonly List<Keyframe<Vector3>> position = new();
    readonly List<Keyframe<Vector3>> scale = new();
    readonly List<Keyframe<float>> opacity = new();
    readonly List<AnimationEvent> events = new();
    float? length;

    public string Name { get; } = name;
    public bool Loop { get; set; }

    public IReadOnlyList<Keyframe<Vector3>> Position => position;
    public IReadOnlyList<Keyframe<Vector3>> Scale => scale;
    public IReadOnlyList<Keyframe<float>> Opacity => opacity;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Seconds the clip runs: as set, else its last key or event.</summary>
    public float Length
    {
        get => length ?? position.Select(k => k.Time).Concat(scale.Select(k => k.Time)).Concat(opacity.Select(k => k.Time))
            .Concat(events.Select(e => e.Time)).DefaultIfEmpty(0f).Max();
        set => length = Math.Max(0, value);
    }

    public AnimationClip PositionAt(float time, Vector2 offset, Ease ease = Ease.Linear) => Add(position, new(time, new Vector3(offset, 0), ease));
    public AnimationClip ScaleAt(float time, float uniform, Ease ease = Ease.Linear) => Add(scale, new(time, new Vector3(uniform), ease));
    public AnimationClip ScaleAt(float time, Vector3 value, Ease ease = Ease.Linear) => Add(scale, new(time, value, ease));
    public AnimationClip OpacityAt(float time, float value, Ease ease = Ease.Linear) => Add(opacity, new(time, value, ease));

    public AnimationClip EventAt(float time, string eventName)
    {
        events.Add(new AnimationEvent(Math.Max(0, time), eventName));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    AnimationClip Add<T>(List<Keyframe<T>> track, Keyframe<T> key)
    {
        track.Add(key with { Time = Math.Max(0, key.Time) });
        track.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>The track's value at a time, or null when the track has no keys.</summary>
    public static Vector3? Sample(IReadOnlyList<Keyframe<Vector3>> track, float time) =>
        Segment(track, time) is var (a, b, k) ? Vector3.Lerp(a.Value, b.Value, k) : null;

    public static float? Sample(IReadOnlyList<Keyframe<float>> track, float time) =>
        Segment(track, time) is var (a, b, k) ? a.Value + (b.Value - a.Value) * k : null;

    static (Keyframe<T> From, Keyframe<T> To, float Blend)? Segment<T>(IReadOnlyList<Keyframe<T>> track, float time)
    {
        if (track.Count == 0) return null;
        if (time <= track[0].Time) return (track[0], track[0], 0f);
        for (int i = 1; i < track.Count; i++)
        {
            var to = track[i];
            if (time > to.Time) continue;
            var from = track[i - 1];
            var span = to.Time - from.Time;
            var t = span > 0 ? (time - from.Time) / span : 1f;
            return (from, to, Easing.Apply(to.Ease, t));
        }
        return (track[^1], track[^1], 0f);
    }
}
