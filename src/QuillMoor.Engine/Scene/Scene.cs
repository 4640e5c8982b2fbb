namespace QuillMoor.Engine;

/// <summary>
/// The scene: the object tree, the frame clock, the pointer and keyboard, and the camera. A host
/// feeds input, calls Step once per displayed frame and then draws.
/// </summary>
public sealed class Scene
{
    /// <summary>The scene the running host drives; game singletons reach time and input through it.</summary>
    public static Scene? Current { get; set; }

    public Scene()
    {
        Root = new SceneObject("Root");
        Root.JoinScene(this);
        Ui = new UiSystem(this);
    }

    public SceneObject Root { get; }
    public FrameTime Time { get; } = new();
    public PointerState Pointer { get; } = new();
    public KeyboardState Keyboard { get; } = new();
    public Camera Camera { get; } = new();
    /// <summary>Pointer routing to UI, keyboard focus and the back controls.</summary>
    public UiSystem Ui { get; }

    /// <summary>True while the game is in the background (its window unfocused or minimised, or closing).</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Called with true when the game goes to the background or ends, false when it comes back.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ApplicationPauseChanged?.Invoke(paused);
    }

    /// <summary>The window's title as the game wants it now (it follows the language); the host shows it after the frame. Null keeps the title the window opened with.</summary>
    public string? WindowTitle { get; set; }

    /// <summary>Set when the game asks to end; the host stops after the frame.</summary>
    public bool IsQuitRequested { get; private set; }
    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>Adds an object (and its subtree) under the parent, or under the root.</summary>
    public T Add<T>(T obj, SceneObject? parent = null) where T : SceneObject
    {
        obj.SetParent(parent ?? Root, keepWorldPlacement: false);
        return obj;
    }

    public T Instantiate<T>(Template<T> template, SceneObject? parent = null) where T : SceneObject =>
        template.Instantiate(parent ?? Root);

    /// <summary>
    /// One frame: advance the clock, route the pointer to UI, run every active object's per-frame call (parents first), then
    /// scheduled calls, transitions and routines.
    /// </summary>
    public void Step(float unscaledSeconds)
    {
        Time.Advance(unscaledSeconds);
        Ui.Update();
        var objects = ActiveObjects();
        foreach (var obj in objects)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) obj.StepFrame(Time);
        foreach (var obj in AliveObjects())
            if (!obj.IsDestroyed) obj.StepTimers(Time);
    }

    /// <summary>
    /// Real seconds until the next scheduled call or routine wait comes due; null when nothing waits
    /// on the clock (or the clock is stopped). A still window wakes for it rather than oversleeping.
    /// </summary>
    public float? SecondsToNextTimer()
    {
        if (Time.TimeScale <= 0) return null;
        float? next = null;
        foreach (var obj in AliveObjects())
            if (!obj.IsDestroyed && obj.SecondsToNextTimer() is { } s && (next == null || s < next)) next = s;
        return next is { } scaled ? Math.Max(0, scaled) / Time.TimeScale : null;
    }

    /// <summary>Active objects in tree order (parents before children).</summary>
    public List<SceneObject> ActiveObjects()
    {
        var list = new List<SceneObject>();
        Collect(Root, list, activeOnly: true);
        return list;
    }

    List<SceneObject> AliveObjects()
    {
        var list = new List<SceneObject>();
        Collect(Root, list, activeOnly: false);
        return list;
    }

    static void Collect(SceneObject obj, List<SceneObject> list, bool activeOnly)
    {
        if (activeOnly && !obj.ActiveSelf) return;
        list.Add(obj);
        foreach (var child in obj.Children) Collect(child, list, activeOnly);
    }
}
