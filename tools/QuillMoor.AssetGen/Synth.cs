namespace QuillMoor.AssetGen;

/// <summary>
/// A tiny additive synthesiser for short, soft effect clips: tones with bell-like partials and
/// exponential decay, filtered noise, mixed into one mono buffer.
/// </summary>
public sealed class Synth(float seconds)
{
    public const int SampleRate = 44100;

    readonly float[] samples = new float[(int)(seconds * SampleRate)];
    // Fixed seed: the same clip every run, so regenerated files are identical.
    readonly Random noise = new(1234);

    public float[] Samples => samples;

    /// <summary>A tone: partials are (ratio, gain) pairs over the fundamental; the pitch may glide.</summary>
    public void Tone(float start, float length, float frequency, float gain, float decay,
        (float Ratio, float Gain)[] partials, float glideTo = 0, float attack = 0.004f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = glideTo > 0 ? frequency + (glideTo - frequency) * (t / length) : frequency;
            phase += 2 * Math.PI * f / SampleRate;
            float envelope = Envelope(t, length, attack, decay);
            float value = 0;
            foreach (var (ratio, partialGain) in partials)
                value += partialGain * (float)Math.Sin(phase * ratio) * MathF.Exp(-t * decay * ratio * 0.5f);
            samples[first + i] += gain * envelope * value;
        }
    }

    /// <summary>Noise through a moving one-pole low-pass: from cutoffFrom to cutoffTo hertz.</summary>
    public void Noise(float start, float length, float gain, float cutoffFrom, float cutoffTo, float attack, float decay)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        float low = 0, band = 0;
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = cutoffFrom + (cutoffTo - cutoffFrom) * (t / length);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float white = (float)(noise.NextDouble() * 2 - 1);
            low += a * (white - low);
            band += a * (low - band);
            samples[first + i] += gain * Envelope(t, length, attack, decay) * (low - band) * 3f;
        }
    }

    static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float fall = MathF.Exp(-t * decay);
        // A short fade at the very end so no clip ends in a click.
        float tail = Math.Min(1f, (length - t) / 0.01f);
        return rise * fall * Math.Max(0f, tail);
    }

    /// <summary>The clip as 16-bit mono PCM WAV, peak-normalised to the given level.</summary>
    public byte[] ToWav(float peak)
    {
        float max = samples.Max(s => Math.Abs(s));
        float scale = max > 0 ? peak / max : 0;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * scale * 32767f), -32768, 32767));
        w.Flush();
        return stream.ToArray();
    }
}
