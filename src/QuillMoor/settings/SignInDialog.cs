using System.Numerics;
using QuillMoor.Looks;
using QuillMoor.Services;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Ties the account to a Google (or Apple) identity: a press shows "LOGGING_IN" for at most 20 s,
/// starts the sign-in once that box is up, and the outcome is told with an OK notice. Only the
/// sign-ins the backend is set up for are offered; with none, the dialog says so and offers Close.
/// </summary>
public sealed class SignInDialog : Dialog
{
    const float LOGGING_IN_SECONDS = 20f;

    readonly FirebaseAuthManager auth;
    readonly MessageBoxDialog messageBox;
    public readonly PushButton GoogleButton;
    public readonly PushButton AppleButton;
    readonly bool googleOffered;
    readonly bool appleOffered;

    public SignInDialog(FirebaseAuthManager auth, MessageBoxDialog messageBox, bool offerGoogle, bool offerApple)
        : base(nameof(SignInDialog), new Vector2(ShellLooks.DialogCardWidth, AccountDialogButtons.HeightFor(rowsFor(offerGoogle, offerApple), 150)))
    {
        this.auth = auth;
        this.messageBox = messageBox;
        googleOffered = offerGoogle;
        appleOffered = offerApple;
        var rows = rowsFor(offerGoogle, offerApple);
        AddMessage(bottomInset: AccountDialogButtons.HeightFor(rows, 0));
        // Close at the foot, the offered sign-ins above it: no empty row for one that is not offered.
        GoogleButton = AccountDialogButtons.Add(Card, "GoogleButton", "SIGN_IN_WITH_GOOGLE", ShellLooks.YesFace, rows - 1);
        AppleButton = AccountDialogButtons.Add(Card, "AppleButton", "SIGN_IN_WITH_APPLE", ShellLooks.PlainFace, offerGoogle ? 1 : rows - 1);
        var close = AccountDialogButtons.Add(Card, "CloseButton", "CLOSE", ShellLooks.NoFace, 0);
        GoogleButton.OnClickedHandler = () => signIn(auth.SignInWithGoogle);
        AppleButton.OnClickedHandler = () => signIn(auth.SignInWithApple);
        close.OnClickedHandler = Close;
    }

    static int rowsFor(bool offerGoogle, bool offerApple) => 1 + (offerGoogle ? 1 : 0) + (offerApple ? 1 : 0);

    public override void Open()
    {
        OnDialogClosedHandler = null;
        SetMessageText(Menu.GetString(googleOffered || appleOffered ? "SIGN_IN" : "SIGN_IN_NOT_SET_UP"));
        GoogleButton.SetActive(googleOffered);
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
