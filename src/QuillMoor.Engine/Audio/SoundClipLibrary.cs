namespace QuillMoor.Engine;

/// <summary>
/// Sound clips by resource name ("Sounds/Click1"), decoded once. A missing or broken clip is
/// logged once and reads as null from then on.
/// </summary>
public sealed class SoundClipLibrary(ResourceLoader resources)
{
    readonly Dictionary<string, WavClip?> clips = new(StringComparer.Ordinal);

    public WavClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var known)) return known;
        WavClip? clip = null;
        if (resources.Resolve(name) == null) Log.Error($"Sound clip not found: {name}");
        else if (resources.LoadBytes(name) is { } bytes)
        {
            clip = WavClip.Parse(bytes, out var error);
            if (clip == null) Log.Error($"Sound clip is broken: {name} ({error})");
        }
        clips[name] = clip;
        return clip;
    }
}
