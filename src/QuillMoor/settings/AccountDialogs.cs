using QuillMoor.Services;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Hangs the account on the settings panel: its row shows only when a backend is configured, the
/// account button opens the sign-in or sign-out dialog, and Apple's sign-in returns through the
/// game's deep link. A player name entered there is looked up in the star-restoration table of
/// the remote configuration.
/// </summary>
public static class AccountDialogs
{
    public static void Add(PanelManager panels, CloudServices cloud, DeepLinkManager? deepLinks)
    {
        if (cloud.Auth == null || cloud.Backend == null) return;
        SettingPanel.IsCloudBackendConfigured = cloud.Manager.IsFirebaseAvailable;
        var auth = cloud.Auth;
        var messageBox = panels.AddDialog(new MessageBoxDialog("AccountMessageBox"));
        var signIn = panels.AddDialog(new SignInDialog(auth, messageBox, cloud.Backend.Settings.IsGoogleConfigured, cloud.Backend.Settings.IsAppleConfigured));
        var settingPanel = panels.SettingPanel;
        var signOut = panels.AddDialog(new SignOutDialog(auth, cloud.Database, messageBox, () => settingPanel.OpenClearConfirmDialogButton.PressFromKeyboard()));
        settingPanel.PlayerNameInputField.RestorationTable = cloud.RemoteConfig.RestorationTable;
        var button = settingPanel.LinkAccountButton;
        button.AccountEmail = auth.GetEmail;
        button.SignInDialog = signIn.Open;
        button.SignOutDialog = signOut.Open;
        if (deepLinks != null && cloud.Apple != null) deepLinks.SignInLinkHandler = cloud.Apple.TryHandleDeepLink;
    }
}
