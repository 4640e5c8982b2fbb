using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// The cloud account: shows the signed-in address, or "---", and opens the sign-in or sign-out
/// dialog. The account service fills in the address and the dialogs.
/// </summary>
public sealed class LinkAccountButton() : PushButton("LinkAccountButton"), ISettingElement
{
    public const string NOT_SIGNED_IN_TEXT = "---";

    /// <summary>The e-mail address of the signed-in account.</summary>
    public Func<string> AccountEmail = () => "";
    public Action? SignInDialog;
    public Action? SignOutDialog;

    protected override void OnCreate()
    {
        base.OnCreate();
        MenuStringManager.Instance.RegisterToSettingElementList(this);
        SyncToSettings();
    }

    public string CurrentStatusText => Caption?.Text ?? "";

    public void SyncToSettings()
    {
        var email = SettingManager.Instance.GetIsSignedInWithId() ? AccountEmail() : "";
        if (Caption != null) Caption.Text = email.Length > 0 ? email : NOT_SIGNED_IN_TEXT;
    }

    protected override void OnClicked()
    {
        base.OnClicked();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        var open = SettingManager.Instance.GetIsSignedInWithId() ? SignOutDialog : SignInDialog;
        if (open == null) Log.Warning("The account dialogs are not available in this build");
        open?.Invoke();
    }
}
