namespace QuillMoor.Fuzz;

/// <summary>Broken variants of a binary file (a font, a PNG, a WAV): empty, cut in its header or anywhere, header numbers set to extremes, bytes flipped.</summary>
public sealed class BinaryMutator(byte[] seed, int randomSeed) : IMutator
{
    readonly Random random = new(randomSeed);
    static readonly string[] insertions = ["\0\0\0\0", "\xff\xff\xff\xff", "IEND", "IHDR", "data", "fmt ", "glyf", "cmap"];

    public byte[] Mutate() => random.Next(10) switch
    {
        0 => [],
        1 => seed[..random.Next(Math.Min(seed.Length, 256))],
        2 => seed[..random.Next(seed.Length)],
        < 7 => ByteDamage.OverwriteHeaderNumbers(random, seed),
        _ => flipped(),
    };

    byte[] flipped()
    {
        var copy = (byte[])seed.Clone();
        for (int e = random.Next(1, 16); e > 0; e--)
        {
            // Mostly near the start, where the structure is; sometimes anywhere.
            var at = random.Next(random.Next(2) == 0 ? Math.Min(copy.Length, 1024) : copy.Length);
            copy[at] ^= (byte)(1 << random.Next(8));
        }
        return copy;
    }
}
