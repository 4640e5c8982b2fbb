/*
 * Walks the chunks of a RIFF file held in memory and copies out the samples of the first data
 * chunk. The format chunk must come earlier, because it supplies the frame size used to trim the
 * data; other chunks are skipped. Every refusal returns null with a reason in the error text, and
 * since the constructor is private, an instance always has a supported format and at least one
 * whole frame.
 */
using System.Buffers.Binary;
using System.Text;

namespace QuillMoor.Engine;

public enum SampleFormat { Unsigned8, Signed16, Signed32, Float32 }

/// <summary>A decoded WAV file: PCM samples (8, 16 or 32 bit, or 32-bit float), one or two channels.</summary>
public sealed class WavClip
{
    WavClip(int sampleRate, int channels, SampleFormat format, byte[] data)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Format = format;
        Data = data;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public SampleFormat Format { get; }
    /// <summary>The interleaved sample bytes, little-endian.</summary>
    public byte[] Data { get; }

    public int BytesPerFrame => FrameBytes(Format, Channels);

    /// <summary>
    /// One frame holds a sample for each channel: 16-bit stereo takes 2 * 2 = 4 bytes.
    /// </summary>
    static int FrameBytes(SampleFormat format, int channels) => channels * format switch { SampleFormat.Unsigned8 => 1, SampleFormat.Signed16 => 2, _ => 4 };
    /// <summary>
    /// 176400 bytes of 16-bit stereo at 44100 Hz are 44100 frames, so 1 second.
    /// </summary>
    public float Seconds => (float)Data.Length / BytesPerFrame / SampleRate;

    /// <summary>Reads a WAV file; null with the reason when it is not one this player can play.</summary>
    public static WavClip? Parse(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        (int Rate, int Channels, SampleFormat Format)? fmt = null;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            // Compared while still unsigned, so a size too large for int is refused before the
            // casts below.
            if (size > bytes.Length - body)
            {
                error = "a chunk runs past the end of the file";
                return null;
            }
            var chunk = bytes.Slice(body, (int)size);
            if (Tag(bytes, pos, "fmt "))
            {
                fmt = ReadFormat(chunk, out error);
                if (fmt == null) return null;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (fmt is not { } f)
                {
                    error = "the data comes before the format";
                    return null;
                }
                // Drops a partial frame at the end: with 4-byte frames, 1003 bytes become 1000.
                var whole = chunk.Length - chunk.Length % FrameBytes(f.Format, f.Channels);
                if (whole == 0)
                {
                    error = "no samples";
                    return null;
                }
                return new WavClip(f.Rate, f.Channels, f.Format, chunk[..whole].ToArray());
            }
            // Chunks are padded to an even length that the size leaves out: a 5-byte chunk at 12
            // has its body at 20 and the next header at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        error = fmt == null ? "no format chunk" : "no data chunk";
        return null;
    }

    static (int, int, SampleFormat)? ReadFormat(ReadOnlySpan<byte> chunk, out string error)
    {
        error = "";
        if (chunk.Length < 16)
        {
            error = "the format chunk is too short";
            return null;
        }
        var code = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        // A rate beyond int range turns negative here and fails the range check below.
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        // 0xFFFE marks the extensible header, whose real code is in the first two bytes of the
        // subformat at offset 24. A shorter chunk keeps 0xFFFE and is refused as unsupported.
        if (code == 0xFFFE && chunk.Length >= 26) code = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        // Code 1 is integer PCM and 3 is float; other pairs, such as 24-bit PCM, give null.
        SampleFormat? format = (code, bits) switch
        {
            (1, 8) => SampleFormat.Unsigned8,
            (1, 16) => SampleFormat.Signed16,
            (1, 32) => SampleFormat.Signed32,
            (3, 32) => SampleFormat.Float32,
            _ => null,
        };
        if (format == null || channels is < 1 or > 2 || rate is < 1000 or > 384000)
        {
            error = $"unsupported format (code {code}, {bits} bits, {channels} channels, {rate} Hz)";
            return null;
        }
        return (rate, channels, format.Value);
    }

    /// <summary>
    /// The length check comes first, so a tag too near the end gives false instead of a Slice
    /// exception.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag) =>
        at + 4 <= bytes.Length && bytes.Slice(at, 4).SequenceEqual(Encoding.ASCII.GetBytes(tag));
}
