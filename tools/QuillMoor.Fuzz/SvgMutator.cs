using System.Text;

namespace QuillMoor.Fuzz;

/// <summary>
/// Broken variants of an SVG motif: cut short or empty, stored as UTF-16, with a document type
/// (and entities that grow), nested very deep, copied into very many elements, with hostile
/// numbers, with links to an address (which must not be fetched), and with raw byte damage.
/// </summary>
public sealed class SvgMutator(string seed, string address, int randomSeed) : IMutator
{
    readonly Random random = new(randomSeed);
    static readonly string[] hostileNumbers = ["NaN", "1e39", "-1e400", "Infinity", "-0", "1e-45", "99999999999999999999", "", "a", "(", "%"];

    int contentStart => seed.IndexOf('>', seed.IndexOf("<svg", StringComparison.Ordinal)) + 1;
    int contentEnd => seed.LastIndexOf("</svg>", StringComparison.Ordinal);

    public byte[] Mutate()
    {
        var text = random.Next(12) switch
        {
            0 => seed[..random.Next(seed.Length)],
            1 => "",
            2 => null,
            3 => "<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>" + seed.Insert(contentStart, "<text>&c;</text>"),
            4 => nested(random.Next(2) == 0 ? random.Next(10, 100) : random.Next(1000, 100_000)),
            5 => many(random.Next(2) == 0 ? random.Next(10, 200) : random.Next(10_000, 200_000)),
            6 => seed.Insert(contentStart, random.Next(4) switch
            {
                0 => $"<image href=\"{address}/picture.png\" width=\"10\" height=\"10\"/>",
                1 => $"<use href=\"{address}/other.svg#part\"/>",
                2 => $"<rect width=\"5\" height=\"5\" style=\"fill:url({address}/paint.svg#p)\"/>",
                _ => $"<style>@import url({address}/sheet.css);</style>",
            }),
            < 10 => hostile(),
            _ => null,
        };
        if (text == null)
        {
            var bytes = Encoding.UTF8.GetBytes(seed);
            return random.Next(3) == 0 ? [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(seed)] : ByteDamage.Apply(random, bytes, ["<", ">", "&", "]]>", "<!--", "\0", "<svg>", "</g>"]);
        }
        return Encoding.UTF8.GetBytes(text);
    }

    string nested(int depth) =>
        seed[..contentStart] + string.Concat(Enumerable.Repeat("<g>", depth)) + seed[contentStart..contentEnd] + string.Concat(Enumerable.Repeat("</g>", depth)) + seed[contentEnd..];

    string many(int copies)
    {
        var content = seed[contentStart..contentEnd];
        // Past a few megabytes every copy more is refused the same way.
        copies = Math.Max(1, Math.Min(copies, 4_000_000 / Math.Max(1, content.Length)));
        return seed[..contentStart] + new StringBuilder(content.Length * copies).Insert(0, content, copies) + seed[contentEnd..];
    }

    /// <summary>A number of the file (in a path, a viewBox, a width) replaced by a hostile one.</summary>
    string hostile()
    {
        var digits = Enumerable.Range(0, seed.Length).Where(i => char.IsAsciiDigit(seed[i]) && (i == 0 || !char.IsAsciiDigit(seed[i - 1]))).ToList();
        if (digits.Count == 0) return seed;
        var text = seed;
        for (int e = random.Next(1, 4); e > 0; e--)
        {
            var at = digits[random.Next(digits.Count)];
            if (at >= text.Length) continue;
            var end = at;
            while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
            text = text[..at] + hostileNumbers[random.Next(hostileNumbers.Length)] + text[end..];
        }
        return text;
    }
}
