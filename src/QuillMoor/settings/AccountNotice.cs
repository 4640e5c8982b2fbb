using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>How an account dialog ends: the busy message goes, the outcome is told, and the texts that name the account follow it.</summary>
static class AccountNotice
{
    public static void Tell(MessageBoxDialog busy, string messageKey)
    {
        busy.Close();
        var confirm = ConfirmDialogManager.Instance;
        confirm.Dialog.ClearHandlers();
        confirm.OpenConfirmDialogWithMessage(MenuStringManager.Instance.GetString(messageKey));
        MenuStringManager.Instance.UpdateAllMenuStrings();
    }
}
