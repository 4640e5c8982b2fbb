using System.Numerics;

namespace QuillMoor.Engine;

/// <summary>
/// A node of the scene: a name, a place in the tree, a local placement (position, scale, rotation
/// about the view axis), an active flag and the life hooks the frame loop calls. Game code derives
/// from it and overrides the hooks.
/// </summary>
public class SceneObject
{
    readonly List<SceneObject> children = new();
    internal readonly List<ScheduledCall> scheduled = new();
    internal readonly List<Routine> routines = new();
    internal readonly List<Transition> transitions = new();
    internal bool created;
    internal bool started;

    public SceneObject(string name = "") => Name = name;

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rotation about the view axis, degrees counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Opacity of the object and everything under it; drawn opacity is the product along the tree.</summary>
    public float Opacity { get; set; } = 1f;
    public float WorldOpacity => Opacity * (Parent?.WorldOpacity ?? 1f);

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Drawn by a <see cref="WorldView"/> among the UI rather than by the renderer's own pass.</summary>
    public bool IsDrawnByView { get; internal set; }
    public bool ActiveInHierarchy => ActiveSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public Vector2 LocalPosition2
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    public void SetUniformScale(float scale) => LocalScale = new Vector3(scale, scale, scale);

    /// <summary>Local placement as a 2D matrix: scale, then rotate, then move.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition2 = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition2 = Vector2.Transform(value, inverse);
        }
    }

    public float WorldRotation => LocalRotation + (Parent?.WorldRotation ?? 0f);

    public Vector2 WorldScale
    {
        get
        {
            var parent = Parent?.WorldScale ?? Vector2.One;
            return new Vector2(LocalScale.X * parent.X, LocalScale.Y * parent.Y);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    // Life hooks.
    /// <summary>Runs once when the object first joins a scene.</summary>
    protected virtual void OnCreate() { }
    /// <summary>Runs once before the object's first frame.</summary>
    protected virtual void OnStart() { }
    /// <summary>Runs once per displayed frame while the object is active.</summary>
    protected virtual void OnUpdate() { }
    /// <summary>Runs when the object is destroyed (children first).</summary>
    protected virtual void OnDestroyed() { }
    protected virtual void OnActiveChanged(bool active) { }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        if (!active) StopAllRoutines();
        OnActiveChanged(active);
    }

    // The tree.
    public T AddChild<T>(T child) where T : SceneObject
    {
        child.SetParent(this, keepWorldPlacement: false);
        return child;
    }

    /// <summary>Moves the object under a new parent (null: the scene root), keeping its world placement or its local one.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        newParent ??= Scene?.Root;
        if (IsDestroyed || newParent == Parent) return;
        if (newParent != null && (newParent == this || newParent.IsDescendantOf(this)))
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        var worldPos = WorldPosition;
        var worldRot = WorldRotation;
        var worldScale = WorldScale;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldPlacement)
        {
            var parentRot = newParent?.WorldRotation ?? 0f;
            var parentScale = newParent?.WorldScale ?? Vector2.One;
            LocalRotation = worldRot - parentRot;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                LocalScale.Z);
            WorldPosition = worldPos;
        }
        var scene = newParent?.Scene;
        if (scene != null && scene != Scene) JoinScene(scene);
    }

    internal void JoinScene(Scene scene)
    {
        Scene = scene;
        if (Parent == null && this != scene.Root) { Parent = scene.Root; scene.Root.children.Add(this); }
        if (!created)
        {
            created = true;
            OnCreate();
        }
        foreach (var child in children.ToArray()) child.JoinScene(scene);
    }

    /// <summary>Moves the object to the end of its parent's children, so it draws and is hit after its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>The direct child with the name, or null.</summary>
    public SceneObject? FindChild(string name) => children.FirstOrDefault(c => c.Name == name);

    /// <summary>The first descendant with the name, depth first, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindChildOfType<T>() where T : SceneObject => children.OfType<T>().FirstOrDefault();

    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var child in children)
        {
            yield return child;
            foreach (var d in child.Descendants()) yield return d;
        }
    }

    /// <summary>Destroys the object and its children: their hooks run, their routines, transitions and scheduled calls end.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in children.ToArray()) child.Destroy();
        IsDestroyed = true;
        StopAllRoutines();
        scheduled.Clear();
        transitions.Clear();
        if (created) OnDestroyed();
        Parent?.children.Remove(this);
        Parent = null;
    }

    // Scheduled calls by name.
    /// <summary>Calls the action after the given scaled seconds; the name lets it be cancelled.</summary>
    public void Schedule(string name, float seconds, Action action) => scheduled.Add(new ScheduledCall(name, seconds, action));

    public void CancelScheduled(string name) => scheduled.RemoveAll(s => s.Name == name);
    public void CancelAllScheduled() => scheduled.Clear();
    public bool IsScheduled(string name) => scheduled.Any(s => s.Name == name);

    // Routines.
    /// <summary>Runs an iterator as a routine: yield null or Wait.NextFrame for a frame, Wait.Seconds for a delay, another routine to wait for it.</summary>
    public Routine StartRoutine(IEnumerator<object?> body)
    {
        var routine = new Routine(body);
        routines.Add(routine);
        return routine;
    }

    public void StopRoutine(Routine routine)
    {
        routine.Stop();
        routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    // Timed transitions.
    /// <summary>Starts a timed transition whose blend factor goes to apply each frame; done runs when it ends.</summary>
    public Transition StartTransition(float duration, bool smooth, Action<float> apply, Action? done = null)
    {
        var transition = new Transition(duration, smooth, apply, done);
        transitions.Add(transition);
        return transition;
    }

    internal void StepFrame(FrameTime time)
    {
        if (!started)
        {
            started = true;
            OnStart();
            if (IsDestroyed || !ActiveInHierarchy) return;
        }
        OnUpdate();
    }

    /// <summary>Scaled seconds until this object's next scheduled call or routine wait comes due; null when none waits.</summary>
    internal float? SecondsToNextTimer()
    {
        float? next = null;
        foreach (var call in scheduled)
            if (next == null || call.Remaining < next) next = call.Remaining;
        if (ActiveInHierarchy)
            foreach (var r in routines)
                if (r.SecondsToWaitEnd is { } wait && (next == null || wait < next)) next = wait;
        return next;
    }

    internal void StepTimers(FrameTime time)
    {
        if (scheduled.Count > 0)
        {
            foreach (var call in scheduled.ToArray())
            {
                call.Remaining -= time.DeltaTime;
                if (call.Remaining > 0 || IsDestroyed) continue;
                scheduled.Remove(call);
                call.Action();
            }
        }
        if (IsDestroyed) return;
        if (transitions.Count > 0)
        {
            foreach (var t in transitions.ToArray())
            {
                if (IsDestroyed) return;
                if (t.Step(time.DeltaTime)) transitions.Remove(t);
            }
        }
        if (routines.Count > 0 && ActiveInHierarchy)
        {
            foreach (var r in routines.ToArray())
            {
                if (IsDestroyed) return;
                if (!r.Step(time)) routines.Remove(r);
            }
        }
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>A call scheduled by name on an object.</summary>
internal sealed class ScheduledCall(string name, float seconds, Action action)
{
    public string Name { get; } = name;
    public float Remaining { get; set; } = seconds;
    public Action Action { get; } = action;
}
