/*
 * Checks how RichText.Parse splits markup into runs of text, bold, colour and size, and how
 * TextLayout shapes Japanese text from such runs. The parser cases compare whole run lists, so an
 * extra or split run fails as well.
 */
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class RichTextTests
{
    static readonly SKColorF red = new SKColor(0xFF, 0x00, 0x00);
    static readonly SKColorF blue = new SKColor(0x00, 0x00, 0xFF);
    static readonly SKColorF green = new SKColor(0x12, 0x80, 0x34);

    /// <summary>
    /// A null colour or size means the markup set none. Closing a nested tag brings back the outer
    /// value, and a tag left open lasts to the end. A tag with an unknown name or a bad value stays
    /// in the text, together with its closing tag.
    /// </summary>
    public static TheoryData<string, TextRun[]> Cases => new()
    {
        { "plain", [new("plain", false, null, null)] },
        { "a <b>bold</b> word", [new("a ", false, null, null), new("bold", true, null, null), new(" word", false, null, null)] },
        { "<color=#128034>緑</color>", [new("緑", false, green, null)] },
        { "<Color=blue>青</Color>と<COLOR=Red>赤</color>", [new("青", false, blue, null), new("と", false, null, null), new("赤", false, red, null)] },
        { "<size=40>大</size>小", [new("大", false, null, 40f), new("小", false, null, null)] },
        { "<b><color=red>x</color>y</b>", [new("x", true, red, null), new("y", true, null, null)] },
        { "<color=blue>a<color=red>b</color>c</color>", [new("a", false, blue, null), new("b", false, red, null), new("c", false, blue, null)] },
        { "<b>open to the end", [new("open to the end", true, null, null)] },
        { "1 < 2 </b> <i>x</i>", [new("1 < 2 </b> <i>x</i>", false, null, null)] },
        { "<color=nocolour>x</color>", [new("<color=nocolour>x</color>", false, null, null)] },
        { "<color=#12345>x", [new("<color=#12345>x", false, null, null)] },
        { "<size=-3>x", [new("<size=-3>x", false, null, null)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesTheSubsetAndLeavesTheRestAsText(string markup, TextRun[] expected)
    {
        Assert.Equal(expected, RichText.Parse(markup));
    }

    [Fact]
    public void JapaneseIsShapedWithRealGlyphsInBothFaces()
    {
        foreach (var bold in new[] { false, true })
        {
            using var layout = TextLayout.Build(RichText.Parse("ふでさき帳!"), 40, bold, HorizontalAlign.Center, VerticalAlign.Middle);
            var run = Assert.Single(layout.Runs);
            // Six characters at size 40 should take well over 160 pixels; a narrower result would
            // mean that glyphs are missing or collapsed.
            Assert.True(layout.Bounds.Width > 5 * 40 * 0.8f, $"width {layout.Bounds.Width}");
            // Centred text lies evenly around x = 0, so its middle must be there within a pixel.
            Assert.InRange(layout.Bounds.MidX, -1f, 1f);
            Assert.NotNull(run.Blob);
            // Glyph 0 is what a font returns for a character it does not have.
            Assert.DoesNotContain((ushort)0, GlyphsOf(bold));
        }
    }

    static ushort[] GlyphsOf(bool bold)
    {
        using var font = new SKFont((bold ? Fonts.SemiBold : Fonts.Regular).Typeface, 40);
        return font.GetGlyphs("ふでさき帳!");
    }
}
