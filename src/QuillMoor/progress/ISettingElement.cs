namespace QuillMoor.Progress;

/// <summary>An element of the settings screen that shows a setting and re-reads it on request.</summary>
public interface ISettingElement
{
    void SyncToSettings();
}
