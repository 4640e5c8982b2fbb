/*
 * Checks how SoundEffectManager turns an effect into a clip and a volume, using a player that
 * records what it is given instead of sounding it.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Tests.Driver;

public class SoundEffectManagerTests
{
    /// <summary>
    /// The optional loader replaces only the source of the clips; the settings keep the default
    /// resources either way.
    /// </summary>
    static (SoundEffectManager Sounds, SilentSoundPlayer Player, SettingManager Settings) make(ResourceLoader? resources = null)
    {
        var settings = new SettingManager(new MemoryPreferencesStore(), new FixedClock(new DateTime(2026, 4, 1)), ResourceLoader.Default, new ParamTable(), Language.Jp);
        var player = new SilentSoundPlayer();
        return (new SoundEffectManager(settings, new ParamTable(), resources ?? ResourceLoader.Default, player), player, settings);
    }

    [Fact]
    public void Every_effect_but_none_plays_its_own_clip_once_at_the_set_volume()
    {
        var (sounds, player, settings) = make();
        settings.SetValue("VOLUME", "MEDIUM");
        foreach (var effect in Enum.GetValues<SoundEffect>()) sounds.PlaySoundEffect(effect);
        // Skip(1) leaves out the enum's first value, the one that plays nothing. Comparing the
        // sequences checks names, order and that no clip is played twice.
        Assert.Equal(Enum.GetValues<SoundEffect>().Skip(1).Select(e => "Sounds/" + e), player.Played.Select(p => p.Clip));
        Assert.All(player.Played, p => Assert.Equal(0.4f, p.Volume));
    }

    [Fact]
    public void Nothing_plays_while_the_sound_setting_is_off()
    {
        var (sounds, player, settings) = make();
        // Switched off before the call, because the setting is consulted when an effect is played.
        settings.SetValue("SOUND", "OFF");
        sounds.PlaySoundEffect(SoundEffect.Correct);
        Assert.Empty(player.Played);
    }

    [Fact]
    public void An_effect_without_a_clip_is_logged_and_skipped()
    {
        // A newly made, empty folder as resource root ensures that no clip can be found, whichever
        // effect is asked for.
        var empty = Directory.CreateTempSubdirectory("qm-no-sounds-").FullName;
        var (sounds, player, _) = make(new ResourceLoader(empty));
        using var log = new LogCapture();
        sounds.PlaySoundEffect(SoundEffect.Missed);
        Assert.Empty(player.Played);
        Assert.True(log.Contains("Sound not found for Missed"));
    }
}
