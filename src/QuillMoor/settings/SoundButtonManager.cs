using QuillMoor.Progress;

namespace QuillMoor.Settings;

/// <summary>Every sound button of the scene; they all show the one sound setting.</summary>
public sealed class SoundButtonManager
{
    public const string ON = "ON";
    public const string OFF = "OFF";

    static SoundButtonManager? instance;
    public static SoundButtonManager Instance
    {
        get => instance ??= new SoundButtonManager();
        set => instance = value;
    }

    readonly List<SoundButton> soundButtons = new();

    public IReadOnlyList<SoundButton> SoundButtons => soundButtons;

    public void Register(SoundButton button)
    {
        if (!soundButtons.Contains(button)) soundButtons.Add(button);
        button.SetOn(IsSoundOn());
    }

    public void Unregister(SoundButton button) => soundButtons.Remove(button);

    public static bool IsSoundOn() => SettingManager.Instance.GetValue(ParamTable.Instance.SoundSettingKey) == ON;

    /// <summary>Turns the sound setting over and every sound button with it.</summary>
    public void Toggle()
    {
        var on = !IsSoundOn();
        SettingManager.Instance.SetValue(ParamTable.Instance.SoundSettingKey, on ? ON : OFF);
        TurnAll(on);
    }

    public void TurnAll(bool on)
    {
        foreach (var button in soundButtons) button.SetOn(on);
    }
}
