/*
 * Builds the layered visuals of one grid tile once in its constructor and rewrites their state in
 * SetUp, which may run many times on the same tile as focus and records change. SetUp copies the
 * flags and indices that are read again at a press, then shows, hides or recolours the layers. A
 * press goes through OnClicked to Pressed, which hands over the tile itself so that its owner can
 * read those fields.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Courses;

/// <summary>
/// A tile of the course grid: a course (its number, bright once cleared, a medal once all its
/// kanji are mastered, a pencil for the player's own), the "+" tile that makes a course, or an
/// empty place.
/// </summary>
public sealed class CourseNavigationButton : PushButton
{
    public int GlobalCourseIndex;
    public int CourseNo;
    public bool IsHidden;
    public bool IsPlusButton;
    public bool IsOtherAppButton;
    public readonly UiLabel NotMasteredText;
    public readonly UiLabel MasteredText;
    public readonly UiPanel FocusedImage;
    public readonly UiPanel ClearedImage;
    public readonly UiRect MasteredMedal;
    public readonly UiRect MyCourseIcon;
    CourseParam courseParam;
    readonly UiPanel face;

    /// <summary>Pressing a course tile; the panel focuses it.</summary>
    public Action<CourseNavigationButton>? Pressed;

    public CourseNavigationButton() : base("CourseNavigationButton")
    {
        SizeDelta = new Vector2(CourseLooks.TileSize, CourseLooks.TileSize);
        Is3dButton = true;
        onPointerDownSound = SoundEffect.Click2;
        var radius = CourseLooks.TileCornerRadius;
        var shift = CourseLooks.TileSize * CaptionShiftHeight;
        // The focus shows as a blue halo under the tile.
        var halo = AddChild(new UiRect("FocusArea"));
        // The negative insets let the halo reach 10 beyond the tile on each side; the ring's
        // radius grows by the same 10, so its corners run parallel to the tile's.
        halo.StretchToParent(-10, -10, -10, -10);
        FocusedImage = halo.AddChild(new UiPanel("FocusedImage") { Color = CourseLooks.FocusRing, CornerRadius = radius + 10 });
        AddChild(new UiPanel("Side") { Color = ShellLooks.SideOf(CourseLooks.TileEdge), CornerRadius = radius });
        Contents = AddChild(new UiRect("Contents"));
        // Inset by shift on one side only, so a strip of Side, added earlier and so drawn beneath,
        // stays visible as the tile's edge.
        Contents.StretchToParent(0, shift, 0, 0);
        face = Contents.AddChild(new UiPanel("Face") { Color = CourseLooks.TileFace, CornerRadius = radius, OutlineColor = CourseLooks.TileEdge, OutlineWidth = 5 });
        TargetGraphic = face;
        ClearedImage = Contents.AddChild(new UiPanel("ClearedImage") { Color = CourseLooks.ClearedFace, CornerRadius = radius, OutlineColor = CourseLooks.ClearedEdge, OutlineWidth = 5 });
        NotMasteredText = Contents.AddChild(new UiLabel("NotMasteredText") { FontSize = CourseLooks.TileFontSize, Color = ShellLooks.Ink, Bold = true });
        MasteredText = Contents.AddChild(new UiLabel("MasteredText") { FontSize = CourseLooks.TileFontSize, Color = CourseLooks.ClearedText, Bold = true });
        MasteredMedal = Contents.AddChild(corner("MasteredMedal", new Vector2(1, 1), 46));
        // Radius 23 is half of the medal's 46, which makes the panel a circle; the two must change
        // together.
        MasteredMedal.AddChild(new UiPanel("Disc") { Color = CourseLooks.MedalFace, CornerRadius = 23, OutlineColor = ShellLooks.StarEdge, OutlineWidth = 4 });
        var star = MasteredMedal.AddChild(new UiRect("StarArea"));
        star.StretchToParent(8, 8, 8, 8);
        star.AddChild(new StarShape { Color = SKColors.White });
        MyCourseIcon = Contents.AddChild(corner("MyCourseIconArea", new Vector2(0, 1), 40));
        MyCourseIcon.AddChild(new MyCourseIcon { Color = CourseLooks.MyCourseIconInk });
    }

    /// <summary>
    /// Anchor and pivot coincide, so the offset is measured from the tile's corner: at the right
    /// the piece juts out by 10 and 12, at the left it sits 4 inside both edges.
    /// </summary>
    static UiRect corner(string name, Vector2 anchor, float size) => new(name)
    {
        AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor,
        SizeDelta = new Vector2(size, size),
        AnchoredPosition = new Vector2(anchor.X > 0.5f ? 10 : 4, anchor.X > 0.5f ? 12 : -4),
    };

    public void SetUp(CourseButtonParam param, bool isFocused, CourseTileProgress progress)
    {
        courseParam = param.CourseParam;
        IsPlusButton = param.IsPlusButton;
        IsOtherAppButton = param.IsOtherAppButton;
        // No sibling app is offered: its place stays empty.
        IsHidden = param.IsHidden || param.IsOtherAppButton;
        // Read for hidden and "+" tiles too, so the param has to carry a CourseParam for every
        // kind of tile.
        GlobalCourseIndex = courseParam.GlobalCourseIndex;
        CourseNo = courseParam.CourseNo;

        // A hidden tile stays active and keeps its place in the row; it is only invisible and lets
        // the pointer through.
        Opacity = IsHidden ? 0 : 1;
        Interactable = !IsHidden;
        BlocksPointer = !IsHidden;
        if (IsHidden)
        {
            // Only the halo is switched off here. The other layers keep their last state, unseen
            // at zero opacity, and the next visible SetUp sets each of them anew.
            FocusedImage.SetActive(false);
            return;
        }

        var cleared = !IsPlusButton && progress.IsCleared;
        var caption = IsPlusButton ? "+" : CourseNo.ToString(CultureInfo.InvariantCulture);
        NotMasteredText.Text = caption;
        MasteredText.Text = caption;
        NotMasteredText.SetActive(!cleared);
        MasteredText.SetActive(cleared);
        ClearedImage.SetActive(cleared);
        var isMyCourse = courseParam.Type == CourseTypes.MY_COURSE;
        face.Color = IsPlusButton ? CourseLooks.PlusFace : isMyCourse ? CourseLooks.MyCourseTileFace : CourseLooks.TileFace;
        face.OutlineColor = isMyCourse ? CourseLooks.MyCourseFrame : CourseLooks.TileEdge;
        MasteredMedal.SetActive(!IsPlusButton && progress.IsAllMastered);
        MyCourseIcon.SetActive(IsPlusButton || isMyCourse);
        FocusedImage.SetActive(isFocused && !IsPlusButton);
    }

    protected override void OnClicked()
    {
        base.OnClicked();
        Pressed?.Invoke(this);
    }
}
