using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// Keyboard use of the buttons and text fields: Tab moves the focus through the push buttons and
/// fields of the top dialog (or of the front panel when no dialog is open) in reading order,
/// Shift+Tab back; Enter or Space presses the focused button. A ring shows which button has the
/// focus; a field that has it takes the typing and shows its caret, and Tab leaves it again,
/// which ends the edit as a click elsewhere does.
/// </summary>
public sealed class ButtonFocus(PanelManager panels) : SceneObject("ButtonFocus")
{
    PushButton? focused;

    public PushButton? Focused => focused;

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
        else if (field == null && focused != null && (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space))) focused.PressFromKeyboard();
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
            .Where(r => r.ActiveInHierarchy && r is PushButton { Interactable: true, TakesKeyboardFocus: true } or UiTextField)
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
            setFocus((PushButton)stops[next]);
        }
    }

    void setFocus(PushButton? button)
    {
        if (focused == button) return;
        focused?.ShowFocus(false);
        focused = button;
        focused?.ShowFocus(true);
    }
}
