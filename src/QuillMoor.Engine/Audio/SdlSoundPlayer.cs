/*
 * Turns each play request into its own SDL stream that holds the whole clip, so overlapping sounds
 * mix on one shared device. The device is opened by the first clip that loads, not by the
 * constructor. Nothing signals the end of a clip: drained streams stay in the list until the next
 * play or count sweeps them out. Disposal destroys whatever is left and then closes the device.
 */
using SDL;
using static SDL.SDL3;

namespace QuillMoor.Engine;

/// <summary>
/// Plays clips through SDL audio: one audio stream per playing clip, all bound to the default
/// playback device, each with its own gain. Without an audio device the player logs a warning
/// once and stays silent; nothing fails.
/// </summary>
public sealed unsafe class SdlSoundPlayer(SoundClipLibrary clips) : ISoundPlayer, IDisposable
{
    /// <summary>
    /// Stream pointers are kept as nint because a pointer type cannot be a generic type argument.
    /// </summary>
    readonly List<nint> streams = new();
    SDL_AudioDeviceID device;
    bool triedOpen;

    /// <summary>Whether an audio device is open.</summary>
    public bool HasDevice => device != 0;

    /// <summary>Clips still sounding (for tests and diagnostics).</summary>
    public int PlayingCount
    {
        get
        {
            ReleaseFinished();
            return streams.Count;
        }
    }

    public void Play(string clipName, float volume = 1f)
    {
        var clip = clips.Get(clipName);
        if (clip == null || !EnsureDevice()) return;
        ReleaseFinished();
        var format = new SDL_AudioSpec
        {
            format = clip.Format switch
            {
                SampleFormat.Unsigned8 => SDL_AudioFormat.SDL_AUDIO_U8,
                SampleFormat.Signed16 => SDL_AudioFormat.SDL_AUDIO_S16LE,
                SampleFormat.Signed32 => SDL_AudioFormat.SDL_AUDIO_S32LE,
                _ => SDL_AudioFormat.SDL_AUDIO_F32LE,
            },
            channels = clip.Channels,
            freq = clip.SampleRate,
        };
        var stream = SDL_CreateAudioStream(&format, null);
        if (stream == null)
        {
            Log.Error($"Sound clip {clipName} could not be played: {SDL_GetError()}");
            return;
        }
        // The pin need only last for these calls, as SDL copies the bytes into the stream. The
        // chain stops at the first failure. A volume that is not finite becomes 0, because Clamp
        // would let NaN through. The flush marks the end of the input, so the last converted
        // samples are played too.
        fixed (byte* data = clip.Data)
        {
            // Bound first: the device gives the stream its output format.
            var ok = SDL_BindAudioStream(device, stream)
                && SDL_SetAudioStreamGain(stream, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f)
                && SDL_PutAudioStreamData(stream, (nint)data, clip.Data.Length)
                && SDL_FlushAudioStream(stream);
            if (!ok)
            {
                // The error is read before the stream is destroyed, since another SDL call may
                // replace it.
                Log.Error($"Sound clip {clipName} could not be played: {SDL_GetError()}");
                SDL_DestroyAudioStream(stream);
                return;
            }
        }
        streams.Add((nint)stream);
    }

    bool EnsureDevice()
    {
        // Only the first call tries to open a device; after a failure, later calls return false
        // without another warning.
        if (triedOpen) return device != 0;
        triedOpen = true;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Log.Warning($"No audio: {SDL_GetError()}; sounds are off");
            return false;
        }
        device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            Log.Warning($"No audio device: {SDL_GetError()}; sounds are off");
            // Undoes the init above, because Dispose quits the subsystem only when a device is
            // open.
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
        return device != 0;
    }

    void ReleaseFinished()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = streams.Count - 1; i >= 0; i--)
        {
            var stream = (SDL_AudioStream*)streams[i];
            // A stream is finished only when no input is queued and no converted output is
            // waiting.
            if (SDL_GetAudioStreamQueued(stream) > 0 || SDL_GetAudioStreamAvailable(stream) > 0) continue;
            SDL_DestroyAudioStream(stream);
            streams.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var s in streams) SDL_DestroyAudioStream((SDL_AudioStream*)s);
        streams.Clear();
        if (device != 0)
        {
            SDL_CloseAudioDevice(device);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            // Makes a second Dispose do nothing.
            device = 0;
        }
    }
}
