namespace QuillMoor.Fuzz;

/// <summary>
/// Raw damage to a file's bytes, as a bad disk or a cut download leaves it: bit flips, cut pieces,
/// inserted texts, stray bytes (invalid UTF-8), a file cut short; and for binary formats, header
/// numbers overwritten with extremes, where a reader takes sizes and counts from.
/// </summary>
public static class ByteDamage
{
    static readonly uint[] extremes = [0, 1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];

    public static byte[] Apply(Random random, byte[] bytes, IReadOnlyList<string> insertions)
    {
        var list = new List<byte>(bytes);
        var edits = random.Next(1, 8);
        for (int e = 0; e < edits && list.Count > 0; e++)
        {
            var at = random.Next(list.Count);
            switch (random.Next(5))
            {
                case 0: list[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: list.RemoveRange(at, Math.Min(list.Count - at, random.Next(1, 64))); break;
                case 2: list.InsertRange(at, System.Text.Encoding.UTF8.GetBytes(insertions[random.Next(insertions.Count)])); break;
                case 3: list.Insert(at, (byte)random.Next(0x80, 0x100)); break;
                default: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return list.ToArray();
    }

    /// <summary>A copy with a few 1-, 2- or 4-byte numbers near the start (where headers and tables of contents are) set to extremes.</summary>
    public static byte[] OverwriteHeaderNumbers(Random random, byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        var span = Math.Min(copy.Length, random.Next(2) == 0 ? 64 : 4096);
        for (int e = random.Next(1, 5); e > 0 && span > 4; e--)
        {
            var at = random.Next(span - 4);
            var value = extremes[random.Next(extremes.Length)];
            var width = random.Next(3) switch { 0 => 1, 1 => 2, _ => 4 };
            for (int b = 0; b < width; b++)
            {
                // Both byte orders: PNG and fonts are big-endian, WAV little-endian.
                var shift = random.Next(2) == 0 ? 8 * b : 8 * (width - 1 - b);
                copy[at + b] = (byte)(value >> shift);
            }
        }
        return copy;
    }
}
