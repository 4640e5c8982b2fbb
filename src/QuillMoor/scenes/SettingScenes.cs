using QuillMoor.Engine;
using QuillMoor.Family;
using QuillMoor.Home;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Scenes;

/// <summary>The game opened on the settings panel, the parent view or the pen shop, for looking at them alone.</summary>
public static class SettingScenes
{
    public static void BuildSettings(Scene scene)
    {
        GameScene.Build(scene);
        scene.Add(new OpenAtStart(() => PanelManager.Instance.SettingPanel.ShowImmediately()));
    }

    /// <summary>The parent view alone, past its gate.</summary>
    public static void BuildParents(Scene scene)
    {
        GameScene.Build(scene);
        scene.Add(new OpenAtStart(() => PanelManager.Instance.Get<ParentPanel>().ShowImmediately()));
    }

    /// <summary>The settings with the parent view's gate open over them.</summary>
    public static void BuildParentsGate(Scene scene)
    {
        GameScene.Build(scene);
        scene.Add(new OpenAtStart(() =>
        {
            PanelManager.Instance.SettingPanel.ShowImmediately();
            PanelManager.Instance.Get<ParentPanel>().OpenBehindGate();
        }));
    }

    public static void BuildPenShop(Scene scene)
    {
        GameScene.Build(scene);
        scene.Add(new OpenAtStart(() => PanelManager.Instance.MainPanel.PenShopButton.OnClickedHandler?.Invoke()));
    }

    /// <summary>The settings panel with one of the account dialogs open; they exist only with a backend (--cloud URL).</summary>
    public static void BuildAccountDialog(Scene scene, bool signOut)
    {
        GameScene.Build(scene);
        scene.Add(new OpenAtStart(() =>
        {
            var panel = PanelManager.Instance.SettingPanel;
            panel.ShowImmediately();
            var open = signOut ? panel.LinkAccountButton.SignOutDialog : panel.LinkAccountButton.SignInDialog;
            if (open == null) Log.Warning("No cloud backend is configured; start with --cloud URL to see the account dialogs");
            open?.Invoke();
        }));
    }

    /// <summary>Runs once the main panel has started, so that what it opens lies over the start-up.</summary>
    internal sealed class OpenAtStart(Action open) : SceneObject("OpenAtStart")
    {
        protected override void OnStart() => open();
    }
}
