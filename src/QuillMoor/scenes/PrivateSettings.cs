using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Scenes;

/// <summary>
/// Settings in memory for the developer screens: what is written, earned or chosen there (stars,
/// pens, the difficulty) stays out of the player's save, and the save is never opened.
/// </summary>
public static class PrivateSettings
{
    public static void Install()
    {
        var settings = new SettingManager(new MemoryPreferencesStore(), SystemClock.Instance, ResourceLoader.Default, ParamTable.Instance, SystemLanguage.Detect());
        SettingManager.Instance = settings;
        PenManager.Instance = new PenManager(settings, ResourceLoader.Default);
        SoundEffectManager.Instance = new SoundEffectManager(settings, ParamTable.Instance, ResourceLoader.Default, PlatformServices.Sound);
    }
}
