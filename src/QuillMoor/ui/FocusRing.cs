using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Ui;

/// <summary>The blue ring just outside a control that has the keyboard focus, so it shows on any face colour.</summary>
public sealed class FocusRing : UiRect
{
    readonly UiPanel outline;

    public FocusRing(float cornerRadius = 0) : base("FocusRing")
    {
        StretchToParent(-10, -10, -10, -10);
        outline = AddChild(new UiPanel("FocusOutline") { Filled = false, OutlineColor = ShellLooks.Focus, OutlineWidth = 7, CornerRadius = cornerRadius });
        SetActive(false);
    }

    public UiPanel Outline => outline;

    public float CornerRadius
    {
        get => outline.CornerRadius;
        set => outline.CornerRadius = value;
    }

    public void Show(bool shown)
    {
        SetActive(shown);
        // Over whatever the control drew after the ring was made.
        if (shown) SetAsLastSibling();
    }
}
