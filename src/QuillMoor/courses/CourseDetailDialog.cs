using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Courses;

/// <summary>
/// The card of the focused course under the grid: "Stage 3 /16", its kanji with their stars,
/// how often it was cleared, and a banner once every kanji of it is mastered.
/// </summary>
public sealed class CourseDetailDialog : UiRect
{
    public const float KanjisYAnchorMin = 0.45f;
    public const float KanjisYAnchorMax = 0.7f;
    const float cellWidth = 0.15f;
    /// <summary>The share of the width all cells take at most, for a course longer than five.</summary>
    const float widestRow = 0.84f;

    public readonly UiLabel StageText;
    public readonly UiLabel CourseNoText;
    public readonly UiLabel TotalCourseNoText;
    public readonly UiLabel CourseCountText;
    public readonly UiPanel BuiltInCourseFrame;
    public readonly UiPanel MyCourseFrame;
    public readonly UiRect CompletedBanner;
    public CourseParam courseParam;
    public readonly List<KanjiInCourse> kanjisInCourse = new();
    readonly UiRect titleLine;
    Transition? swell;

    public CourseDetailDialog() : base("CourseDetailDialog")
    {
        BuiltInCourseFrame = AddChild(new UiPanel("BuiltInCourseFrame") { Color = CourseLooks.TileFace, CornerRadius = 40, OutlineColor = CourseLooks.BuiltInFrame, OutlineWidth = 8 });
        MyCourseFrame = AddChild(new UiPanel("MyCourseFrame") { Color = new SKColor(0xF4, 0xFA, 0xFF), CornerRadius = 40, OutlineColor = CourseLooks.MyCourseFrame, OutlineWidth = 8 });

        titleLine = AddChild(new UiRect("TitleLine") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(10, 70), AnchoredPosition = new Vector2(0, -22) });
        StageText = titleLine.AddChild(new UiRect("StageArea")).AddChild(new UiLabel("StageText") { FontSize = 44, Color = ShellLooks.Ink, Bold = true });
        CourseNoText = titleLine.AddChild(new UiRect("CourseNoArea")).AddChild(new UiLabel("CourseNoText") { FontSize = 60, Color = ShellLooks.Accent, Bold = true });
        TotalCourseNoText = titleLine.AddChild(new UiRect("TotalArea")).AddChild(new UiLabel("TotalCourseNoText") { FontSize = 36, Color = ShellLooks.SoftInk, Bold = true });

        // Under the title: the delete button of an own course on the left, the banner in the middle, the cleared count on the right.
        var count = AddChild(new UiRect("ClearedCount") { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(150, 56), AnchoredPosition = new Vector2(-26, -98) });
        count.AddChild(new UiPanel("Pill") { Color = ShellLooks.PaperDeep, CornerRadius = 28 });
        var countCaption = count.AddChild(new UiRect("CaptionArea") { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0.62f, 1) });
        var captionLabel = countCaption.AddChild(new UiLabel("Caption") { FontSize = 26, Color = ShellLooks.SoftInk, Bold = true });
        captionLabel.AddChild(TextTranslator.For(captionLabel, "COURSE_CLEARED_COUNT"));
        CourseCountText = count.AddChild(new UiRect("CountArea") { AnchorMin = new Vector2(0.62f, 0), AnchorMax = new Vector2(1, 1) })
            .AddChild(new UiLabel("CourseCountText") { FontSize = 34, Color = ShellLooks.Ink, Bold = true });

        CompletedBanner = AddChild(new UiRect("CompletedBanner") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(230, 56), AnchoredPosition = new Vector2(0, -98) });
        CompletedBanner.AddChild(new UiPanel("Ribbon") { Color = CourseLooks.CompletedBanner, CornerRadius = 28 });
        var bannerText = CompletedBanner.AddChild(new UiLabel("BannerText") { FontSize = 26, Color = SKColors.White, Bold = true, WrapWidth = 220 });
        bannerText.AddChild(TextTranslator.For(bannerText, "COURSE_COMPLETED"));
    }

    public void SetUp(CourseParam param)
    {
        courseParam = param;
        var letters = CourseCatalog.Letters(param.QuestionLetters);
        // A grade's last fixed courses may hold six or seven kanji: every one of them is shown.
        var cellCount = Math.Max(ParamTable.Instance.NumLettersInNormalCourse, letters.Count);
        if (kanjisInCourse.Count < cellCount) createKanjiCells(cellCount);

        var isMyCourse = param.Type == CourseTypes.MY_COURSE;
        CourseNoText.Text = param.CourseNo.ToString(CultureInfo.InvariantCulture);
        StageText.Text = MenuStringManager.Instance.GetString(isMyCourse ? "MY_STAGE" : "STAGE");
        MyCourseFrame.SetActive(isMyCourse);
        BuiltInCourseFrame.SetActive(!isMyCourse);

        var settings = SettingManager.Instance;
        layOutKanjiCells(cellCount);
        for (var i = 0; i < kanjisInCourse.Count; i++)
        {
            var shown = letters.Count > i;
            kanjisInCourse[i].SetActive(shown);
            if (shown) kanjisInCourse[i].Setup(letters[i], isMyCourse, show_check_mark: false);
        }
        var builtKind = param.Type is CourseTypes.RANDOM or CourseTypes.WEAK_LETTERS or CourseTypes.ALL_LETTERS;
        var shownLetters = letters.Take(kanjisInCourse.Count).ToList();
        CompletedBanner.SetActive(!builtKind && shownLetters.Count > 0 && shownLetters.All(settings.IsKanjiMastered));
        CourseCountText.Text = settings.GetCourseClearedCount(param).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"/" and the number of fixed courses after a fixed course's number; nothing for the player's own.</summary>
    public void SetCourseTitlePostfix(int numNormalCourses)
    {
        TotalCourseNoText.Text = courseParam.Type == CourseTypes.NORMAL ? "/" + numNormalCourses.ToString(CultureInfo.InvariantCulture) : "";
        layOutTitleLine();
    }

    /// <summary>The three parts of the title side by side, centred as one line.</summary>
    void layOutTitleLine()
    {
        const float gap = 12;
        var parts = new[] { StageText, CourseNoText, TotalCourseNoText };
        var widths = parts.Select(p => p.Text.Length == 0 ? 0 : p.TextBounds.Width).ToArray();
        var total = widths.Sum() + gap * (widths.Count(w => w > 0) - 1);
        var x = -total / 2;
        for (var i = 0; i < parts.Length; i++)
        {
            var area = parts[i].Rect!;
            area.SizeDelta = new Vector2(MathF.Max(widths[i], 1), 70);
            area.AnchoredPosition = new Vector2(x + widths[i] / 2, 0);
            if (widths[i] > 0) x += widths[i] + gap;
        }
    }

    void createKanjiCells(int n)
    {
        while (kanjisInCourse.Count < n) kanjisInCourse.Add(AddChild(new KanjiInCourse()));
    }

    /// <summary>
    /// The first n letter cells side by side: 0.15 of the width each (narrower when more than five
    /// would not fit), the outer gaps one and a half inner gaps wide.
    /// </summary>
    void layOutKanjiCells(int n)
    {
        var width = MathF.Min(cellWidth, widestRow / n);
        var gap = (1 - width * n) / (n - 1 + 1.5f + 1.5f);
        for (var i = 0; i < n; i++)
        {
            kanjisInCourse[i].AnchorMin = new Vector2(width * i + (i + 1.5f) * gap, KanjisYAnchorMin);
            kanjisInCourse[i].AnchorMax = new Vector2(width * (i + 1) + (i + 1.5f) * gap, KanjisYAnchorMax);
        }
    }

    /// <summary>A quick dip and swell, so the eye sees that the card changed.</summary>
    public void PlayShrinkAndSwell()
    {
        swell?.Cancel();
        swell = StartTransition(CourseLooks.ShrinkAndSwellSeconds, true, f => SetUniformScale(1 - (1 - CourseLooks.ShrinkAndSwellScale) * MathF.Sin(f * MathF.PI)));
    }
}
