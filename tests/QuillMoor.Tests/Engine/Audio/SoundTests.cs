/*
 * Checks the way of a sound from WAV bytes to mixed output: WavClip parses, SoundClipLibrary finds
 * clips by name, and SdlSoundPlayer plays them. Wav builds the input files in memory, so a case
 * can break one property of the format. SDL hints choose the audio driver: one that does not
 * exist, a dummy, or a disk driver whose output file PeakOfOutput measures. A hint has to be set
 * before the player's first Play, and is reset afterwards because it holds for the whole process.
 */
using System.Text;
using QuillMoor.Engine;
using QuillMoor.Tests.Engine.Platform;
using static SDL.SDL3;

namespace QuillMoor.Tests.Engine.Audio;

/// <summary>
/// Hints and the audio subsystem are shared by the whole process, so these tests must not overlap
/// with others that use SDL.
/// </summary>
[Collection(PlatformServicesCollection.Name)]
public class SoundTests
{
    /// <summary>
    /// Builds a RIFF/WAVE file of silent samples. With the format chunk first, the samples start at
    /// byte 44: 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header. dataBytes
    /// need not be a whole number of frames, which some cases rely on.
    /// </summary>
    static byte[] Wav(short format, short channels, int rate, short bits, int dataBytes, bool dataFirst = false)
    {
        var fmt = new MemoryStream();
        var w = new BinaryWriter(fmt);
        // BinaryWriter picks the field width from the argument's type, so the cast to short keeps
        // the block size at two bytes; as an int it would shift the bits field after it.
        w.Write(format); w.Write(channels); w.Write(rate); w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write(bits);
        byte[] Chunk(string tag, byte[] body) => [.. Encoding.ASCII.GetBytes(tag), .. BitConverter.GetBytes(body.Length), .. body];
        var fmtChunk = Chunk("fmt ", fmt.ToArray());
        var dataChunk = Chunk("data", new byte[dataBytes]);
        byte[] body = dataFirst ? [.. Encoding.ASCII.GetBytes("WAVE"), .. dataChunk, .. fmtChunk] : [.. Encoding.ASCII.GetBytes("WAVE"), .. fmtChunk, .. dataChunk];
        return [.. Encoding.ASCII.GetBytes("RIFF"), .. BitConverter.GetBytes(body.Length), .. body];
    }

    /// <summary>
    /// The third value is the part of the error that names the reason. "cut short" keeps 600 of
    /// 1044 bytes, so 556 remain where the chunk header promises 1000. "empty data" has 3 bytes,
    /// less than one 4-byte frame of 16-bit stereo.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "text", Encoding.ASCII.GetBytes("hello, not a sound"), "not a RIFF/WAVE" },
        { "24-bit", Wav(1, 1, 44100, 24, 300), "unsupported format" },
        { "six channels", Wav(1, 6, 44100, 16, 1200), "unsupported format" },
        { "data first", Wav(1, 1, 44100, 16, 100, dataFirst: true), "data comes before the format" },
        { "cut short", Wav(1, 1, 44100, 16, 1000)[..600], "runs past the end" },
        { "empty data", Wav(1, 2, 44100, 16, 3), "no samples" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRefusedWithTheReason(string what, byte[] bytes, string reason)
    {
        Assert.True(WavClip.Parse(bytes, out var error) == null, $"{what} was taken for a clip");
        Assert.Contains(reason, error);
    }

    [Fact]
    public void PlayableFilesDecode()
    {
        // One second of stereo floats at 8 bytes a frame, plus 5 bytes that do not fill another
        // frame.
        var stereo = WavClip.Parse(Wav(3, 2, 48000, 32, 48000 * 8 + 5), out _)!;
        Assert.Equal((48000, 2, SampleFormat.Float32), (stereo.SampleRate, stereo.Channels, stereo.Format));
        Assert.Equal(1f, stereo.Seconds, 4); // the odd trailing bytes of a partial frame are dropped

        var click = new SoundClipLibrary(ResourceLoader.Default).Get("Sounds/Click1");
        Assert.NotNull(click);
        Assert.Equal(SampleFormat.Signed16, click.Format);
    }

    [Fact]
    public void MissingAndBrokenClipsAreLoggedOnceAndPlayNothing()
    {
        var dir = Directory.CreateTempSubdirectory("qm-sound-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Sounds"));
            // A well-formed file in an unsupported format, so the library finds it but cannot
            // parse it.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "Bad.wav"), Wav(1, 1, 44100, 24, 30));
            var library = new SoundClipLibrary(new ResourceLoader(dir.FullName));
            using var log = new LogCapture();
            using var player = new SdlSoundPlayer(library);
            // The same missing name is asked for twice, yet one log line is expected: the failed
            // lookup has to be remembered.
            player.Play("Sounds/Nope");
            player.Play("Sounds/Nope");
            player.Play("Sounds/Bad");
            Assert.Equal(1, log.Count("Sound clip not found: Sounds/Nope"));
            Assert.Equal(1, log.Count("Sound clip is broken: Sounds/Bad"));
            Assert.False(player.HasDevice); // never opened for a clip it could not play
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void WithoutAnAudioDeviceNothingFailsAndWithOneClipsOverlap()
    {
        var library = new SoundClipLibrary(ResourceLoader.Default);
        using (var log = new LogCapture())
        {
            // Must come before the first Play, since that is when the player opens its device.
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");
            using var player = new SdlSoundPlayer(library);
            player.Play("Sounds/Click1");
            player.Play("Sounds/Click2");
            Assert.False(player.HasDevice);
            Assert.Equal(0, player.PlayingCount);
            // Two plays, one warning: the missing device is reported once, not for each clip.
            Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("No audio")));
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        using (var log = new LogCapture())
        {
            // The dummy driver consumes samples in real time as a device would.
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
            // A new player is needed, as the one above has already settled on having no device.
            using var player = new SdlSoundPlayer(library);
            player.Play("Sounds/Correct", 0.5f);
            player.Play("Sounds/Click1");
            Assert.True(player.HasDevice, string.Join("; ", log.Messages));
            // Read straight after the two calls, while both clips are still sounding; a player
            // that cut off the first would report 1.
            Assert.Equal(2, player.PlayingCount);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        // Later tests in this process would otherwise inherit the dummy driver.
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
    }

    /// <summary>Plays clips through SDL's disk driver, which writes the mixed output (16-bit stereo) to a file; returns its peak.</summary>
    static int PeakOfOutput(params (string Clip, float Volume)[] plays)
    {
        var dir = Directory.CreateTempSubdirectory("qm-mix-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Sounds"));
            // A 0.2 s square wave of amplitude 10000.
            var samples = Enumerable.Range(0, 8820).Select(i => (short)(i % 100 < 50 ? 10000 : -10000)).ToArray();
            // Wav lays out the header and 17640 zero bytes; the real samples are then copied over
            // them.
            var wav = Wav(1, 1, 44100, 16, samples.Length * 2);
            // BlockCopy counts bytes, not elements, hence the length times 2. The offset 44 holds
            // because the format chunk comes first.
            Buffer.BlockCopy(samples, 0, wav, 44, samples.Length * 2);
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "Square.wav"), wav);
            var output = Path.Combine(dir.FullName, "out.raw");
            SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "disk");
            SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, output);
            // The player is disposed at the end of this block, before the output is read, so the
            // device has been closed by then.
            using (var player = new SdlSoundPlayer(new SoundClipLibrary(new ResourceLoader(dir.FullName))))
            {
                foreach (var (clip, volume) in plays) player.Play(clip, volume);
                Assert.True(player.HasDevice);
                // Waits for the clips to run out, but for about 3 s at least before giving up, so
                // a player that never finishes cannot hang the test.
                for (int i = 0; i < 300 && player.PlayingCount > 0; i++) Thread.Sleep(10);
                Thread.Sleep(150); // the device's own buffer
            }
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            var bytes = File.ReadAllBytes(output);
            int peak = 0;
            // The widening to int matters: Math.Abs on a short throws for -32768. The bound i + 1
            // skips a lone last byte.
            for (int i = 0; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            return peak;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void VolumeScalesTheClipAndClipsPlayOverEachOther()
    {
        // Amplitude 10000 at half volume gives 5000, with 4 % of room either way.
        Assert.InRange(PeakOfOutput(("Sounds/Square", 0.5f)), 4800, 5200);
        // Overlapping copies add up to about 10000; played one after the other they would still
        // peak at 5000.
        Assert.InRange(PeakOfOutput(("Sounds/Square", 0.5f), ("Sounds/Square", 0.5f)), 9600, 10400);
    }
}
