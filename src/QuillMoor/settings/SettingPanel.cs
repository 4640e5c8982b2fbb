using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// The settings of the game and of the players: a scrolling column of rows, each a title and a
/// control (a choice list, the name field, the sound button, the reminder time, the account and
/// study-time links when a cloud backend is configured, the way to the parent view, erasing the records, the web pages), and
/// the version on the bottom bar.
/// </summary>
public sealed class SettingPanel() : Panel("SettingPanel")
{
    public BannerLayoutController BannerPlate { get; private set; } = null!;
    /// <summary>The panel's content, active only while the panel shows.</summary>
    public UiRect Contents { get; private set; } = null!;
    public StudyCastSyncButton StudyCastSyncButton { get; private set; } = null!;
    public LinkAccountButton LinkAccountButton { get; private set; } = null!;
    public PlayerNameInputField PlayerNameInputField { get; private set; } = null!;
    public SoundButton SoundButton { get; private set; } = null!;
    public ReminderSettingButton ReminderSettingButton { get; private set; } = null!;
    public OpenClearConfirmDialogButton OpenClearConfirmDialogButton { get; private set; } = null!;
    /// <summary>Leads to the parent view, behind its grown-up gate.</summary>
    public PushButton ParentsButton { get; private set; } = null!;
    public VersionNo VersionNo { get; private set; } = null!;
    public readonly List<OpenSelectionListButton> SelectionButtons = new();

    /// <summary>Whether a cloud backend is configured; the account and study-time rows show only then.</summary>
    public static Func<bool> IsCloudBackendConfigured = () => false;

    /// <summary>Whether the build names a study-time service; its row shows only then (and with a cloud backend, which keeps its key).</summary>
    public static Func<bool> IsStudyCastConfigured = () => false;

    readonly List<UiRect> rows = new();
    UiRect accountRow = null!, studyCastRow = null!;
    UiListView scroller = null!;
    UiRect column = null!;
    Template<UiRect> columnTemplate = null!;

    public OpenSelectionListButton SelectionButtonFor(string settingKey) => SelectionButtons.First(b => b.SettingKey == settingKey);

    protected override void init()
    {
        AddBackdrop(ShellLooks.Paper);
        Contents = AddChild(new UiRect("Contents"));
        Contents.StretchToParent();
        addScroller();
        addRows();
        addBanner();
        layOutRows();
        AddHeader("SETTINGS");
        Contents.SetActive(false);
        StudyCastSyncButton.UpdateCurrentSyncStatusText();
    }

    void addScroller()
    {
        scroller = Contents.AddChild(new UiListView("SettingScroller") { Padding = new ListPadding(0, 0, 12, 24) });
        // Each column of rows keeps the portrait layout's width, centred; a wide window takes two.
        scroller.AnchorMin = new Vector2(0.5f, 0);
        scroller.AnchorMax = new Vector2(0.5f, 1);
        column = scroller.Content.AddChild(new UiRect("SettingColumn"));
        columnTemplate = new Template<UiRect>(() => column);
        scroller.DataSource = new OneColumn(this);
    }

    void addRows()
    {
        foreach (var key in SettingSections.LeadingChoices) addChoiceRow(key);
        PlayerNameInputField = addRow("PLAYER_NAME", new PlayerNameInputField(SettingPanelLooks.ControlSize, key => NoticeDialog.Create("NameNotice" + key, key)));
        SoundButton = addRow("SOUND", SoundButton.Create(SettingPanelLooks.ControlSize));
        foreach (var key in SettingSections.SoundChoices) addChoiceRow(key);
        foreach (var key in SettingSections.WritingChoices) addChoiceRow(key);
        foreach (var key in SettingSections.ReminderChoices) addChoiceRow(key);
        ReminderSettingButton = addRow("REMINDER_TIME", PushButton.Create(new ReminderSettingButton(), "", SettingPanelLooks.ValueFace, SettingPanelLooks.ControlSize, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        ReminderSettingButton.ReminderSettingDialog = Manager.FindDialog<ReminderSettingDialog>();
        foreach (var key in SettingSections.ScreenChoices) addChoiceRow(key);
        LinkAccountButton = addRow("ACCOUNT", PushButton.Create(new LinkAccountButton(), "", SettingPanelLooks.ValueFace, SettingPanelLooks.ControlSize, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        accountRow = rows[^1];
        StudyCastSyncButton = addRow("STUDYCAST", PushButton.Create(new StudyCastSyncButton(), "NOT_SYNCED", SettingPanelLooks.ValueFace, SettingPanelLooks.ControlSize, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        studyCastRow = rows[^1];
        ParentsButton = addRow("PARENTS", PushButton.Create("ParentsButton", "PARENTS_OPEN", SettingPanelLooks.LinkFace, SettingPanelLooks.ControlSize, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        ParentsButton.OnClickedHandler = () => Manager.Get<IParentArea>().OpenBehindGate();
        OpenClearConfirmDialogButton = addRow("", PushButton.Create(new OpenClearConfirmDialogButton(), "CLEAR_RECORDS", SettingPanelLooks.DangerFace, SettingPanelLooks.ControlSize, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        addWebPageRows();
    }

    void addWebPageRows()
    {
        var pages = ResourceLoader.Default.LoadJson<WebPageTable>(WebPageTable.RESOURCE, options: Json.TextsNeverNull) ?? new WebPageTable();
        foreach (var (name, key, url) in new[]
                 {
                     ("AskQuestionButton", "ASK_QUESTION", pages.SupportPage),
                     ("TermsOfServiceButton", "TERMS_OF_SERVICE", pages.TermsOfServicePage),
                     ("PrivacyPolicyButton", "PRIVACY_POLICY", pages.PrivacyPolicyPage),
                     ("RateThisAppButton", "RATE_THIS_APP", pages.StorePage),
                 })
        {
            if (string.IsNullOrEmpty(url)) continue;
            addRow("", PushButton.Create(new WebPageButton(name, url), key, SettingPanelLooks.LinkFace, SettingPanelLooks.ControlSize, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        }
    }

    void addChoiceRow(string settingKey)
    {
        var button = addRow(settingKey, new OpenSelectionListButton(settingKey, SettingPanelLooks.ControlSize, () => Manager.AddDialog(new SelectionList("SelectionList" + settingKey))));
        SelectionButtons.Add(button);
    }

    /// <summary>A row: the title on the left (none: the control sits in the middle) and the control on the right.</summary>
    T addRow<T>(string titleKey, T control) where T : UiRect
    {
        var row = column.AddChild(new UiRect("Row" + (titleKey.Length > 0 ? titleKey : control.Name)) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(-2 * SettingPanelLooks.RowSideMargin, SettingPanelLooks.RowHeight) });
        row.AddChild(new UiPanel("RowBand") { Color = SettingPanelLooks.RowBand, CornerRadius = 24 });
        if (titleKey.Length > 0)
        {
            var titleArea = row.AddChild(new UiRect("TitleArea") { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f), SizeDelta = new Vector2(SettingPanelLooks.TitleWidth, 0), AnchoredPosition = new Vector2(20, 0) });
            var title = titleArea.AddChild(new UiLabel("Title") { FontSize = SettingPanelLooks.TitleFontSize, Color = ShellLooks.Ink, Bold = true, HorizontalAlign = HorizontalAlign.Left, WrapWidth = SettingPanelLooks.TitleWidth });
            title.AddChild(TextTranslator.For(title, titleKey));
        }
        row.AddChild(control);
        control.SizeDelta = SettingPanelLooks.ControlSize;
        if (titleKey.Length > 0)
        {
            control.AnchorMin = control.AnchorMax = new Vector2(1, 0.5f);
            control.Pivot = new Vector2(1, 0.5f);
            control.AnchoredPosition = new Vector2(-14, 0);
        }
        rows.Add(row);
        return control;
    }

    /// <summary>
    /// Lays the shown rows from the top, every other line on a band, and sizes the column to them:
    /// one row a line, or on a wide window two side by side (read left to right, as Tab walks them),
    /// so that most settings show without scrolling.
    /// </summary>
    void layOutRows()
    {
        laidOutColumns = ShellLooks.IsWide(this) ? 2 : 1;
        // The rows reach down to the version bar, which a wide window keeps thin.
        BannerPlate.SetCompact(laidOutColumns == 2);
        var bottom = BannerPlate.RaisedHeightShare * Manager.GetCanvasScalerScreenHeight();
        scroller.SizeDelta = new Vector2(SettingPanelLooks.ColumnWidth * laidOutColumns, -bottom - HeaderHeight);
        scroller.AnchoredPosition = new Vector2(0, (bottom - HeaderHeight) / 2);
        var shown = rows.Where(r => r.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var (line, place) = (i / laidOutColumns, i % laidOutColumns);
            var row = shown[i];
            row.AnchorMin = new Vector2((float)place / laidOutColumns, 1);
            row.AnchorMax = new Vector2((float)(place + 1) / laidOutColumns, 1);
            row.AnchoredPosition = new Vector2(0, -line * SettingPanelLooks.RowHeight);
            row.FindChild("RowBand")!.SetActive(line % 2 == 0);
        }
        columnHeight = (shown.Count + laidOutColumns - 1) / laidOutColumns * SettingPanelLooks.RowHeight;
    }

    int laidOutColumns;

    float columnHeight;

    void addBanner()
    {
        BannerPlate = AddChild(new BannerLayoutController());
        var versionArea = BannerPlate.AddChild(new UiRect("VersionArea"));
        versionArea.StretchToParent(0, 0, 0, 0);
        var caption = versionArea.AddChild(new UiRect("VersionCaption") { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0.5f, 1), SizeDelta = new Vector2(-12, 0), AnchoredPosition = new Vector2(-6, 0) });
        var label = caption.AddChild(new UiLabel("VersionTitle") { FontSize = SettingPanelLooks.VersionFontSize, Color = ShellLooks.SoftInk, HorizontalAlign = HorizontalAlign.Right });
        label.AddChild(TextTranslator.For(label, "VERSION"));
        VersionNo = versionArea.AddChild(new VersionNo { AnchorMin = new Vector2(0.5f, 0), AnchorMax = Vector2.One, SizeDelta = new Vector2(-24, 0), AnchoredPosition = new Vector2(12, 0) });
    }

    UiRect? lastFocused;
    int framesToWatchFocus;

    /// <summary>The keyboard focus (a button or the name field) may move to a row scrolled out of view: bring that row in.</summary>
    protected override void OnUpdate()
    {
        if ((ShellLooks.IsWide(this) ? 2 : 1) != laidOutColumns)
        {
            layOutRows();
            scroller.ReloadData();
        }
        // Tab moves the focus in this frame or, by update order, in the next one.
        if (Scene is { } scene && scene.Keyboard.WasPressed(Key.Tab)) framesToWatchFocus = 2;
        if (framesToWatchFocus == 0) return;
        framesToWatchFocus--;
        var focused = column.Descendants().OfType<UiRect>().FirstOrDefault(r => r is PushButton { HasKeyboardFocus: true } or UiTextField { IsFocused: true });
        if (focused == lastFocused) return;
        lastFocused = focused;
        if (focused != null) scrollIntoView(focused);
    }

    void scrollIntoView(UiRect control)
    {
        if (rows.FirstOrDefault(control.IsDescendantOf) is not { } row) return;
        var top = scroller.Padding.Top - row.AnchoredPosition.Y;
        var bottom = top + SettingPanelLooks.RowHeight;
        if (top < scroller.ScrollPosition) scroller.ScrollTo(top, Ease.OutQuad, 0.15f);
        else if (bottom > scroller.ScrollPosition + scroller.ViewportSize) scroller.ScrollTo(bottom - scroller.ViewportSize, Ease.OutQuad, 0.15f);
    }

    protected override void onPanelShowing()
    {
        Contents.SetActive(true);
        var cloud = IsCloudBackendConfigured();
        accountRow.SetActive(cloud);
        studyCastRow.SetActive(cloud && IsStudyCastConfigured());
        layOutRows();
        scroller.ReloadData();
        MenuStringManager.Instance.UpdateCurrentSettingStrings();
        StudyCastSyncButton.UpdateCurrentSyncStatusText();
        base.onPanelShowing();
    }

    protected override void onPanelShown()
    {
        base.onPanelShown();
        BannerPlate.RaiseAndOpaque();
    }

    protected override void onPanelHidden()
    {
        base.onPanelHidden();
        BannerPlate.LowerAndTransparent();
        Contents.SetActive(false);
    }

    /// <summary>The whole column is one cell, so every row stays in the scene while the list scrolls it.</summary>
    sealed class OneColumn(SettingPanel panel) : IListViewDataSource
    {
        public int GetNumberOfCells(UiListView list) => 1;
        public float GetCellViewSize(UiListView list, int dataIndex) => panel.columnHeight;
        public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex) => list.GetCellView(panel.columnTemplate);
    }
}

/// <summary>The panel manager's way to this panel, for the screens that lead to it.</summary>
public static class SettingPanelAccess
{
    extension(PanelManager manager)
    {
        public SettingPanel SettingPanel => manager.Get<SettingPanel>();
    }
}
