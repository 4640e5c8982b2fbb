/*
 * Shows a grown-up one child's progress and writes report and practice files to a folder. The way
 * in is OpenBehindGate: passing the gate calls Show, and onPanelShowing then picks a child,
 * rebuilds the tabs and calls refresh. Choosing a tab or changing the goal also ends in refresh,
 * which rebuilds the report from the settings, lays the view out and reloads the list, in that
 * order. The save buttons work from the shared state ShownPlayer, shown and the kanji field, and
 * end in tellSaved or tellNotSaved, which set the notice line.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Settings;
using QuillMoor.Ui;

namespace QuillMoor.Family;

/// <summary>
/// The parent view: a tab per child who has played, the chosen child's report page (no child is
/// compared with another), the daily goal to set, and buttons that save the report and print
/// practice sheets of the child's weak kanji, with a line saying where the files went.
/// </summary>
public sealed class ParentPanel() : Panel("ParentPanel"), IParentArea
{
    /// <summary>
    /// A tab or button is 76 high, so a tabHeight of 96 leaves 20 spare and a barLine of 92 leaves
    /// 16 between rows. layOut adds these up for the bar and subtracts them from the report's
    /// height.
    /// </summary>
    const float tabHeight = 96, barLine = 92, noticeHeight = 64;

    public readonly List<PushButton> ChildTabs = new();
    public PushButton SaveReportButton { get; private set; } = null!;
    public PushButton SheetsA4Button { get; private set; } = null!;
    public PushButton SheetsLetterButton { get; private set; } = null!;
    public PushButton GoalDownButton { get; private set; } = null!;
    public PushButton GoalUpButton { get; private set; } = null!;
    public UiLabel GoalLabel { get; private set; } = null!;
    public UiLabel Notice { get; private set; } = null!;
    /// <summary>The kanji the sheets are printed for: the child's weak ones until a parent types others.</summary>
    public UiTextField SheetKanjiField { get; private set; } = null!;
    public ReportView Report { get; private set; } = null!;
    public GrownUpGate Gate { get; private set; } = null!;
    /// <summary>
    /// The player's key in the settings, not the name on the tab. It is empty until the view is
    /// first shown, then set there and by the tabs.
    /// </summary>
    public string ShownPlayer { get; private set; } = "";

    /// <summary>Where the files are saved; the desktop's documents folder unless a test gives its own.</summary>
    public Func<string> DocumentsFolderPath = DocumentsFolder.Current;

    UiRect contents = null!, tabs = null!, bar = null!, goalArea = null!, noticeArea = null!, sheetKanjiRow = null!;
    UiListView scroller = null!;
    UiRect column = null!;
    Template<UiRect> columnTemplate = null!;
    /// <summary>
    /// The width layOut last worked with. No real width equals -1, so that value makes the next
    /// OnUpdate lay out again.
    /// </summary>
    float laidOutWidth = -1;

    /// <summary>
    /// Static so that SheetKanji, which is static too, can reach the grades.
    /// </summary>
    static SettingManager settings => SettingManager.Instance;

    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        contents = AddChild(new UiRect("Contents"));
        contents.StretchToParent();
        tabs = contents.AddChild(new UiRect("ChildTabs") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, tabHeight), AnchoredPosition = new Vector2(0, -HeaderHeight) });
        scroller = contents.AddChild(new UiListView("ReportScroller") { Padding = new ListPadding(0, 0, 16, 24) });
        // Both x anchors are 0.5, so the width is just SizeDelta.X. The y anchors span the parent,
        // so the height is the parent's plus SizeDelta.Y, which layOut makes negative to leave
        // room above and below.
        scroller.AnchorMin = new Vector2(0.5f, 0);
        scroller.AnchorMax = new Vector2(0.5f, 1);
        column = scroller.Content.AddChild(new UiRect("ReportColumn"));
        Report = column.AddChild(new ReportView());
        // The template hands out the one existing column instead of building a new one. That works
        // because OneColumn reports a single cell; a second cell would get the same object.
        columnTemplate = new Template<UiRect>(() => column);
        scroller.DataSource = new OneColumn(this);
        addBar();
        AddHeader("PARENTS");
        Gate = Manager.AddDialog(new GrownUpGate());
        Gate.OnPassedHandler = Show;
        // The contents stay inactive until onPanelShowing, which also keeps OnUpdate from laying
        // out a hidden view.
        contents.SetActive(false);
    }

    /// <summary>From the settings: the gate first, the view once it is passed.</summary>
    public void OpenBehindGate() => Gate.Open();

    /// <summary>
    /// Creates the bar's parts once. The sizes given here are only starting values for the buttons,
    /// kanji row and goal area: layOut sets the places, and most sizes, from the window's width.
    /// </summary>
    void addBar()
    {
        bar = contents.AddChild(new UiRect("ActionBar") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0) });
        bar.AddChild(new UiPanel("BarBand") { Color = ShellLooks.PaperDeep });
        SaveReportButton = barButton("SaveReportButton", "SAVE_REPORT", ShellLooks.YesFace, saveReport);
        SheetsA4Button = barButton("SheetsA4Button", "SHEETS_A4", ShellLooks.PlainFace, () => saveSheets(PaperSize.A4));
        SheetsLetterButton = barButton("SheetsLetterButton", "SHEETS_LETTER", ShellLooks.PlainFace, () => saveSheets(PaperSize.Letter));
        GoalDownButton = barButton("GoalDownButton", "", ShellLooks.NoFace, () => changeGoal(-1));
        // The two goal buttons have an empty text key, so their signs are set straight on the
        // caption.
        GoalDownButton.Caption!.Text = "−";
        GoalUpButton = barButton("GoalUpButton", "", ShellLooks.NoFace, () => changeGoal(1));
        GoalUpButton.Caption!.Text = "+";
        sheetKanjiRow = bar.AddChild(new UiRect("SheetKanjiRow") { SizeDelta = new Vector2(700, 76) });
        var caption = sheetKanjiRow.AddChild(new UiRect("SheetKanjiCaption") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.42f, 1) });
        var captionLabel = caption.AddChild(new UiLabel("SheetKanjiLabel") { FontSize = 26, Color = ShellLooks.Ink, Bold = true, HorizontalAlign = HorizontalAlign.Right, WrapWidth = 290 });
        captionLabel.AddChild(TextTranslator.For(captionLabel, "SHEET_KANJI"));
        // MaxLength is twice MaxSheetKanji, 24, because a kanji from 0x20000 upwards takes two
        // chars in a string.
        SheetKanjiField = sheetKanjiRow.AddChild(new UiTextField("SheetKanjiField") { AnchorMin = new Vector2(0.45f, 0), AnchorMax = Vector2.One, FontSize = 40, TextColor = ShellLooks.Ink, MaxLength = MaxSheetKanji * 2 });
        // Writes back only when something was dropped. Filtering text that is already filtered
        // gives the same text, so a change raised by this assignment ends there instead of
        // looping.
        SheetKanjiField.ValueChangedHandler = text => { var kept = string.Concat(KanjiOf(text)); if (kept != text) SheetKanjiField.Text = kept; };
        goalArea = bar.AddChild(new UiRect("GoalArea") { SizeDelta = new Vector2(330, 76) });
        GoalLabel = goalArea.AddChild(new UiLabel("GoalLabel") { FontSize = 30, Color = ShellLooks.Ink, Bold = true });
        noticeArea = bar.AddChild(new UiRect("NoticeArea") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(-40, noticeHeight) });
        Notice = noticeArea.AddChild(new UiLabel("Notice") { FontSize = 22, Color = ShellLooks.SoftInk });
    }

    PushButton barButton(string name, string key, SkiaSharp.SKColor face, Action onClick)
    {
        var button = bar.AddChild(PushButton.Create(name, key, face, new Vector2(220, 76), is3d: true, fontSize: 28));
        button.OnClickedHandler = onClick;
        return button;
    }

    /// <summary>
    /// Works out the players afresh at each showing, since names and records may have changed
    /// meanwhile. The tabs must exist before refresh, which colours and places them.
    /// </summary>
    protected override void onPanelShowing()
    {
        contents.SetActive(true);
        Notice.Text = "";
        var players = ReportFiles.PlayersWithProgress(settings);
        // Starts with the active player if listed, else the first. The index needs a list that
        // isn't empty; PlayersWithProgress keeps the active player whenever GetPlayers includes
        // it.
        ShownPlayer = players.Contains(settings.GetActivePlayer()) ? settings.GetActivePlayer() : players[0];
        rebuildTabs(players);
        refresh();
        base.onPanelShowing();
    }

    protected override void onPanelHidden()
    {
        base.onPanelHidden();
        contents.SetActive(false);
    }

    void rebuildTabs(IReadOnlyList<string> players)
    {
        foreach (var tab in ChildTabs) tab.Destroy();
        ChildTabs.Clear();
        foreach (var player in players)
        {
            // The player's key is part of the tab's name because refresh finds the chosen tab by
            // comparing names. Changing the prefix here means changing it there.
            var tab = tabs.AddChild(PushButton.Create("ChildTab" + player, "", ShellLooks.NoFace, new Vector2(200, 76), is3d: true, fontSize: 28));
            tab.Caption!.Text = settings.GetPlayerShownName(player, MenuStringManager.Instance);
            // Each pass of the loop has its own player variable, so each handler keeps its own
            // child. The notice is cleared since it spoke of files saved earlier.
            tab.OnClickedHandler = () =>
            {
                ShownPlayer = player;
                Notice.Text = "";
                refresh();
            };
            ChildTabs.Add(tab);
        }
        laidOutWidth = -1;
    }

    /// <summary>
    /// The report behind the page on screen, null until the first refresh. saveSheets does nothing
    /// while it is null and otherwise takes its fallback kanji from it.
    /// </summary>
    PlayerReport? shown;

    void refresh()
    {
        // The new painter comes first because the cell's height is measured through Report. layOut
        // must then run before ReloadData, as that height also depends on the scroller's width.
        shown = PlayerReport.Build(settings, ShownPlayer);
        Report.Painter = new ReportPainter(shown, MenuStringManager.Instance, Fonts.Regular.Typeface, Fonts.SemiBold.Typeface);
        // Puts the child's own kanji back in the field, in place of what was typed there, on each
        // tab choice and each goal change as well.
        SheetKanjiField.Text = string.Concat(SheetKanji(shown));
        GoalLabel.Text = MenuStringManager.Instance.GetString("DAILY_GOAL_LABEL").Replace("{0}", shown.DailyGoal.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        for (int i = 0; i < ChildTabs.Count; i++)
            ChildTabs[i].TargetGraphic!.Color = ChildTabs[i].Name == "ChildTab" + ShownPlayer ? ShellLooks.YesFace : ShellLooks.NoFace;
        layOut();
        scroller.ReloadData();
    }

    /// <summary>
    /// Stores the new goal, then lets refresh read it back through a rebuilt report, so that label
    /// and page show the same number.
    /// </summary>
    void changeGoal(int by)
    {
        settings.SetDailyGoal(ShownPlayer, settings.GetDailyGoal(ShownPlayer) + by);
        refresh();
    }

    /// <summary>
    /// Catches window resizes. The reload is needed with the new layout because a different width
    /// gives the report a different height.
    /// </summary>
    protected override void OnUpdate()
    {
        if (contents.ActiveSelf && Size.X != laidOutWidth)
        {
            layOut();
            scroller.ReloadData();
        }
    }

    /// <summary>Tabs in a row at the top; the actions in one line on a wide window, three lines on a narrow one; the report between.</summary>
    void layOut()
    {
        laidOutWidth = Size.X;
        float width = Size.X;
        // Tabs share the width with 12 between them, up to 220 each: ten children at width 1000
        // get 976 / 10 - 12 = 85.6. Math.Max avoids dividing by zero when there are no tabs.
        float tabWidth = Math.Min(220, (width - 24) / Math.Max(1, ChildTabs.Count) - 12);
        for (int i = 0; i < ChildTabs.Count; i++)
        {
            ChildTabs[i].SizeDelta = new Vector2(tabWidth, 76);
            // Centres the row on the middle: two tabs of 220 stand at -116 and 116, three at -232,
            // 0 and 232.
            ChildTabs[i].AnchoredPosition = new Vector2((i - (ChildTabs.Count - 1) / 2f) * (tabWidth + 12), 0);
        }
        // At 1240 the three buttons end at x = 88 and the goal's minus button starts at 100, so
        // one line just fits. Widening any of them means raising this limit.
        bool wide = width >= 1240;
        float button = Math.Min(220, (width - 48) / 3 - 12);
        var actions = new[] { SaveReportButton, SheetsA4Button, SheetsLetterButton };
        // The kanji row, the actions and, when narrow, a separate goal row, plus the notice: 2 *
        // 92 + 64 = 248 wide, 3 * 92 + 64 = 340 narrow.
        float barHeight = (wide ? 2 : 3) * barLine + noticeHeight;
        bar.SizeDelta = new Vector2(0, barHeight);
        sheetKanjiRow.SizeDelta = new Vector2(Math.Min(700, width - 48), 76);
        sheetKanjiRow.AnchoredPosition = new Vector2(0, barHeight / 2 - barLine / 2);
        // Heights count from the bar's middle, upwards positive. When narrow, the kanji row is at
        // 170 - 46 = 124, the actions at 32 and the goal at -60, which leaves the lowest 64 for
        // the notice.
        float top = barHeight / 2 - barLine * 1.5f;
        foreach (var b in actions) b.SizeDelta = new Vector2(button, 76);
        GoalDownButton.SizeDelta = GoalUpButton.SizeDelta = new Vector2(76, 76);
        if (wide)
        {
            float x = -width / 2 + 24;
            foreach (var b in actions) { b.AnchoredPosition = new Vector2(x + button / 2, top); x += button + 12; }
            // Puts the plus button's right edge 24 from the window's edge: it is centred 210 right
            // of this point and reaches 38 further. At width 1280 the point is 368 and the edge
            // 616.
            placeGoal(new Vector2(width / 2 - 24 - 76 - 210 + 38, top));
        }
        else
        {
            for (int i = 0; i < 3; i++) actions[i].AnchoredPosition = new Vector2((i - 1) * (button + 12), top);
            placeGoal(new Vector2(0, top - barLine));
        }
        Notice.WrapWidth = width - 40;
        float above = HeaderHeight + tabHeight;
        scroller.SizeDelta = new Vector2(Math.Min(width - 40, 1500), -above - barHeight);
        // Moves the scroller from the parent's middle to the middle of the gap between tabs and
        // bar. With 200 taken above and 248 below, it goes up by 24.
        scroller.AnchoredPosition = new Vector2(0, (barHeight - above) / 2);
    }

    void placeGoal(Vector2 centre)
    {
        goalArea.AnchoredPosition = centre;
        GoalDownButton.AnchoredPosition = centre - new Vector2(210, 0);
        GoalUpButton.AnchoredPosition = centre + new Vector2(210, 0);
    }

    float reportHeight => Report.HeightFor(scroller.Size.X);

    /// <summary>
    /// Saves all players with progress, not just the child shown, because ReportFiles.Save makes
    /// its own list of players.
    /// </summary>
    void saveReport()
    {
        var folder = DocumentsFolderPath();
        try
        {
            var files = ReportFiles.Save(folder, settings, MenuStringManager.Instance, Fonts.Regular.Typeface, Fonts.SemiBold.Typeface);
            tellSaved(folder, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors become a notice; any other exception passes on to the
            // caller.
            tellNotSaved(folder, e);
        }
    }

    void saveSheets(PaperSize paper)
    {
        if (shown == null) return;
        var folder = DocumentsFolderPath();
        // Filters the field once more and, if no kanji is left in it, prints the child's own
        // instead of an empty sheet.
        var typed = KanjiOf(SheetKanjiField.Text);
        var kanji = typed.Count > 0 ? typed : SheetKanji(shown);
        var name = settings.GetPlayerShownName(ShownPlayer, MenuStringManager.Instance);
        var title = MenuStringManager.Instance.GetString("SHEET_TITLE") + " — " + name;
        // Name, date and paper make up the file name, so printing again the same day with the same
        // three replaces the earlier file.
        var file = Path.Combine(folder, $"QuillMoor sheets {ReportFiles.fileSafe(name)} {settings.Today:yyyy-MM-dd} {paper}.pdf");
        try
        {
            Directory.CreateDirectory(folder);
            // The inner using closes the file before tellSaved runs, so success is told only after
            // the last write has gone through.
            using (var stream = File.Create(file))
                new PracticeSheet(MenuStringManager.Instance, Fonts.Regular.Typeface, ResourceLoader.Default, readingsOf).Write(stream, kanji, title, paper);
            tellSaved(folder, [file]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            tellNotSaved(folder, e);
        }
    }

    /// <summary>The weak kanji; without any, those being learnt; without those, the first of the first grade.</summary>
    public static IReadOnlyList<string> SheetKanji(PlayerReport report)
    {
        var kanji = report.Weak.Select(w => w.Kanji).ToList();
        if (kanji.Count == 0) kanji = report.PlayedNotMastered.ToList();
        // Takes one page's worth, three kanji, for a child with nothing weak or in progress.
        if (kanji.Count == 0) kanji = settings.lettersOf(Grade.First).Take(PracticeSheet.KanjiPerPage).ToList();
        return kanji.Take(MaxSheetKanji).ToList();
    }

    /// <summary>Sheets for at most four pages at a time.</summary>
    public const int MaxSheetKanji = 4 * PracticeSheet.KanjiPerPage;

    /// <summary>The kanji of a typed text, each once, in order: kana, letters and spaces are dropped.</summary>
    public static IReadOnlyList<string> KanjiOf(string text)
    {
        var kanji = new List<string>();
        // Walks by text element, not by char, so a surrogate pair or a kanji with a variation
        // selector stays whole.
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            var code = char.ConvertToUtf32(element, 0);
            // Judges by the element's first code point. Kana lie below 0x3400 and fail, while
            // 0x3005, the repeat mark 々, is let in by itself. For example, 見る見 gives just 見.
            bool isKanji = code is >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x3FFFF or 0x3005;
            if (isKanji && !kanji.Contains(element) && kanji.Count < MaxSheetKanji) kanji.Add(element);
        }
        return kanji;
    }

    static (string On, string Kun) readingsOf(string kanji) =>
        (YomiganaManager.Instance.GetYomi(kanji, YomiganaType.OnYomi), YomiganaManager.Instance.GetYomi(kanji, YomiganaType.KunYomi));

    /// <summary>
    /// The log gets full paths; the notice names the folder once and then the bare file names.
    /// </summary>
    void tellSaved(string folder, IReadOnlyList<string> files)
    {
        Log.Info("Saved for parents: " + string.Join(", ", files));
        Notice.Text = MenuStringManager.Instance.GetString("FILES_SAVED")
            .Replace("{0}", folder, StringComparison.Ordinal)
            .Replace("{1}", string.Join(", ", files.Select(Path.GetFileName)), StringComparison.Ordinal);
    }

    void tellNotSaved(string folder, Exception e)
    {
        Log.Error($"Could not save the parents' files in {folder}: {e.Message}");
        Notice.Text = MenuStringManager.Instance.GetString("FILES_NOT_SAVED").Replace("{0}", folder, StringComparison.Ordinal);
    }

    /// <summary>
    /// Feeds the list its single cell, the whole report, so that a page taller than the window can
    /// scroll. The height is asked of the panel on each call and so follows the current width.
    /// </summary>
    sealed class OneColumn(ParentPanel panel) : IListViewDataSource
    {
        public int GetNumberOfCells(UiListView list) => 1;
        public float GetCellViewSize(UiListView list, int dataIndex) => panel.reportHeight;
        public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex) => list.GetCellView(panel.columnTemplate);
    }
}
