using QuillMoor.Play;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Scenes;

/// <summary>The game opened on the review prompt's rating or on the study-time link dialog, for looking at them alone.</summary>
public static class ServiceScenes
{
    public static void BuildRating(Engine.Scene scene)
    {
        GameScene.Build(scene);
        scene.Add(new SettingScenes.OpenAtStart(() => ReviewRequestManager.Instance!.MyRateDialog.Open()));
    }

    public static void BuildStudyCastLink(Engine.Scene scene)
    {
        GameScene.Build(scene);
        scene.Add(new SettingScenes.OpenAtStart(() =>
        {
            PanelManager.Instance.SettingPanel.ShowImmediately();
            PanelManager.Instance.SettingPanel.StudyCastSyncButton.ExtAppSyncDialog?.Invoke();
        }));
    }
}
