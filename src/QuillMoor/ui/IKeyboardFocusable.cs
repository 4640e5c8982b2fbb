namespace QuillMoor.Ui;

/// <summary>
/// A control that Tab stops on: it shows the keyboard focus itself, and Enter or Space presses
/// it as a tap would. Push buttons are; so are the cells a child opens things with (the cards
/// of the collection, the example sentences of a card).
/// </summary>
public interface IKeyboardFocusable
{
    /// <summary>Whether Tab may stop here now (interactive, shown, and not left to its neighbours).</summary>
    bool CanTakeKeyboardFocus { get; }
    bool HasKeyboardFocus { get; }
    void ShowKeyboardFocus(bool focused);
    void PressFromKeyboard();
}
