/*
 * Keeps one grade's courses in a list, shows them as grid rows and a card, and starts them. init
 * builds the controls and loads a first grade; load refills selectableCourseParams, scrollerData
 * and tileProgress together, and ActiveCourseIndex points into that list. ShowCourse,
 * ShowNextCourse and ShowPrevCourse move the focus and call updateView, which saves the index,
 * scrolls and repaints the grid and refills the card. LoadCourse settles the letters and passes
 * the course to the ICoursePlayer; afterwards OnCourseEnded rereads the records and
 * LoadNextCourseIfAny may start a queued course.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Sound;
using QuillMoor.Ui;
using QuillMoor.Pictures;

namespace QuillMoor.Courses;

/// <summary>
/// The courses of one grade, opened from the main panel's grade buttons: a scrolling grid of
/// numbered tiles ("+" to make a course, the player's own courses, the fixed courses), the card
/// of the focused course with its kanji and stars, and buttons for the random, weak-letter and
/// all-letter courses. Starting a course hands it to the question panel.
/// </summary>
public sealed class CourseSelectPanel() : Panel("CourseSelectPanel"), IListViewDataSource
{
    /// <summary>
    /// Stands for no course. It works only because it lies past the end of the list, so the range
    /// checks in ShowCourse, hasFocusedCourse and LoadNextCourseIfAny turn it down; there is no
    /// separate test for it.
    /// </summary>
    public const int invalid_course_index = 99999;

    /// <summary>
    /// A position in selectableCourseParams, not in the grid, where the "+" tile pushes each course
    /// one place on. Assigning it alone redraws nothing; updateView has to follow.
    /// </summary>
    public int ActiveCourseIndex = invalid_course_index;
    /// <summary>The course to start once the question panel has gone (replay or next after a clear).</summary>
    public int nextCourseIndexToLoad = invalid_course_index;
    /// <summary>
    /// Refilled by refreshBuiltCourseButtons for the grade on show and passed to LettersAtStart
    /// when a course starts; empty while the weak-letter button is disabled.
    /// </summary>
    public string WeakLetters = "";
    public Grade CourseGrade { get; private set; }

    public UiRect DeactivateShade { get; private set; } = null!;
    public CourseDetailDialog CourseDetailDialog { get; private set; } = null!;
    public CreateMyCourseDialog CreateMyCourseDialog { get; private set; } = null!;
    public PushButton PrevCourseButton { get; private set; } = null!;
    public PushButton NextCourseButton { get; private set; } = null!;
    public PushButton StartButton { get; private set; } = null!;
    public PushButton DeleteMyCourseButton { get; private set; } = null!;
    public FixedCourseButton RandomLetterButton { get; private set; } = null!;
    public FixedCourseButton WeakLetterButton { get; private set; } = null!;
    public FixedCourseButton AllLetterButton { get; private set; } = null!;
    /// <summary>Under the built-course buttons: how many weak letters there are, and while too few, that the course waits for more.</summary>
    public UiLabel WeakLetterNote { get; private set; } = null!;
    public UiListView Grid { get; private set; } = null!;
    public PushButton GradePictureButton { get; private set; } = null!;

    /// <summary>
    /// A tile's GlobalCourseIndex is used as an index into this list, by a press and by LoadCourse,
    /// so the catalog's order and those numbers have to agree.
    /// </summary>
    readonly List<CourseParam> selectableCourseParams = new();
    readonly List<CourseButtonRowScrollerData> scrollerData = new();
    /// <summary>
    /// One entry per course, in the order of selectableCourseParams; a snapshot that follows the
    /// records only when readTileProgress runs.
    /// </summary>
    readonly List<CourseTileProgress> tileProgress = new();
    readonly Template<CourseButtonRow> rowTemplate = new(() => new CourseButtonRow());
    CourseCatalog catalog = null!;
    int numNormalCourses;
    UiLabel title = null!;
    UiRect gridArea = null!;
    UiRect fixedButtons = null!;
    Vector2 laidOutSize;

    static SettingManager settings => SettingManager.Instance;

    /// <summary>The panel title (the grade's name).</summary>
    public string Title
    {
        get => title.Text;
        set => title.Text = value;
    }

    public IReadOnlyList<CourseParam> SelectableCourses => selectableCourseParams;
    public IReadOnlyList<CourseButtonRowScrollerData> GridRows => scrollerData;
    public int NumNormalCourses => numNormalCourses;

    protected override void init()
    {
        catalog = new CourseCatalog(ResourceLoader.Default, settings, KanjiGradeManager.Instance, ParamTable.Instance, RandomSource.Shared);
        catalog.WireToSettings();
        catalog.Reloaded = onCourseListReloaded;

        AddBackdrop(ShellLooks.Paper);
        title = AddHeader("");
        addGradePictureButton();
        addGrid();
        addFixedCourseButtons();
        addDetailCard();
        DeactivateShade = AddChild(new UiRect("DeactivateShade") { BlocksPointer = true });
        DeactivateShade.StretchToParent();
        DeactivateShade.SetActive(false);
        CreateMyCourseDialog = Manager.AddDialog(new CreateMyCourseDialog(this));
        // The tables come before load, which asks the catalog for courses. layOut comes between:
        // with no courses yet, setButtonsPerRow only stores the count, and load then builds the
        // rows with it.
        catalog.LoadCourseListTables();
        layOut();
        // The first grade is built at start, so the first tap on a grade finds the tiles made;
        // nothing is remembered, or the last grade played would read as the first.
        load(Grade.First, remember: false);
    }

    /// <summary>At the header's right end: the grade's picture, as far as its kanji uncovered it.</summary>
    void addGradePictureButton()
    {
        var header = title.Rect!.ParentRect!;
        // One line that shrinks to fit: two lines of a caption would spill over the button's edges.
        GradePictureButton = header.AddChild(PushButton.Create("GradePictureButton", "GRADE_PICTURE", CourseLooks.PictureFace, new Vector2(CourseLooks.PictureButtonWidth, 84), is3d: true, fontSize: 28));
        GradePictureButton.AnchorMin = GradePictureButton.AnchorMax = GradePictureButton.Pivot = new Vector2(1, 0.5f);
        // The button ends 24 from the header's edge; the 40 added to the title's insets below thus
        // leaves 16 between button and title.
        GradePictureButton.AnchoredPosition = new Vector2(-24, 0);
        // The title keeps clear of it on both sides, so it stays centred.
        title.Rect!.StretchToParent(CourseLooks.PictureButtonWidth + 40, 0, CourseLooks.PictureButtonWidth + 40, 0);
        GradePictureButton.OnClickedHandler = OpenTileImageDialog;
    }

    void addGrid()
    {
        gridArea = AddChild(new UiRect("GridArea"));
        gridArea.AddChild(new UiPanel("GridPaper") { Color = CourseLooks.GridBackground, CornerRadius = 40 });
        Grid = gridArea.AddChild(new UiListView("CourseGrid") { DataSource = this, Padding = new ListPadding(10, 10, 16, 16) });
        Grid.StretchToParent(0, 6, 0, 6);
    }

    void addFixedCourseButtons()
    {
        fixedButtons = AddChild(new UiRect("FixedCourseButtons"));
        // The width of 200 is provisional, like Grade.First below: layOutFixedButtons sets the
        // real width and refreshBuiltCourseButtons the grade on show.
        var size = new Vector2(200, CourseLooks.FixedButtonHeight - 14);
        RandomLetterButton = fixedButtons.AddChild(FixedCourseButton.Create(CourseTypes.RANDOM, Grade.First, CourseLooks.RandomFace, size));
        WeakLetterButton = fixedButtons.AddChild(FixedCourseButton.Create(CourseTypes.WEAK_LETTERS, Grade.First, CourseLooks.WeakFace, size));
        AllLetterButton = fixedButtons.AddChild(FixedCourseButton.Create(CourseTypes.ALL_LETTERS, Grade.First, CourseLooks.AllFace, size));
        var note = fixedButtons.AddChild(new UiRect("WeakLetterNoteArea") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, CourseLooks.WeakNoteHeight) });
        WeakLetterNote = note.AddChild(new UiLabel("WeakLetterNote") { FontSize = CourseLooks.WeakNoteFontSize, Color = ShellLooks.SoftInk });
        foreach (var button in new[] { RandomLetterButton, WeakLetterButton, AllLetterButton })
        {
            button.onClickedSound = SoundEffect.Selected;
            // courseParam is read at the press, not now, so the button starts the course it holds
            // by then, after any later SetGrade.
            button.OnClickedHandler = () => LoadCourse(button.courseParam);
        }
    }

    void addDetailCard()
    {
        CourseDetailDialog = AddChild(new CourseDetailDialog());
        PrevCourseButton = CourseDetailDialog.AddChild(arrowButton("PrevCourseButton", pointsRight: false));
        PrevCourseButton.AnchorMin = PrevCourseButton.AnchorMax = PrevCourseButton.Pivot = new Vector2(0, 0);
        PrevCourseButton.AnchoredPosition = new Vector2(28, 30);
        PrevCourseButton.OnClickedHandler = ShowPrevCourse;
        NextCourseButton = CourseDetailDialog.AddChild(arrowButton("NextCourseButton", pointsRight: true));
        NextCourseButton.AnchorMin = NextCourseButton.AnchorMax = NextCourseButton.Pivot = new Vector2(1, 0);
        NextCourseButton.AnchoredPosition = new Vector2(-28, 30);
        NextCourseButton.OnClickedHandler = ShowNextCourse;

        StartButton = CourseDetailDialog.AddChild(PushButton.Create("StartButton", "COURSE_START", CourseLooks.StartFace, new Vector2(270, 116), is3d: true, fontSize: 50));
        StartButton.AnchorMin = StartButton.AnchorMax = StartButton.Pivot = new Vector2(0.5f, 0);
        StartButton.AnchoredPosition = new Vector2(0, 30);
        StartButton.onClickedSound = SoundEffect.Selected;
        StartButton.OnClickedHandler = LoadActiveCourse;

        DeleteMyCourseButton = CourseDetailDialog.AddChild(PushButton.Create("DeleteMyCourseButton", "DELETE_MY_STAGE", CourseLooks.DeleteFace, new Vector2(130, 56), is3d: true, fontSize: 28));
        DeleteMyCourseButton.AnchorMin = DeleteMyCourseButton.AnchorMax = DeleteMyCourseButton.Pivot = new Vector2(0, 1);
        DeleteMyCourseButton.AnchoredPosition = new Vector2(26, -98);
        DeleteMyCourseButton.OnClickedHandler = ShowConfirmDeleteMyCourseDialog;
    }

    static PushButton arrowButton(string name, bool pointsRight)
    {
        var button = PushButton.Create(name, "", CourseLooks.ArrowFace, new Vector2(110, 110), is3d: true);
        var area = button.Contents!.AddChild(new UiRect("ArrowArea"));
        area.StretchToParent(30, 30, 30, 30);
        area.AddChild(new ArrowShape { PointsRight = pointsRight, Color = ShellLooks.Accent });
        return button;
    }

    protected override void OnUpdate()
    {
        // Compared on every update, before the early return, so the layout follows the window even
        // while a dialog covers the panel.
        if (Size != laidOutSize) layOut();
        // The arrow keys walk the courses while nothing covers the panel.
        if (Scene is not { } scene || Manager.GetActivePanel() != this || IsAnyDialogOpened() || DeactivateShade.ActiveSelf) return;
        if (scene.Keyboard.WasPressed(Key.Left)) ShowPrevCourse();
        else if (scene.Keyboard.WasPressed(Key.Right)) ShowNextCourse();
    }

    /// <summary>
    /// One column on narrow screens (grid, built-course buttons, card from the top); on wide ones
    /// the grid on the left and the buttons and card beside it.
    /// </summary>
    void layOut()
    {
        laidOutSize = Size;
        const float gap = 18;
        // Positions are measured from the panel's centre with y pointing up, so top is half the
        // height less the header and a margin of 14, and bottom lies below zero.
        var top = Size.Y / 2 - HeaderHeight - 14;
        var bottom = -Size.Y / 2 + 24;
        var available = top - bottom;
        var wide = Size.X >= CourseLooks.TwoColumnWidth;
        // Has to come before the grid is placed, as its width is taken from ButtonsPerRow. What
        // the side column, the gap and 80 leave over is divided by the tile pitch and rounded
        // down, so room for 7.8 tiles gives 7, then held between the two limits; the narrow layout
        // takes the lower limit.
        setButtonsPerRow(wide ? Math.Clamp((int)((Size.X - CourseLooks.SideColumnWidth - CourseLooks.ColumnGap - 80) / CourseLooks.TilePitch), CourseLooks.ButtonsPerRow, CourseLooks.MostButtonsPerRow) : CourseLooks.ButtonsPerRow);
        if (wide)
        {
            var gridWidth = MathF.Max(CourseLooks.ColumnWidth, ButtonsPerRow * CourseLooks.TilePitch);
            // The two columns are centred as a pair. With a grid of 600, a gap of 40 and a side of
            // 400 the total is 1040: the grid's centre falls at -220, the side's at 320, and 40
            // stays free between 80 and 120.
            var total = gridWidth + CourseLooks.ColumnGap + CourseLooks.SideColumnWidth;
            var gridX = -total / 2 + gridWidth / 2;
            var sideX = total / 2 - CourseLooks.SideColumnWidth / 2;
            place(gridArea, new Vector2(gridX, top - available / 2), new Vector2(gridWidth, available));
            var sideHeight = CourseLooks.FixedRowHeight + gap + CourseLooks.DetailCardHeight;
            // The buttons and card are centred in the height: 1000 available and 700 needed moves
            // them down by 150. When they need more than there is, they start at the top and run
            // over the lower end.
            var sideTop = top - MathF.Max(0, (available - sideHeight) / 2);
            place(fixedButtons, new Vector2(sideX, sideTop - CourseLooks.FixedRowHeight / 2), new Vector2(CourseLooks.SideColumnWidth, CourseLooks.FixedRowHeight));
            place(CourseDetailDialog, new Vector2(sideX, sideTop - CourseLooks.FixedRowHeight - gap - CourseLooks.DetailCardHeight / 2), new Vector2(CourseLooks.SideColumnWidth, CourseLooks.DetailCardHeight));
        }
        else
        {
            var width = MathF.Min(Size.X - 32, CourseLooks.ColumnWidth);
            // The grid gets what the card and buttons leave, but at least one row; on a very low
            // screen the card then reaches below the bottom margin.
            var gridHeight = MathF.Max(CourseButtonRowScrollerData.RowHeight, available - CourseLooks.DetailCardHeight - CourseLooks.FixedRowHeight - 2 * gap);
            place(gridArea, new Vector2(0, top - gridHeight / 2), new Vector2(width, gridHeight));
            var fixedY = top - gridHeight - gap - CourseLooks.FixedRowHeight / 2;
            place(fixedButtons, new Vector2(0, fixedY), new Vector2(width, CourseLooks.FixedRowHeight));
            place(CourseDetailDialog, new Vector2(0, fixedY - CourseLooks.FixedRowHeight / 2 - gap - CourseLooks.DetailCardHeight / 2), new Vector2(width, CourseLooks.DetailCardHeight));
        }
        // Reads fixedButtons.SizeDelta, so it must follow the placing above.
        layOutFixedButtons();
        refreshGridRows();
    }

    /// <summary>Course buttons in a grid row: five, or more where a wide window has room for them.</summary>
    public int ButtonsPerRow { get; private set; } = CourseLooks.ButtonsPerRow;

    void setButtonsPerRow(int count)
    {
        // Resizing can call this often; without the check each step would reload the grid and
        // throw the scroll position back to the focused row.
        if (count == ButtonsPerRow) return;
        ButtonsPerRow = count;
        if (selectableCourseParams.Count == 0) return;
        scrollerData.Clear();
        scrollerData.AddRange(CourseButtonRowScrollerData.BuildRows(selectableCourseParams, ButtonsPerRow));
        Grid.ReloadData();
        // The focused tile can land in another row when the count changes: index 11 is in row 2
        // with five per row and in row 1 with seven.
        Grid.JumpToDataIndex(focusedRow());
    }

    static void place(UiRect rect, Vector2 centre, Vector2 size)
    {
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
    }

    void layOutFixedButtons()
    {
        var buttons = new[] { RandomLetterButton, WeakLetterButton, AllLetterButton };
        const float gap = 16;
        // Three equal widths with two gaps: a row of 632 gives (632 - 32) / 3 = 200, and the
        // centres fall at -216, 0 and 216.
        var width = (fixedButtons.SizeDelta.X - gap * (buttons.Length - 1)) / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].SizeDelta = new Vector2(width, CourseLooks.FixedButtonHeight - 14);
            buttons[i].AnchoredPosition = new Vector2(-fixedButtons.SizeDelta.X / 2 + width / 2 + i * (width + gap), CourseLooks.WeakNoteHeight / 2);
            buttons[i].ContentText.WrapWidth = width - 24;
            // The caption grows with the button: 200 wide gives about 32; below roughly 174 it
            // stays at 28 and above 223 at 36.
            buttons[i].ContentText.FontSize = Math.Clamp(width / 6.2f, 28, 36);
        }
        WeakLetterNote.WrapWidth = fixedButtons.SizeDelta.X - 16;
    }

    // The grid's data.

    public int GetNumberOfCells(UiListView list) => scrollerData.Count;
    /// <summary>
    /// Every row has this height; scrollFocusedRowIntoView relies on it to turn scroll offsets into
    /// row numbers.
    /// </summary>
    public float GetCellViewSize(UiListView list, int dataIndex) => CourseButtonRowScrollerData.RowHeight;

    public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(rowTemplate);
        row.SetUp(scrollerData[dataIndex], ActiveCourseIndex, tileProgress, onGridButtonPressed);
        return row;
    }

    /// <summary>The tiles in view set up again in place: the focus mark, cleared marks and medals follow the records.</summary>
    void refreshGridRows()
    {
        // A view may still stand for a row that a shorter scrollerData no longer has; the index
        // check passes over it.
        foreach (var (index, view) in Grid.VisibleCells)
            if (view is CourseButtonRow row && index < scrollerData.Count) row.SetUp(scrollerData[index], ActiveCourseIndex, tileProgress, onGridButtonPressed);
    }

    void onGridButtonPressed(CourseNavigationButton button)
    {
        if (button.IsHidden) return;
        if (button.IsPlusButton) OnPlusButtonPressed();
        else ShowCourse(button.GlobalCourseIndex);
    }

    // Which courses, and which one is focused.

    /// <summary>Rebuilds the selectable list and the grid of the grade and focuses the course last selected there.</summary>
    public void Load(Grade grade) => load(grade, remember: true);

    /// <summary>
    /// Clears and refills the shared lists in one go. With remember false the course is focused and
    /// shown but not saved as last played.
    /// </summary>
    void load(Grade grade, bool remember)
    {
        // The grade picture button and the end of a course open the grade's picture: drawn while the grid is looked at.
        GradeCompletionImage.Prepare(grade);
        scrollerData.Clear();
        selectableCourseParams.Clear();
        CourseGrade = grade;
        var selectable = catalog.GetSelectableCourses(grade);
        numNormalCourses = selectable.NumNormalCourses;
        selectableCourseParams.AddRange(selectable.Courses);
        scrollerData.AddRange(CourseButtonRowScrollerData.BuildRows(selectableCourseParams, ButtonsPerRow));

        var remembered = settings.GetLastPlayedCourseIndexInGrade(SchoolCategory.Elementary, grade);
        // The list may be shorter than when the index was saved: 14 with 12 courses becomes 11. An
        // empty list gives 0, which hasFocusedCourse still rejects.
        ActiveCourseIndex = Math.Clamp(remembered, 0, Math.Max(0, selectableCourseParams.Count - 1));
        // Comes before ReloadData, because GetCellView hands tileProgress to each row it sets up.
        readTileProgress();
        refreshBuiltCourseButtons();
        Grid.ReloadData();
        Grid.JumpToDataIndex(focusedRow());
        updateView(remember);
    }

    public List<CourseEntry>? GetNormalCourses(Grade grade) => catalog.GetNormalCourses(grade);

    /// <summary>
    /// Indices outside the list, invalid_course_index among them, are ignored and leave the focus
    /// alone.
    /// </summary>
    public void ShowCourse(int index)
    {
        if (index < 0 || index >= selectableCourseParams.Count) return;
        ActiveCourseIndex = index;
        CourseDetailDialog.PlayShrinkAndSwell();
        updateView();
    }

    public void ShowNextCourse()
    {
        if (DoesNextCourseExist())
        {
            CourseDetailDialog.PlayShrinkAndSwell();
            ActiveCourseIndex++;
        }
        updateView();
    }

    public void ShowPrevCourse()
    {
        if (DoesPrevCourseExist())
        {
            CourseDetailDialog.PlayShrinkAndSwell();
            ActiveCourseIndex--;
        }
        updateView();
    }

    /// <summary>
    /// Checked before ActiveCourseIndex is used on the list; false for an empty list, even with
    /// index 0.
    /// </summary>
    bool hasFocusedCourse => ActiveCourseIndex >= 0 && ActiveCourseIndex < selectableCourseParams.Count;

    public int GetActiveCourseIndex() => ActiveCourseIndex;
    public bool DoesNextCourseExist() => hasFocusedCourse && ActiveCourseIndex < selectableCourseParams.Count - 1;
    public bool DoesPrevCourseExist() => hasFocusedCourse && ActiveCourseIndex > 0;
    /// <summary>
    /// At the last course this gives the invalid index, which LoadNextCourseIfAny takes as nothing
    /// queued.
    /// </summary>
    public int GetNextCourseIndex() => DoesNextCourseExist() ? ActiveCourseIndex + 1 : invalid_course_index;

    /// <summary>The grid row of the focused tile: the "+" tile takes the first place.</summary>
    int focusedRow() => (ActiveCourseIndex + 1) / ButtonsPerRow;

    void updateView(bool remember = true)
    {
        if (!hasFocusedCourse)
        {
            // With no course to show, the method stops before saving, so the index remembered for
            // the grade is kept. The arrows, start and delete buttons are children of the card and
            // vanish with it.
            CourseDetailDialog.SetActive(false);
            return;
        }
        CourseDetailDialog.SetActive(true);
        if (remember) settings.SaveLastPlayedCourseAndGrade(SchoolCategory.Elementary, CourseGrade, ActiveCourseIndex);
        scrollFocusedRowIntoView();
        refreshGridRows();
        var course = selectableCourseParams[ActiveCourseIndex];
        // SetUp goes first: SetCourseTitlePostfix reads the courseParam stored there and measures
        // the title texts it wrote.
        CourseDetailDialog.SetUp(course);
        CourseDetailDialog.SetCourseTitlePostfix(numNormalCourses);
        DeleteMyCourseButton.SetActive(course.Type == CourseTypes.MY_COURSE);
        setEnabled(PrevCourseButton, DoesPrevCourseExist());
        setEnabled(NextCourseButton, DoesNextCourseExist());
    }

    static void setEnabled(PushButton button, bool enabled)
    {
        if (enabled) button.EnableInteraction();
        else button.DisableInteraction();
    }

    void scrollFocusedRowIntoView()
    {
        if (Grid.IsTweening) return;
        const float rowHeight = CourseButtonRowScrollerData.RowHeight;
        // Rows that are only partly in view count as shown. With rows of 100, an offset of 250 and
        // a viewport of 400, the first is 2 and five are shown, since the lower edge at 650 rounds
        // up to row 7.
        var firstShown = (int)MathF.Floor(Grid.ScrollPosition / rowHeight);
        var shownRows = (int)MathF.Ceiling((Grid.ScrollPosition + Grid.ViewportSize) / rowHeight) - firstShown;
        var lastFirstRow = (int)MathF.Ceiling(Grid.ScrollSize / rowHeight);
        var first = CourseButtonRowScrollerData.FirstRowToShow(focusedRow(), firstShown, shownRows, lastFirstRow);
        if (first != firstShown) Grid.ScrollTo(first * rowHeight, Ease.InOutSine, CourseLooks.GridScrollSeconds);
    }

    /// <summary>After a course: the tiles and the built-course buttons follow the records again.</summary>
    public void RefreshAllButtons()
    {
        refreshBuiltCourseButtons();
        // The progress is read before the rows are set up, or the tiles would show the records
        // from before the course.
        readTileProgress();
        refreshGridRows();
    }

    /// <summary>The built-course buttons follow the grade on show; the weak-letter one waits for weak letters.</summary>
    void refreshBuiltCourseButtons()
    {
        foreach (var button in new[] { RandomLetterButton, WeakLetterButton, AllLetterButton }) button.SetGrade(CourseGrade);
        // Kept in the field, because LoadCourse needs the same letters the button was judged by.
        WeakLetters = catalog.getWeakLetters(CourseGrade);
        setEnabled(WeakLetterButton, WeakLetters.Length > 0);
        WeakLetterButton.ContentText.Opacity = WeakLetters.Length > 0 ? 1 : 0.5f;
        // Counted apart from WeakLetters, which can be empty while some weak letters exist but too
        // few for a course; the waiting text can then give both numbers, such as 3 of 10.
        var count = catalog.CountWeakLetters(CourseGrade);
        WeakLetterNote.Text = MenuStringManager.Instance.GetString(WeakLetters.Length > 0 ? WEAK_LETTERS_COUNT_KEY : WEAK_LETTERS_WAITING_KEY)
            .Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", ParamTable.Instance.NumLettersInWeakLetterCourse.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public const string WEAK_LETTERS_COUNT_KEY = "WEAK_LETTERS_COUNT";
    public const string WEAK_LETTERS_WAITING_KEY = "WEAK_LETTERS_WAITING";

    void readTileProgress()
    {
        tileProgress.Clear();
        tileProgress.AddRange(selectableCourseParams.Select(c => CourseTileProgress.Read(c, settings)));
    }

    public void UpdateViewIfShown()
    {
        if (IsReadyToGoBack) updateView();
    }

    void onCourseListReloaded()
    {
        // While the panel is not shown the old list stays; the Load that precedes the next showing
        // replaces it.
        if (IsReadyToGoBack) Load(CourseGrade);
    }

    // Starting a course.

    public void LoadActiveCourse()
    {
        if (hasFocusedCourse) LoadCourse(selectableCourseParams[ActiveCourseIndex]);
    }

    public void LoadCourse(CourseParam course_param)
    {
        // The with expression makes a copy, so the entry in the list keeps its own letters and the
        // next start asks LettersAtStart afresh.
        var course = course_param with { QuestionLetters = catalog.LettersAtStart(course_param, WeakLetters) };
        Log.Info($"Course start: {course.Type} {course.Grade} \"{course.QuestionLetters}\" no {course.CourseNo} at {course.GlobalCourseIndex}");
        var questions = Manager.Get<ICoursePlayer>();
        // The course is set before Show, so the player has it when it appears. The focus may move
        // in between without updateView; card and grid catch up in OnCourseEnded.
        questions.SetCourseParam(course);
        // A built course is no place in the list: the focus stays where it is.
        if (!isBuiltKind(course) && selectableCourseParams.Count > 0) ActiveCourseIndex = Math.Min(course.GlobalCourseIndex, selectableCourseParams.Count - 1);
        questions.Show();
        Analytics.ReportCourseOpen(course.Grade);
    }

    static bool isBuiltKind(CourseParam course) => course.Type is CourseTypes.RANDOM or CourseTypes.WEAK_LETTERS or CourseTypes.ALL_LETTERS;

    // With the question panel and the course cleared dialog.

    public void SetNextCourseIndexToLoad(int i) => nextCourseIndexToLoad = i;
    public void ClearNextActions() => nextCourseIndexToLoad = invalid_course_index;

    public void LoadNextCourseIfAny()
    {
        if (nextCourseIndexToLoad < 0 || nextCourseIndexToLoad >= selectableCourseParams.Count)
        {
            // No course will start (none queued, or one past the end): the panel must not stay shaded.
            ClearNextActions();
            ActivateAllButtons();
            return;
        }
        // The index is taken and the queue emptied before the start, so one request starts one
        // course. updateView saves it as last played. The shade is not lifted here but in
        // onPanelShowing.
        ActiveCourseIndex = nextCourseIndexToLoad;
        ClearNextActions();
        updateView();
        LoadCourse(selectableCourseParams[ActiveCourseIndex]);
    }

    /// <summary>
    /// The course list itself stays as it is. Tiles and built-course buttons are reread first, then
    /// updateView refills the card with its cleared count and banner.
    /// </summary>
    public void OnCourseEnded()
    {
        RefreshAllButtons();
        updateView();
    }

    public void ActivateAllButtons() => DeactivateShade.SetActive(false);

    /// <summary>
    /// The shade covers the panel and takes the pointer; OnUpdate checks it too, which stops the
    /// arrow keys. It is moved to the end of the siblings so that nothing added after it stays on
    /// top.
    /// </summary>
    public void DeactivateAllButtons()
    {
        DeactivateShade.SetActive(true);
        DeactivateShade.SetAsLastSibling();
    }

    protected override void onPanelShowing()
    {
        // Showing follows the grade's Load, which has just read the records.
        ClearNextActions();
        ActivateAllButtons();
        refreshGridRows();
        StudyCastManager.Instance?.StartRecordingIfSynched();
        base.onPanelShowing();
    }

    /// <summary>The grade's picture as it stands, with nothing newly uncovered to animate.</summary>
    public void OpenTileImageDialog()
    {
        var dialog = TileImageDialog.Instance;
        dialog.Setup(CourseGrade, "", "", false, null);
        dialog.Open();
    }

    // The player's own courses.

    public void OnPlusButtonPressed()
    {
        // Checked before the dialog opens, so the player does not choose kanji for nothing;
        // CreateMyCourse still handles a refusal by AddMyCourse.
        if (settings.IsMyCourseFull(CourseGrade))
        {
            showMessage("MAX_MY_COURSE_REACHED_ERROR");
            return;
        }
        CreateMyCourseDialog.Open();
    }

    static void showMessage(string key)
    {
        var confirm = ConfirmDialogManager.Instance;
        // The dialog is shared, so handlers left from an earlier question, such as the deletion,
        // must go first.
        confirm.Dialog.ClearHandlers();
        confirm.Dialog.SetDialogType(ConfirmDialog.Type.OK);
        confirm.Dialog.SetMessageText(MenuStringManager.Instance.GetString(key));
        confirm.OpenConfirmDialog();
    }

    public void CreateMyCourse(string kanji_letters)
    {
        if (kanji_letters.Length == 0) return;
        var slot = settings.AddMyCourse(CourseGrade, kanji_letters);
        if (slot < 0)
        {
            showMessage("MAX_MY_COURSE_REACHED_ERROR");
            return;
        }
        // The list is rebuilt first, or the new course would not be in it. Slots count from 1 and
        // the player's own courses head the list, so slot 3 is index 2.
        Load(CourseGrade);
        ShowCourse(slot - 1);
    }

    public void ShowConfirmDeleteMyCourseDialog()
    {
        if (!hasFocusedCourse || selectableCourseParams[ActiveCourseIndex].Type != CourseTypes.MY_COURSE) return;
        var confirm = ConfirmDialogManager.Instance;
        confirm.Dialog.ClearHandlers();
        // The handler captures no course: it looks up the focused one when Yes is chosen and
        // checks its type again.
        confirm.Dialog.OnYesSelectedHandler = deleteFocusedMyCourse;
        confirm.Dialog.SetDialogType(ConfirmDialog.Type.Yes_No);
        confirm.Dialog.SetMessageText(MenuStringManager.Instance.GetString("STAGE_DELETE_CONFIRMATION"));
        confirm.OpenConfirmDialog();
    }

    void deleteFocusedMyCourse()
    {
        if (!hasFocusedCourse) return;
        var course = selectableCourseParams[ActiveCourseIndex];
        if (course.Type != CourseTypes.MY_COURSE) return;
        // Deleted by its course number, not its list index. Load then rebuilds the list and clamps
        // the remembered index, should the list now end before it.
        settings.DeleteMyCourse(CourseGrade, course.CourseNo);
        Load(CourseGrade);
    }
}

/// <summary>The panel manager's way to this panel, for the screens that lead to it.</summary>
public static class CourseSelectPanelAccess
{
    extension(PanelManager manager)
    {
        public CourseSelectPanel CourseSelectPanel => manager.Get<CourseSelectPanel>();
    }
}
