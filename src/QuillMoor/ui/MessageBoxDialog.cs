/*
 * Shows a message looked up by its menu key, using the opening and closing of the base dialog. A
 * timed opening adds a scheduled call to Close, which every closing cancels.
 */
using System.Numerics;
using QuillMoor.Looks;

namespace QuillMoor.Ui;

/// <summary>A message without buttons: back closes it, or it closes itself after a while.</summary>
public sealed class MessageBoxDialog : Dialog
{
    const string autoCloseCall = "AutoClose";

    public MessageBoxDialog(string name = "MessageBoxDialog") : base(name, new Vector2(ShellLooks.DialogCardWidth, 320)) =>
        AddMessage(bottomInset: 40);

    public void Open(string message_key, Action? on_opened_handler, Action? on_closed_handler)
    {
        // Set before opening, as the base calls them when the appear and disappear transitions
        // end.
        OnDialogOpenedHandler = on_opened_handler;
        OnDialogClosedHandler = on_closed_handler;
        SetMessageTextByKey(message_key);
        Open();
    }

    public void OpenWithDuration(string message_key, float display_time, Action? on_opened_handler, Action? on_closed_handler)
    {
        Open(message_key, on_opened_handler, on_closed_handler);
        CancelScheduled(autoCloseCall);
        Schedule(autoCloseCall, display_time, Close);
    }

    public override void Close()
    {
        // Without this, a timer left from an early close could shut the dialog after it was opened
        // again.
        CancelScheduled(autoCloseCall);
        base.Close();
    }

    public void SetMessageTextByKey(string message_key) => SetMessageText(Menu.GetString(message_key));
}
