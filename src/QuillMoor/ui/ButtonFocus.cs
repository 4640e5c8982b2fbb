using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// Keyboard use of the buttons: Tab moves the focus through the buttons of the top dialog (or of
/// the front panel when no dialog is open) in reading order, Shift+Tab back; Enter or Space
/// presses the focused one. A ring shows which button has the focus.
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
        if (scene.Ui.FocusedField != null || scope == null) return;
        var keys = scene.Keyboard;
        if (keys.WasPressed(Key.Tab)) move(scope, keys.IsDown(Key.Shift) ? -1 : 1);
        else if (focused != null && (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space))) focused.PressFromKeyboard();
    }

    /// <summary>What the keyboard works in: the topmost open dialog, else the front panel.</summary>
    UiRect? currentScope()
    {
        var dialogs = panels.DialogLayer.Children;
        for (var i = dialogs.Count - 1; i >= 0; i--)
            if (dialogs[i] is Dialog { ActiveSelf: true } dialog) return dialog.IsClosing ? null : dialog;
        return panels.GetActivePanel() is { IsReadyToGoBack: true } panel ? panel : null;
    }

    void move(UiRect scope, int step)
    {
        var buttons = scope.Descendants().OfType<PushButton>()
            .Where(b => b.ActiveInHierarchy && b.Interactable && b.TakesKeyboardFocus)
            .OrderBy(b => MathF.Round(b.ScreenRect.Top / 8f)).ThenBy(b => b.ScreenRect.Left)
            .ToList();
        if (buttons.Count == 0) return;
        var at = focused == null ? -1 : buttons.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        setFocus(buttons[next]);
    }

    void setFocus(PushButton? button)
    {
        focused?.ShowFocus(false);
        focused = button;
        focused?.ShowFocus(true);
    }
}
