namespace QuillMoor.Engine;

/// <summary>Plays a sound clip once, over whatever already plays.</summary>
public interface ISoundPlayer
{
    /// <summary>Plays the clip (a resource name) at a volume from 0 to 1; a clip that cannot be played is logged and skipped.</summary>
    void Play(string clipName, float volume = 1f);
}

/// <summary>A player that plays nothing and remembers what it was asked to play; for tests and headless runs.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    readonly List<(string Clip, float Volume)> played = new();

    public IReadOnlyList<(string Clip, float Volume)> Played => played;

    public void Play(string clipName, float volume = 1f) => played.Add((clipName, Math.Clamp(volume, 0f, 1f)));
}
