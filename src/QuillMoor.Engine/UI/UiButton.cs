using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// A button: pointer down, up and click while interactive; a click only when the press is
/// released inside. While pressed and over the button its graphic is darkened.
/// </summary>
public class UiButton : UiRect
{
    static readonly SKColor pressedTint = new(200, 200, 200);

    public UiButton(string name = "Button") : base(name) => BlocksPointer = true;

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }

    /// <summary>The drawable that shows the pressed look, usually the background.</summary>
    public UiDrawable? TargetGraphic { get; set; }

    public Action? PointerDownHandler { get; set; }
    public Action? PointerUpHandler { get; set; }
    public Action? ClickHandler { get; set; }

    /// <summary>A button with a coloured rounded background and a centred label.</summary>
    public static UiButton WithLabel(string name, string text, SKColor background, Vector2 size, float fontSize = 40)
    {
        var button = new UiButton(name) { SizeDelta = size };
        var panel = button.AddChild(new UiPanel("Background") { Color = background, CornerRadius = MathF.Min(size.X, size.Y) * 0.25f });
        button.TargetGraphic = panel;
        button.AddChild(new UiLabel("Label") { Text = text, FontSize = fontSize, Color = SKColors.Black });
        return button;
    }

    /// <summary>A button showing a texture resource, kept in proportion.</summary>
    public static UiButton WithImage(string name, string imageResource, Vector2 size)
    {
        var button = new UiButton(name) { SizeDelta = size };
        var image = button.AddChild(UiImage.Load(imageResource));
        image.PreserveAspect = true;
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>The label of a button made by <see cref="WithLabel"/>, or null.</summary>
    public UiLabel? Label => FindChildOfType<UiLabel>();

    protected internal sealed override void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        SetPressed(true);
        OnButtonDown(e);
        PointerDownHandler?.Invoke();
    }

    protected internal sealed override void OnPointerDrag(PointerEvent e)
    {
        if (IsPressed && TargetGraphic != null) TargetGraphic.StateTint = e.IsInside ? pressedTint : SKColors.White;
    }

    protected internal sealed override void OnPointerUp(PointerEvent e)
    {
        if (!IsPressed) return;
        SetPressed(false);
        if (!Interactable) return;
        OnButtonUp(e);
        PointerUpHandler?.Invoke();
        if (e.IsInside) OnClicked();
    }

    protected internal override void OnPointerCancel() => SetPressed(false);

    void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        if (TargetGraphic != null) TargetGraphic.StateTint = pressed ? pressedTint : SKColors.White;
    }

    /// <summary>The press began (interactive only).</summary>
    protected virtual void OnButtonDown(PointerEvent e) { }
    /// <summary>The press ended, inside or not (interactive only).</summary>
    protected virtual void OnButtonUp(PointerEvent e) { }
    /// <summary>Released inside: runs the click handler. Subclasses add their action after calling this.</summary>
    protected virtual void OnClicked() => ClickHandler?.Invoke();
}
