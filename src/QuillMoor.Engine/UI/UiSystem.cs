namespace QuillMoor.Engine;

/// <summary>
/// The UI services of one scene, run at the start of every frame before the objects' updates:
/// pointer routing, the focused text field and the back controls (Escape).
/// </summary>
public sealed class UiSystem
{
    readonly Scene scene;

    public UiSystem(Scene scene)
    {
        this.scene = scene;
        Pointer = new PointerRouter(scene);
        Pointer.PressStarted += target =>
        {
            if (FocusedField is { } field && (target == null || (target != field && !target.IsDescendantOf(field))))
                Focus(null);
        };
    }

    public PointerRouter Pointer { get; }
    public BackControlStack BackControls { get; } = new();

    /// <summary>The text field that receives typed text, or null.</summary>
    public UiTextField? FocusedField { get; private set; }

    /// <summary>Gives the keyboard to a field (null: to none); the previous field is told it lost it.</summary>
    public void Focus(UiTextField? field)
    {
        if (FocusedField == field) return;
        var previous = FocusedField;
        FocusedField = field;
        previous?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    internal void Update()
    {
        if (FocusedField is { } f && (f.IsDestroyed || !f.ActiveInHierarchy)) Focus(null);
        Pointer.Update();
        var composing = FocusedField != null && scene.Keyboard.Composition.Length > 0;
        if (scene.Keyboard.WasPressed(Key.Escape) && !composing) BackControls.GoBack();
    }
}
