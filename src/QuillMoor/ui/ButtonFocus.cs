using QuillMoor.Engine;

namespace QuillMoor.Ui;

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
        if (from != null) revealNextCell(from, step);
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
        if (focused != null) bringIntoView(focused);
    }

    /// <summary>The list a control is a cell of, with the cell's data index, if it is one.</summary>
    static (UiListView List, int Index)? cellOf(UiRect control)
    {
        for (var parent = control.Parent; parent != null; parent = parent.Parent)
        {
            if (parent is not UiListView list) continue;
            foreach (var (index, cell) in list.VisibleCells)
                if (control == cell || control.IsDescendantOf(cell)) return (list, index);
            return null;
        }
        return null;
    }

    /// <summary>
    /// Before Tab leaves a cell of a scrolling list, the list shows the next cell that holds a stop
    /// (scrolled at once), so the walk goes on through the list instead of jumping past its unseen end.
    /// </summary>
    static void revealNextCell(UiRect from, int step)
    {
        if (cellOf(from) is not { } found) return;
        var (list, index) = found;
        for (var next = index + step; next >= 0 && next < list.NumberOfCells; next += step)
        {
            if (list.CellSize(next) > list.ViewportSize) return;
            var start = list.CellOffset(next);
            var end = start + list.CellSize(next);
            if (start < list.ScrollPosition) list.JumpToDataIndex(next, 0, 0);
            else if (end > list.ScrollPosition + list.ViewportSize) list.JumpToDataIndex(next, 1, 1);
            if (list.CellViewAt(next) is { } cell && cell.Descendants().Any(d => d is IKeyboardFocusable { CanTakeKeyboardFocus: true } && d.ActiveInHierarchy)) return;
        }
    }

    /// <summary>
    /// A control that is a cell of a scrolling list (a card, a course tile, a pen) is scrolled fully
    /// into view, so the next Tab finds the cells beyond it. A cell taller than the list (the settings
    /// column) is left to its panel.
    /// </summary>
    static void bringIntoView(UiRect control)
    {
        if (cellOf(control) is not { } found) return;
        var (list, index) = found;
        var start = list.CellOffset(index);
        var end = start + list.CellSize(index);
        if (end - start > list.ViewportSize) return;
        if (start < list.ScrollPosition) list.JumpToDataIndex(index, 0, 0, Ease.OutQuad, ScrollSeconds);
        else if (end > list.ScrollPosition + list.ViewportSize) list.JumpToDataIndex(index, 1, 1, Ease.OutQuad, ScrollSeconds);
    }

    public const float ScrollSeconds = 0.15f;
}
