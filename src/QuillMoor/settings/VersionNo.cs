/*
 * Puts the platform's version text into a label: OnCreate builds the label, then OnStart logs the
 * version and fills it in, so Text can be read only after OnCreate and holds the version after
 * OnStart.
 */
using QuillMoor.Engine;
using QuillMoor.Looks;

namespace QuillMoor.Settings;

/// <summary>The app's version, shown on the settings screen and written to the log.</summary>
public sealed class VersionNo() : UiRect("VersionNo")
{
    UiLabel label = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        label = AddChild(new UiLabel("VersionText") { FontSize = SettingPanelLooks.VersionFontSize, Color = ShellLooks.SoftInk, HorizontalAlign = HorizontalAlign.Left });
    }

    protected override void OnStart()
    {
        var version = PlatformServices.Version.Text;
        Log.Info("Application Version : " + version);
        label.Text = version;
    }

    public string Text => label.Text;
}
