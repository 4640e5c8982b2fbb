/*
 * Turns label markup into a flat list of styled text runs. Parse scans the string once, gathering
 * plain characters in a buffer and keeping a list of the tags open at that point. At a possible
 * tag, TryTag decides whether it counts and hands back the change to the open list as an action,
 * which Parse runs only after it has flushed the buffer under the old style. Malformed markup
 * never throws for its form; it comes out as text.
 */
using System.Globalization;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>A piece of text in one style. Null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, bool Bold, SKColorF? Color, float? Size);

/// <summary>
/// The rich text subset labels understand: &lt;b&gt;, &lt;color=#RRGGBB&gt; (or #RRGGBBAA or a
/// colour name such as blue), &lt;size=N&gt;, each closed by its end tag; tag names in any case.
/// Anything else that looks like a tag, and end tags with nothing open, stay as plain text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, so "Red" and "RED" both match.
    /// </summary>
    static readonly Dictionary<string, SKColor> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0x00, 0xff, 0xff), ["black"] = new(0x00, 0x00, 0x00), ["blue"] = new(0x00, 0x00, 0xff),
        ["brown"] = new(0xa5, 0x2a, 0x2a), ["cyan"] = new(0x00, 0xff, 0xff), ["darkblue"] = new(0x00, 0x00, 0xa0),
        ["fuchsia"] = new(0xff, 0x00, 0xff), ["green"] = new(0x00, 0x80, 0x00), ["grey"] = new(0x80, 0x80, 0x80),
        ["gray"] = new(0x80, 0x80, 0x80), ["lightblue"] = new(0xad, 0xd8, 0xe6), ["lime"] = new(0x00, 0xff, 0x00),
        ["magenta"] = new(0xff, 0x00, 0xff), ["maroon"] = new(0x80, 0x00, 0x00), ["navy"] = new(0x00, 0x00, 0x80),
        ["olive"] = new(0x80, 0x80, 0x00), ["orange"] = new(0xff, 0xa5, 0x00), ["purple"] = new(0x80, 0x00, 0x80),
        ["red"] = new(0xff, 0x00, 0x00), ["silver"] = new(0xc0, 0xc0, 0xc0), ["teal"] = new(0x00, 0x80, 0x80),
        ["white"] = new(0xff, 0xff, 0xff), ["yellow"] = new(0xff, 0xff, 0x00),
    };

    enum TagKind { Bold, Color, Size }

    /// <summary>
    /// Color holds a value only for the Color kind and Size only for the Size kind; the rest is
    /// default filler that Flush does not read.
    /// </summary>
    readonly record struct OpenTag(TagKind Kind, SKColorF Color, float Size);

    public static IReadOnlyList<TextRun> Parse(string markup)
    {
        var runs = new List<TextRun>();
        // Kept in opening order, so the last entry of a kind is the innermost. Tags left open
        // style the text up to its end.
        var open = new List<OpenTag>();
        var text = new System.Text.StringBuilder();

        void Flush()
        {
            // Tags with nothing between them give no run.
            if (text.Length == 0) return;
            var bold = open.Any(t => t.Kind == TagKind.Bold);
            SKColorF? color = null;
            float? size = null;
            foreach (var tag in open)
            {
                // Later entries overwrite earlier ones: in <size=10>a<size=20>b</size>c the sizes
                // are 10, 20, 10.
                if (tag.Kind == TagKind.Color) color = tag.Color;
                else if (tag.Kind == TagKind.Size) size = tag.Size;
            }
            var piece = text.ToString();
            // Joins text whose style did not really change: "a<b></b>c" gives one run "ac", not
            // two.
            if (runs.Count > 0 && runs[^1] is var last && last.Bold == bold && last.Color == color && last.Size == size)
                runs[^1] = last with { Text = last.Text + piece };
            else
                runs.Add(new TextRun(piece, bold, color, size));
            text.Clear();
        }

        var i = 0;
        while (i < markup.Length)
        {
            var close = markup[i] == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(markup.AsSpan(i + 1, close - i - 1), open, out var apply))
            {
                Flush();
                apply();
                i = close + 1;
                continue;
            }
            // Only this one character becomes text, so a real tag later in a rejected stretch is
            // still found: in "1 < 2 <b>x" the first '<' fails and <b> works.
            text.Append(markup[i]);
            i++;
        }
        Flush();
        return runs;
    }

    static bool TryTag(ReadOnlySpan<char> body, List<OpenTag> open, out Action apply)
    {
        // The open list must not change in here, since the caller still flushes earlier text with
        // it.
        apply = () => { };
        if (body.Length > 1 && body[0] == '/')
        {
            var kind = KindOf(body[1..].Trim());
            if (kind == null) return false;
            // Closes the newest tag of its kind even when others were opened after it, so
            // <b><size=20>x</b>y leaves y at size 20 without bold.
            var index = open.FindLastIndex(t => t.Kind == kind);
            if (index < 0) return false;
            apply = () => open.RemoveAt(index);
            return true;
        }
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"');
        switch (KindOf(name))
        {
            case TagKind.Bold when eq < 0:
                apply = () => open.Add(new OpenTag(TagKind.Bold, default, 0));
                return true;
            case TagKind.Color when TryColor(value, out var color):
                apply = () => open.Add(new OpenTag(TagKind.Color, color, 0));
                return true;
            // The invariant culture keeps "1.5" the same on every machine; zero and negative sizes
            // stay as text.
            case TagKind.Size when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0:
                apply = () => open.Add(new OpenTag(TagKind.Size, default, size));
                return true;
            default:
                return false;
        }
    }

    static TagKind? KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return TagKind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return TagKind.Size;
        return null;
    }

    /// <summary>Reads #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out SKColorF color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
                return false;
            // Six digits gain a full alpha byte: #FF8000 becomes 0xFF8000FF, read below as 255,
            // 128, 0, 255.
            if (hex.Length == 6) bits = (bits << 8) | 0xff;
            color = new SKColor((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        if (!namedColors.TryGetValue(value.ToString(), out var named)) return false;
        color = named;
        return true;
    }
}
