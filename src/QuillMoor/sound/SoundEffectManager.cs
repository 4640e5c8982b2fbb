using QuillMoor.Engine;
using QuillMoor.Progress;

namespace QuillMoor.Sound;

/// <summary>
/// Plays the game's sound effects once each, over whatever already plays, while the sound setting
/// is on. The clips are found when the manager is made; an effect without a clip is logged when asked for.
/// </summary>
public sealed class SoundEffectManager
{
    public const string CLIP_FOLDER = "Sounds/";
    const string SOUND_ON = "ON";

    static SoundEffectManager? instance;
    public static SoundEffectManager Instance
    {
        get => instance ??= new SoundEffectManager(SettingManager.Instance, ParamTable.Instance, ResourceLoader.Default, PlatformServices.Sound);
        set => instance = value;
    }

    readonly SettingManager settings;
    readonly ParamTable param;
    readonly ISoundPlayer player;
    readonly Dictionary<SoundEffect, string> clips = new();
    float volume = 1f;

    public SoundEffectManager(SettingManager settings, ParamTable param, ResourceLoader resources, ISoundPlayer player)
    {
        this.settings = settings;
        this.param = param;
        this.player = player;
        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            var clip = CLIP_FOLDER + effect;
            if (effect != SoundEffect.None && resources.Exists(clip)) clips[effect] = clip;
        }
        settings.OnVolumeChanged = SetVolume;
        settings.ApplyCurrentVolume();
    }

    public float Volume => volume;

    public void SetVolume(float new_volume) => volume = Math.Clamp(new_volume, 0f, 1f);

    public void PlaySoundEffect(SoundEffect effect)
    {
        if (effect == SoundEffect.None || settings.GetValue(param.SoundSettingKey) != SOUND_ON) return;
        if (!clips.TryGetValue(effect, out var clip))
        {
            Log.Error("Sound not found for " + effect);
            return;
        }
        player.Play(clip, volume);
    }
}
