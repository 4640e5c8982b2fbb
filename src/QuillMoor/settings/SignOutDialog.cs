/*
 * Shows the signed-in identity and offers sign-out, account deletion and the clearing of records.
 * Sign-out and deletion both end in startSignOut, which puts up the shared message box and calls
 * the auth manager from its callback; the outcome handlers then tell the result in that same box.
 * Deletion first passes through the shared confirm dialog, whose answer is carried by a flag from
 * its Yes handler to its closed handler.
 */
using System.Numerics;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// The identity account: shows how and as whom the player is signed in, signs out, or deletes
/// the account with its cloud records after a slide-to-confirm question, and opens the clearing
/// of records.
/// </summary>
public sealed class SignOutDialog : Dialog
{
    const float LOGGING_OUT_SECONDS = 20f;
    const string EMAIL_COLOUR = "#008DBC";

    readonly FirebaseAuthManager auth;
    readonly FirebaseDatabaseManager database;
    readonly MessageBoxDialog messageBox;
    /// <summary>
    /// Set by the Yes answer and consumed when the confirm dialog closes; Open also resets it, so
    /// an earlier answer cannot carry over.
    /// </summary>
    internal bool processDeleteRecordsWhenClosed;

    public readonly PushButton SignOutButton;
    public readonly PushButton DeleteAccountButton;
    public readonly PushButton ClearRecordsButton;

    public SignOutDialog(FirebaseAuthManager auth, FirebaseDatabaseManager database, MessageBoxDialog messageBox, Action openClearRecords)
        : base(nameof(SignOutDialog), new Vector2(ShellLooks.DialogCardWidth, AccountDialogButtons.HeightFor(4, 170)))
    {
        this.auth = auth;
        this.database = database;
        this.messageBox = messageBox;
        // The bottom inset is the height of the four button rows, which keeps the message above
        // them. Rich text must be on, or the colour tag from StatusText would show as plain
        // characters.
        AddMessage(bottomInset: AccountDialogButtons.HeightFor(4, 0), fontSize: 34).RichTextEnabled = true;
        SignOutButton = AccountDialogButtons.Add(Card, "SignOutButton", "SIGN_OUT", ShellLooks.YesFace, 3);
        DeleteAccountButton = AccountDialogButtons.Add(Card, "DeleteAccountButton", "DELETE_ACCOUNT", ShellLooks.LaterFace, 2);
        ClearRecordsButton = AccountDialogButtons.Add(Card, "ClearRecordsButton", "CLEAR_RECORDS", ShellLooks.PlainFace, 1);
        var close = AccountDialogButtons.Add(Card, "CloseButton", "CLOSE", ShellLooks.NoFace, 0);
        SignOutButton.OnClickedHandler = signOut;
        DeleteAccountButton.OnClickedHandler = askToDelete;
        ClearRecordsButton.OnClickedHandler = openClearRecords;
        close.OnClickedHandler = Close;
    }

    public override void Open()
    {
        processDeleteRecordsWhenClosed = false;
        OnDialogOpenedHandler = null;
        OnDialogClosedHandler = null;
        SetMessageText(StatusText(auth.GetSignInWithIdType(), auth.GetEmail()));
        base.Open();
    }

    /// <summary>The identity's kind, a line break, then the address in the link colour.</summary>
    internal static string StatusText(SignInWithIdType type, string email)
    {
        // An identity that is neither Apple nor Google gives an empty kind, so the text then
        // starts with the line break.
        var kind = type switch
        {
            SignInWithIdType.Apple => Menu.GetString("SIGNED_IN_WITH_APPLE"),
            SignInWithIdType.Google => Menu.GetString("SIGNED_IN_WITH_GOOGLE"),
            _ => "",
        };
        return kind + "\n<color=" + EMAIL_COLOUR + ">" + email + "</color>";
    }

    void signOut()
    {
        startSignOut(deleteUser: false);
        Close();
    }

    void askToDelete()
    {
        var confirm = ConfirmDialogManager.Instance;
        // The confirm dialog is shared, so handlers left by an earlier question are cleared before
        // this one sets its own.
        confirm.Dialog.ClearHandlers();
        confirm.Dialog.SetDialogType(ConfirmDialog.Type.Yes_No_Slider);
        confirm.Dialog.SetMessageText(Menu.GetString("DELETE_ACCOUNT_CONFIRMATION"));
        confirm.Dialog.OnYesSelectedHandler = () => processDeleteRecordsWhenClosed = true;
        confirm.Dialog.OnDialogClosedHandler = () =>
        {
            // Closing without a Yes leaves the flag false and this dialog open. After a Yes, the
            // cloud deletion is called before the sign-out starts, while the account is still the
            // current one.
            if (!processDeleteRecordsWhenClosed) return;
            processDeleteRecordsWhenClosed = false;
            database.CloudDeleteAll();
            startSignOut(deleteUser: true);
            Close();
        };
        confirm.OpenConfirmDialog();
    }

    void startSignOut(bool deleteUser) =>
        messageBox.OpenWithDuration("LOGGING_OUT", LOGGING_OUT_SECONDS, () =>
        {
            // Success is reported through the anonymous sign-in handlers, which are set before
            // SignOut so that they are in place for its outcome.
            auth.OnAnonymousSignInSucceededHandler = OnSignOutSucceeded;
            auth.OnAnonymousSignInFailedHandler = OnSignOutFailed;
            auth.SignOut(deleteUser);
        }, null);

    public void OnSignOutSucceeded() => AccountNotice.Tell(messageBox, "SIGN_OUT_SUCCEEDED");
    public void OnSignOutFailed() => AccountNotice.Tell(messageBox, "SIGN_OUT_FAILED");
}
