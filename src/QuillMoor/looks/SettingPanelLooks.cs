using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Looks;

/// <summary>
/// The look of the settings screen and its choice lists: the row and button sizes (canvas units,
/// 720 wide).
/// </summary>
public static class SettingPanelLooks
{
    /// <summary>A column of rows is as wide as the portrait layout; a wide window shows two.</summary>
    public const float ColumnWidth = 720;
    public const float RowHeight = 108;
    public const float RowSideMargin = 28;
    public const float TitleWidth = 286;
    public static readonly Vector2 ControlSize = new(330, 84);

    public const float TitleFontSize = 31;
    public const float ValueFontSize = 32;
    public const float ChoiceFontSize = 36;
    public const float VersionFontSize = 28;
    public const float ChoiceGap = 18;
    public const float ChoiceCardPadding = 28;

    public static readonly SKColor RowBand = new(0xFF, 0xEF, 0xD6);
    public static readonly SKColor ValueFace = new(0xFF, 0xFD, 0xF7);
    public static readonly SKColor ChoiceFace = new(0xFF, 0xF3, 0xDC);
    public static readonly SKColor DangerFace = new(0xFF, 0xC4, 0xB8);
    public static readonly SKColor LinkFace = new(0xD8, 0xE6, 0xF0);
}
