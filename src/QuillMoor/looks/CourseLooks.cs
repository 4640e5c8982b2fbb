using SkiaSharp;

namespace QuillMoor.Looks;

/// <summary>
/// The look of course selection and the player's own courses: chunky numbered tiles on the warm
/// paper of the shell, bright once cleared, with a blue touch for the player's own courses.
/// Sizes are canvas units.
/// </summary>
public static class CourseLooks
{
    /// <summary>Course buttons per grid row (a wide window fits up to the most), and the same for the kanji picker.</summary>
    public const int ButtonsPerRow = 5;
    public const int MostButtonsPerRow = 8;
    /// <summary>The grid width one course button takes.</summary>
    public const float TilePitch = 140;
    public const int KanjiButtonsPerRow = 5;

    public const float ColumnWidth = 700;
    /// <summary>From this panel width on, the grid and the detail card stand side by side.</summary>
    public const float TwoColumnWidth = ShellLooks.WideLayoutWidth;
    public const float SideColumnWidth = 620;
    public const float ColumnGap = 36;
    public const float FixedButtonHeight = 104;
    /// <summary>Under the built-course buttons: the note on the weak-letter course, up to two lines.</summary>
    public const float WeakNoteHeight = 66;
    public const float WeakNoteFontSize = 26;
    public const float FixedRowHeight = FixedButtonHeight + WeakNoteHeight;
    public const float DetailCardHeight = 520;

    public const float TileSize = 118;
    public const float TileCornerRadius = 30;
    public const float TileFontSize = 54;

    public static readonly SKColor GridBackground = new(0xFF, 0xEF, 0xD6);
    public static readonly SKColor TileFace = new(0xFF, 0xFD, 0xF7);
    public static readonly SKColor TileEdge = new(0xF2, 0xC9, 0x93);
    public static readonly SKColor ClearedFace = new(0xFF, 0xB8, 0x4A);
    public static readonly SKColor ClearedEdge = new(0xE0, 0x82, 0x20);
    public static readonly SKColor ClearedText = SKColors.White;
    public static readonly SKColor PlusFace = new(0xD6, 0xEC, 0xFF);
    public static readonly SKColor MyCourseTileFace = new(0xEE, 0xF6, 0xFF);
    public static readonly SKColor FocusRing = new(0x3C, 0x8C, 0xE8);
    public static readonly SKColor MedalFace = new(0xFF, 0xD5, 0x3D);
    public static readonly SKColor MyCourseIconInk = new(0x20, 0x20, 0x20);

    /// <summary>Letters of the player's own courses, and of the rest.</summary>
    public static readonly SKColor MyCourseLetter = new(0, 64, 122);
    public static readonly SKColor BuiltInLetter = new(50, 50, 50);
    public static readonly SKColor MyCourseFrame = new(0x7C, 0xB8, 0xF0);
    public static readonly SKColor BuiltInFrame = new(0xF0, 0xC8, 0x96);
    public static readonly SKColor UnlitStar = new(0xE8, 0xDD, 0xCC);
    public static readonly SKColor UnlitStarEdge = new(0xD0, 0xC0, 0xAA);
    public static readonly SKColor CompletedBanner = new(0xF0, 0x5A, 0x46);

    public static readonly SKColor RandomFace = new(0xB4, 0x9C, 0xF0);
    public static readonly SKColor WeakFace = new(0xFF, 0x9A, 0x8A);
    public static readonly SKColor AllFace = new(0x8C, 0xD8, 0x7A);
    public static readonly SKColor StartFace = new(0xFF, 0xB8, 0x4A);
    public static readonly SKColor ArrowFace = new(0xFF, 0xE2, 0xA8);
    public static readonly SKColor DeleteFace = new(0xE6, 0xDD, 0xF2);
    public static readonly SKColor PictureFace = new(0xFF, 0xD6, 0xE2);
    /// <summary>Wide enough for "Grade picture" on one line at a readable size.</summary>
    public const float PictureButtonWidth = 180;

    public static readonly SKColor SelectedKanjiFace = new(0xFF, 0xD5, 0x6A);
    public static readonly SKColor KanjiFace = new(0xFF, 0xFD, 0xF7);

    /// <summary>The detail card's "ShrinkAndSwell": a quick dip and back.</summary>
    public const float ShrinkAndSwellSeconds = 0.22f;
    public const float ShrinkAndSwellScale = 0.93f;
    public const float GridScrollSeconds = 0.5f;
}
