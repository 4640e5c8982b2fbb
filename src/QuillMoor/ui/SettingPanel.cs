namespace QuillMoor;

/// <summary>The settings of the game and of the players.</summary>
public sealed class SettingPanel() : Panel("SettingPanel")
{
    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        AddHeader("SETTINGS");
    }
}
