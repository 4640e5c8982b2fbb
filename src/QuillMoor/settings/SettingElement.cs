using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Settings;

/// <summary>
/// A control of the settings screen that shows a setting. It registers when it joins the scene,
/// so that every change of a setting, the language or the player makes it read its setting again.
/// </summary>
public abstract class SettingElement(string name) : UiRect(name), ISettingElement
{
    protected static SettingManager Settings => SettingManager.Instance;
    protected static MenuStringManager Menu => MenuStringManager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        MenuStringManager.Instance.RegisterToSettingElementList(this);
        SyncToSettings();
    }

    /// <summary>Re-reads the setting; nothing in the base.</summary>
    public virtual void SyncToSettings() { }
}
