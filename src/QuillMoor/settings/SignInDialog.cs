using System.Numerics;
using QuillMoor.Looks;
using QuillMoor.Services;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Ties the account to a Google (or Apple) identity: a press shows "LOGGING_IN" for at most 20 s,
/// starts the sign-in once that box is up, and the outcome is told with an OK notice.
/// </summary>
public sealed class SignInDialog : Dialog
{
    const float LOGGING_IN_SECONDS = 20f;

    readonly FirebaseAuthManager auth;
    readonly MessageBoxDialog messageBox;
    public readonly PushButton GoogleButton;
    public readonly PushButton AppleButton;
    readonly bool appleOffered;

    public SignInDialog(FirebaseAuthManager auth, MessageBoxDialog messageBox, bool offerApple)
        : base(nameof(SignInDialog), new Vector2(ShellLooks.DialogCardWidth, AccountDialogButtons.HeightFor(rowsFor(offerApple), 150)))
    {
        this.auth = auth;
        this.messageBox = messageBox;
        appleOffered = offerApple;
        var rows = rowsFor(offerApple);
        AddMessage(bottomInset: AccountDialogButtons.HeightFor(rows, 0));
        AppleButton = AccountDialogButtons.Add(Card, "AppleButton", "SIGN_IN_WITH_APPLE", ShellLooks.PlainFace, 1);
        GoogleButton = AccountDialogButtons.Add(Card, "GoogleButton", "SIGN_IN_WITH_GOOGLE", ShellLooks.YesFace, rows - 1);
        var close = AccountDialogButtons.Add(Card, "CloseButton", "CLOSE", ShellLooks.NoFace, 0);
        GoogleButton.OnClickedHandler = () => signIn(auth.SignInWithGoogle);
        AppleButton.OnClickedHandler = () => signIn(auth.SignInWithApple);
        close.OnClickedHandler = Close;
    }

    // Google, close and, where it is offered, Apple between them: no empty row where Apple is not.
    static int rowsFor(bool offerApple) => offerApple ? 3 : 2;

    public override void Open()
    {
        OnDialogClosedHandler = null;
        SetMessageText(Menu.GetString("SIGN_IN"));
        GoogleButton.SetActive(true);
        // Apple's web sign-in needs the backend's redirect; offered only where it is configured.
        AppleButton.SetActive(appleOffered);
        base.Open();
    }

    void signIn(Action start)
    {
        messageBox.OpenWithDuration("LOGGING_IN", LOGGING_IN_SECONDS, () =>
        {
            auth.OnSignInWithIdSucceededHandler = OnSignInSucceeded;
            auth.OnSignInWithIdFailedHandler = OnSignInFailed;
            start();
        }, null);
        Close();
    }

    public void OnSignInSucceeded() => AccountNotice.Tell(messageBox, "SIGN_IN_SUCCEEDED");
    public void OnSignInFailed() => AccountNotice.Tell(messageBox, "SIGN_IN_FAILED");
}
