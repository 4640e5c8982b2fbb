using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Looks;

/// <summary>
/// The look of the panels, dialogs and buttons: a warm paper backdrop, cream cards with a soft
/// brown ink, and bright candy-coloured buttons. Sizes are canvas units (720 x 1280 reference).
/// </summary>
public static class ShellLooks
{
    public static readonly SKColor Paper = new(0xFF, 0xF6, 0xE6);
    public static readonly SKColor PaperDeep = new(0xFF, 0xE9, 0xC8);
    public static readonly SKColor Card = new(0xFF, 0xFD, 0xF7);
    public static readonly SKColor CardEdge = new(0xF0, 0xC8, 0x96);
    public static readonly SKColor Ink = new(0x4A, 0x33, 0x28);
    public static readonly SKColor SoftInk = new(0x8A, 0x6A, 0x55);
    public static readonly SKColor Accent = new(0xEE, 0x78, 0x3C);
    public static readonly SKColor Shade = new(0x3A, 0x24, 0x18, 0x88);
    public static readonly SKColor StarGold = new(0xFF, 0xC2, 0x2E);
    public static readonly SKColor StarEdge = new(0xE0, 0x8A, 0x10);
    public static readonly SKColor Focus = new(0x3C, 0x8C, 0xE8);
    static readonly SKColor UnavailablePaper = new(0xF4, 0xEF, 0xE8);

    public static readonly SKColor YesFace = new(0xFF, 0xB8, 0x4A);
    public static readonly SKColor NoFace = new(0xD8, 0xE6, 0xF0);
    public static readonly SKColor LaterFace = new(0xE6, 0xDD, 0xF2);
    public static readonly SKColor PlainFace = new(0xFF, 0xE2, 0xA8);

    /// <summary>The six grade buttons: a colour each, first grade first.</summary>
    public static readonly SKColor[] GradeFaces =
    [
        new(0xFF, 0x9A, 0x8A), new(0xFF, 0xB8, 0x5C), new(0xF6, 0xD8, 0x4C),
        new(0x8C, 0xD8, 0x7A), new(0x6C, 0xC4, 0xF0), new(0xB4, 0x9C, 0xF0),
    ];

    /// <summary>A kanji of each grade shown on its button, first grade first.</summary>
    public const string GradeBadgeLetters = "花星橋希夢宇";

    /// <summary>A button face colour darkened for its 3D side.</summary>
    public static SKColor SideOf(SKColor face) => new((byte)(face.Red * 0.78f), (byte)(face.Green * 0.72f), (byte)(face.Blue * 0.7f));

    /// <summary>
    /// A part of a button that cannot be pressed: its colour mostly drained and lifted toward the
    /// paper, so a disabled button stays light and clean next to its bright neighbours.
    /// </summary>
    public static SKColor Unavailable(SKColor c)
    {
        var grey = 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;
        byte part(byte channel, byte paper) => (byte)MathF.Round(((channel + (grey - channel) * 0.7f) * 0.5f) + paper * 0.5f);
        return new SKColor(part(c.Red, UnavailablePaper.Red), part(c.Green, UnavailablePaper.Green), part(c.Blue, UnavailablePaper.Blue), c.Alpha);
    }

    /// <summary>
    /// From this canvas width on (a landscape window; the portrait layout is 720 wide) panels and
    /// dialogs use the room beside the portrait column: two columns, longer rows, a wider card.
    /// </summary>
    public const float WideLayoutWidth = 1400;
    public static bool IsWide(UiRect rect) => rect.Size.X >= WideLayoutWidth;
    /// <summary>The same question for the world view, whose canvas is 1280 units high.</summary>
    public static bool IsWide(Camera camera) => camera.ViewWidth / Camera.ViewHeight * 1280 >= WideLayoutWidth;

    public const float PanelSlideSeconds = 0.3f;
    public const float DialogAppearSeconds = 0.2f;
    public const float DialogDisappearSeconds = 0.15f;
    public const float DialogCardWidth = 620;
    public const float DialogCornerRadius = 36;
    public const float ButtonFontSize = 38;
    public const float TitleFontSize = 52;
}
