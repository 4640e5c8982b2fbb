using QuillMoor.Engine;

namespace QuillMoor.Ui;

/// <summary>
/// Holds the game's one shared confirmation. An open confirmation is never replaced: a second
/// request while it shows is dropped, so whoever needs a dialog of its own makes a <see cref="YesNoDialog"/>.
/// </summary>
public sealed class ConfirmDialogManager(ConfirmDialog dialog)
{
    static ConfirmDialogManager? instance;

    /// <summary>The scene's manager; the game scene sets it when it builds the dialog.</summary>
    public static ConfirmDialogManager Instance
    {
        get => instance ?? throw new InvalidOperationException("The confirmation dialog is made with the game scene");
        set => instance = value;
    }

    public ConfirmDialog Dialog { get; } = dialog;

    public bool IsOpen => Dialog.ActiveSelf;

    public void OpenConfirmDialog()
    {
        if (Dialog.ActiveSelf)
        {
            Log.Warning("A confirmation is already open; the new one is dropped");
            return;
        }
        Dialog.Open();
    }

    /// <summary>
    /// A notice with an OK button. Left alone while another confirmation shows: clearing its
    /// handlers would silently change what that one's answers do.
    /// </summary>
    public void OpenConfirmDialogWithMessage(string message)
    {
        if (Dialog.ActiveSelf)
        {
            Log.Warning("A confirmation is already open; the notice is dropped: " + message);
            return;
        }
        Dialog.ClearHandlers();
        Dialog.SetDialogType(ConfirmDialog.Type.OK);
        Dialog.SetMessageText(message);
        OpenConfirmDialog();
    }

    public void CloseConfirmDialog() => Dialog.Close();
}
