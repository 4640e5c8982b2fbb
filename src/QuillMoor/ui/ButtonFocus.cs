using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// Keyboard use of the controls: Tab moves the focus through the buttons (every
/// <see cref="IKeyboardFocusable"/>) and text fields of the top dialog (or of the front panel when
/// no dialog is open) in reading order, Shift+Tab back; Enter or Space presses the focused
/// control. A ring shows which one has the focus; a field that has it takes the typing and shows
/// its caret, and Tab leaves it again, which ends the edit as a click elsewhere does.
/// </summary>
public sealed class ButtonFocus(PanelManager panels) : SceneObject("ButtonFocus")
{
    UiRect? focused;

    /// <summary>The control with the keyboard focus (a push button, a card ...), or null.</summary>
    public UiRect? Focused => focused;

    protected override void OnUpdate()
    {
        var scene = Scene!;
        var scope = currentScope();
        if (focused != null && (!focused.ActiveInHierarchy || scope == null || !focused.IsDescendantOf(scope))) setFocus(null);
        var field = scene.Ui.FocusedField;
        // A field clicked into takes the keyboard from the button.
        if (field != null) setFocus(null);
        if (scope == null) return;
        var keys = scene.Keyboard;
        if (keys.WasPressed(Key.Tab)) move(scope, keys.IsDown(Key.Shift) ? -1 : 1, (UiRect?)field ?? focused);
        else if (field == null && focused is IKeyboardFocusable control && (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space))) control.PressFromKeyboard();
    }

    /// <summary>What the keyboard works in: the topmost open dialog, else the front panel.</summary>
    UiRect? currentScope()
    {
        var dialogs = panels.DialogLayer.Children;
        for (var i = dialogs.Count - 1; i >= 0; i--)
            if (dialogs[i] is Dialog { ActiveSelf: true } dialog) return dialog.IsClosing ? null : dialog;
        return panels.GetActivePanel() is { IsReadyToGoBack: true } panel ? panel : null;
    }

    void move(UiRect scope, int step, UiRect? from)
    {
        var stops = scope.Descendants().OfType<UiRect>()
            .Where(r => r.ActiveInHierarchy && r is IKeyboardFocusable { CanTakeKeyboardFocus: true } or UiTextField)
            .OrderBy(r => MathF.Round(r.ScreenRect.Top / 8f)).ThenBy(r => r.ScreenRect.Left)
            .ToList();
        if (stops.Count == 0) return;
        var at = from == null ? -1 : stops.IndexOf(from);
        var next = at < 0 ? (step > 0 ? 0 : stops.Count - 1) : (at + step + stops.Count) % stops.Count;
        if (stops[next] is UiTextField field)
        {
            setFocus(null);
            field.Focus();
        }
        else
        {
            Scene!.Ui.Focus(null);
            setFocus(stops[next]);
        }
    }

    void setFocus(UiRect? control)
    {
        if (focused == control) return;
        (focused as IKeyboardFocusable)?.ShowKeyboardFocus(false);
        focused = control;
        (focused as IKeyboardFocusable)?.ShowKeyboardFocus(true);
    }
}
