/*
 * Plays one player's path through the account dialogs on a headless game scene: anonymous start,
 * Google sign-in, then sign-out. The scene works through static instances and overrides, so the
 * test sets them before it builds the scene and puts a saved part of them back in the finally
 * block. Button presses only start the work; the test then steps frames until a dialog opens or a
 * state changes, because the answers come from a real server process and a test identity provider.
 */
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Scenes;
using QuillMoor.Services;
using QuillMoor.Settings;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Cloud.Tests;

/// <summary>The account dialogs of the game scene, pressed as a player would, against a real server.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class AccountDialogTests(CloudServers servers)
{
    [Fact]
    public void The_account_button_signs_in_with_Google_shows_the_address_and_signs_out()
    {
        var server = servers["sqlite"];
        // A new subject for each run, so the identity cannot already belong to an account that an
        // earlier test left on the shared server.
        servers.Provider.NextSubject = "dialog-" + Guid.NewGuid().ToString("N");
        servers.Provider.NextEmail = "dialog@example.test";
        var folder = Directory.CreateTempSubdirectory("qm-device-").FullName;
        // Taken before the try, so that the finally block can restore these values even when the
        // setup fails halfway.
        var previous = (ParamTable.Instance, PlatformServices.Urls, PlatformFolders.OverrideRoot);
        HeadlessHost? host = null;
        try
        {
            PlatformFolders.OverrideRoot = folder;
            var param = new ParamTable();
            ParamTable.Instance = param;
            MenuStringManager.Instance = new MenuStringManager(ResourceLoader.Default);
            var clock = SystemClock.Instance;
            var settings = new SettingManager(new MemoryPreferencesStore(), clock, ResourceLoader.Default, param, Language.En);
            SettingManager.Instance = settings;
            settings.SetIsSetUpFlag(true);
            settings.SetLastPlayedYear(clock.Now.Year);
            settings.SetLastPlayedMonth(clock.Now.Month);
            settings.SetLastPlayedDay(clock.Now.Day);
            SoundEffectManager.Instance = new SoundEffectManager(settings, param, ResourceLoader.Default, new SilentSoundPlayer());
            PenManager.Instance = new PenManager(settings, ResourceLoader.Default);
            PlatformServices.Urls = new FollowingBrowser(_ => false);
            // Both Google endpoints point at the test provider and the rest at the test server.
            // The override is static: it has to be in place before the scene is built, and is
            // cleared at the end.
            CloudServices.SettingsOverride = new CloudSettings
            {
                ApiKey = CloudServerProcess.ApiKey, ProjectId = CloudServerProcess.ProjectId, Bucket = CloudServerProcess.Bucket,
                GoogleClientId = TestOpenIdProvider.GoogleClient, GoogleAuthorizeEndpoint = servers.Provider.Issuer + "/authorize",
                GoogleTokenEndpoint = servers.Provider.Issuer + "/token",
            }.WithServer(server.BaseUrl);

            host = new HeadlessHost(720, 1280);
            GameScene.Build(host.Scene, clock);
            var menu = MenuStringManager.Instance;
            var panel = PanelManager.Instance.SettingPanel;
            var auth = FirebaseAuthManager.Instance!;
            void stepUntil(Func<bool> condition, string what)
            {
                // The limit is wall-clock time, not game time, since the server answers at its own
                // pace. A condition that already holds returns without a single step.
                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (!condition())
                {
                    Assert.True(DateTime.UtcNow < deadline, "Timed out waiting for " + what);
                    host.Step();
                    Thread.Sleep(2);
                }
            }
            // The test makes no sign-in call of its own; stepping the built scene is enough to
            // bring the anonymous account.
            stepUntil(auth.IsSignedIn, "the anonymous sign-in");
            panel.ShowImmediately();
            host.StepSeconds(0.6f);
            Assert.True(panel.LinkAccountButton.ActiveInHierarchy);
            Assert.Equal(LinkAccountButton.NOT_SIGNED_IN_TEXT, panel.LinkAccountButton.CurrentStatusText);

            panel.LinkAccountButton.PressFromKeyboard();
            var signIn = host.Scene.Root.Descendants().OfType<SignInDialog>().Single();
            stepUntil(() => signIn.IsOpened, "the sign-in dialog");
            Assert.False(signIn.AppleButton.ActiveSelf);
            signIn.GoogleButton.PressFromKeyboard();
            var confirm = ConfirmDialogManager.Instance.Dialog;
            stepUntil(() => confirm.IsOpened, "the sign-in notice");
            Assert.Equal(menu.GetString("SIGN_IN_SUCCEEDED"), confirm.DialogMessage!.Text);
            Assert.Equal("dialog@example.test", panel.LinkAccountButton.CurrentStatusText);
            // The sign-out notice comes in this same shared dialog. Were it still open then, the
            // later wait would end at once and the test would read the old message.
            confirm.Close();
            host.StepSeconds(0.6f);

            panel.LinkAccountButton.PressFromKeyboard();
            var signOut = host.Scene.Root.Descendants().OfType<SignOutDialog>().Single();
            stepUntil(() => signOut.IsOpened, "the sign-out dialog");
            Assert.Equal(menu.GetString("SIGNED_IN_WITH_GOOGLE") + "\n<color=#008DBC>dialog@example.test</color>", signOut.DialogMessage!.Text);
            signOut.SignOutButton.PressFromKeyboard();
            stepUntil(() => confirm.IsOpened, "the sign-out notice");
            Assert.Equal(menu.GetString("SIGN_OUT_SUCCEEDED"), confirm.DialogMessage!.Text);
            // Signing out ends the Google identity but not the session: the player is signed in
            // again without an identity, and so the button shows its first text once more.
            Assert.False(auth.IsSignedInWithId());
            Assert.True(auth.IsSignedIn());
            Assert.Equal(LinkAccountButton.NOT_SIGNED_IN_TEXT, panel.LinkAccountButton.CurrentStatusText);
        }
        finally
        {
            // Null when the setup failed before the host was made.
            host?.Dispose();
            CloudServices.SettingsOverride = null;
            (ParamTable.Instance, PlatformServices.Urls, PlatformFolders.OverrideRoot) = previous;
            SettingPanel.IsCloudBackendConfigured = () => false;
            // A folder that cannot be deleted must not turn a passed test into a failed one.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
