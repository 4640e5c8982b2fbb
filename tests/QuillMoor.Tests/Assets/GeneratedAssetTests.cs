/*
 * Regenerates the sound clips, pen textures, pen icons and UI images into a temporary folder and
 * compares each written file, byte for byte, with the one of the same name under the resource
 * root. The comparison follows the list the generator returns, so a surplus file in the committed
 * folder goes unnoticed. A second test checks the length, peak and last sample of the sound clips
 * in memory.
 */
using QuillMoor.AssetGen;
using QuillMoor.Engine;

namespace QuillMoor.Tests.Assets;

public class GeneratedAssetTests
{
    public static TheoryData<string> Generators => new() { "Sounds", "PenTextures", "PenIcons", "UiImages" };

    static IReadOnlyList<string> Generate(string folder, string output) => folder switch
    {
        "Sounds" => SoundEffectClips.WriteAll(output),
        "PenTextures" => PenArt.WriteAll(output),
        "PenIcons" => PenIcons.WriteAll(output),
        "UiImages" => SoundButtonArt.WriteAll(output),
        _ => throw new ArgumentException(folder),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void CommittedFilesAreWhatTheGeneratorMakes(string folder)
    {
        var temp = Directory.CreateTempSubdirectory("qm-assets-");
        try
        {
            var committed = Path.Combine(ResourceLoader.FindResourceRoot(), folder);
            foreach (var file in Generate(folder, temp.FullName))
            {
                var name = Path.GetFileName(file);
                var existing = Path.Combine(committed, name);
                Assert.True(File.Exists(existing), $"{folder}/{name} is not committed; run the asset generator");
                Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(existing)), $"{folder}/{name} differs from the generator's output");
            }
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    [Fact]
    public void SoundClipsAreShortAndNeverClip()
    {
        foreach (var (name, make, peak) in SoundEffectClips.All)
        {
            var wav = make().ToWav(peak);
            // A 44-byte WAV header comes before 16-bit samples, so two bytes make one sample; for
            // a single channel, dividing by the sample rate gives seconds.
            var seconds = (wav.Length - 44) / 2.0 / Synth.SampleRate;
            Assert.InRange(seconds, 0.05, 1.5);
            // Widened to int first, because Math.Abs throws on the short -32768.
            var samples = Enumerable.Range(0, (wav.Length - 44) / 2).Select(i => Math.Abs((int)BitConverter.ToInt16(wav, 44 + i * 2)));
            Assert.True(samples.Max() < 32000, $"{name} reaches full scale");
            // The clip fades out rather than stopping on a click.
            Assert.True(Math.Abs((int)BitConverter.ToInt16(wav, wav.Length - 2)) < 200, $"{name} ends abruptly");
        }
    }
}
