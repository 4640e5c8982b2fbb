using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>
/// Plays named clips on the object it is attached to (its parent): one state at a time, started by
/// name or by a trigger. Each frame the clip's tracks are applied and the events passed since the
/// last frame are called once, in time order. A looping clip starts over; a clip that plays once
/// stays on its last frame, and its completion runs.
/// </summary>
public sealed class Animator : SceneObject
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action> eventHandlers = new(StringComparer.Ordinal);
    AnimationClip? clip;
    float time;
    bool firstFrame;
    int playCount;
    Action? done;
    Vector3? restPosition;

    public Animator() : base("Animator") { }

    /// <summary>Attaches an animator to the object, or returns the one it has.</summary>
    public static Animator On(SceneObject target) => target.FindChildOfType<Animator>() ?? target.AddChild(new Animator());

    public SceneObject? Target => Parent;

    /// <summary>The state playing or last played ("" before any).</summary>
    public string CurrentStateName => clip?.Name ?? "";
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => time;

    /// <summary>The local position that position keys are offsets from; taken when the first clip plays unless set.</summary>
    public Vector3 RestPosition
    {
        get => restPosition ?? Target?.LocalPosition ?? Vector3.Zero;
        set => restPosition = value;
    }

    /// <summary>Runs after any clip that plays once has ended, with the clip's name.</summary>
    public Action<string>? CompletedHandler { get; set; }

    public Animator AddClip(AnimationClip c)
    {
        clips[c.Name] = c;
        return this;
    }

    public bool HasState(string name) => clips.ContainsKey(name);

    /// <summary>Makes the trigger start the state.</summary>
    public Animator AddTrigger(string trigger, string state)
    {
        triggers[trigger] = state;
        return this;
    }

    /// <summary>The handler the clips' events with this name call (one per name).</summary>
    public void SetEventHandler(string eventName, Action? handler)
    {
        if (handler == null) eventHandlers.Remove(eventName);
        else eventHandlers[eventName] = handler;
    }

    /// <summary>Starts the trigger's state; a trigger without a mapping starts the state of the same name.</summary>
    public bool SetTrigger(string trigger) => Play(triggers.GetValueOrDefault(trigger, trigger));

    /// <summary>Starts a state from its beginning; false (and logged) when there is no such state.</summary>
    public bool Play(string state, Action? completed = null)
    {
        if (!clips.TryGetValue(state, out var c))
        {
            Log.Error($"Animation state not found: {state} on {Target?.Name ?? Name}");
            return false;
        }
        restPosition ??= Target?.LocalPosition ?? Vector3.Zero;
        clip = c;
        time = 0;
        firstFrame = true;
        IsPlaying = true;
        done = completed;
        playCount++;
        Apply(0);
        return true;
    }

    /// <summary>Stops the state where it is; no events, no completion.</summary>
    public void Stop()
    {
        IsPlaying = false;
        done = null;
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || clip == null || Scene == null) return;
        Advance(Scene.Time.DeltaTime);
    }

    void Advance(float dt)
    {
        var c = clip!;
        var play = playCount;
        var length = c.Length;
        var from = firstFrame ? -1f : time;
        firstFrame = false;
        time += dt;

        if (c.Loop && length > 0)
        {
            while (time >= length)
            {
                if (!FireEvents(c, from, length, play, includeEnd: false)) return;
                time -= length;
                from = -1f;
            }
            if (!FireEvents(c, from, time, play, includeEnd: true)) return;
            Apply(time);
            return;
        }

        var end = time >= length;
        if (end) time = length;
        Apply(time);
        if (!FireEvents(c, from, time, play, includeEnd: true)) return;
        if (!end) return;
        IsPlaying = false;
        var completed = done;
        done = null;
        completed?.Invoke();
        CompletedHandler?.Invoke(c.Name);
    }

    /// <summary>Calls the events in (from, to] (or [.., to) at a loop's end); false when a handler started another state.</summary>
    bool FireEvents(AnimationClip c, float from, float to, int play, bool includeEnd)
    {
        foreach (var e in c.Events)
        {
            if (e.Time <= from) continue;
            if (includeEnd ? e.Time > to : e.Time >= to) break;
            if (eventHandlers.TryGetValue(e.Name, out var handler)) handler();
            if (playCount != play || IsDestroyed) return false;
        }
        return true;
    }

    void Apply(float t)
    {
        if (Target is not { } target || clip == null) return;
        if (AnimationClip.Sample(clip.Position, t) is { } offset) target.LocalPosition = RestPosition + offset;
        if (AnimationClip.Sample(clip.Scale, t) is { } scale) target.LocalScale = scale;
        if (AnimationClip.Sample(clip.Opacity, t) is { } opacity) target.Opacity = opacity;
    }
}
