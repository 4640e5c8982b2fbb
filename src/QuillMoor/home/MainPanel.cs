using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Collection;
using QuillMoor.Courses;
using QuillMoor.Looks;
using QuillMoor.Play;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Settings;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Home;

/// <summary>
/// The home screen: the six grade buttons, the player's name and star total, today's letters
/// against the daily goal with the run of days, and the buttons to
/// the settings, the pens and the card collection. When the game starts it counts the start,
/// dates the play, runs the first-start setup or else the daily bonus.
/// </summary>
public sealed class MainPanel : Panel, ISettingElement
{
    static readonly Vector2 gradeButtonSize = new(300, 168);

    readonly IClock clock;
    PlayDateTracker tracker = null!;
    UiLabel playerName = null!;

    public bool IsStartupFinished;
    public readonly List<GradeSelectButton> GradeButtons = new();
    public PushButton SettingsButton { get; private set; } = null!;
    /// <summary>Opens the pen shop (wired by whoever builds it).</summary>
    public PushButton PenShopButton { get; private set; } = null!;
    public PushButton CollectionButton { get; private set; } = null!;
    public TotalStarDisplay StarDisplay { get; private set; } = null!;
    public DailyGoalBadge GoalBadge { get; private set; } = null!;

    public MainPanel(IClock clock) : base(PanelManager.MAIN_PANEL_NAME) => this.clock = clock;

    static SettingManager settings => SettingManager.Instance;

    protected override void init()
    {
        tracker = new PlayDateTracker(settings, clock);
        AddChild(MainPanelLooks.Backdrop());
        addTopBar();
        addTitle();
        addGradeButtons();
        layOutGradeButtons();
        addBottomButtons();
        DailyBonusDialog = Manager.AddDialog(new DailyBonusDialog());
        ReminderSettingDialog = Manager.AddDialog(new ReminderSettingDialog());
        TextbookOrderDialog = Manager.AddDialog(new TextbookOrderDialog());
        MenuStringManager.Instance.RegisterToSettingElementList(this);
    }

    void addTopBar()
    {
        var nameTag = AddChild(new UiRect("PlayerNameTag") { SizeDelta = new Vector2(330, 84), AnchoredPosition = new Vector2(-175, 570) });
        nameTag.AddChild(new UiPanel("NamePill") { Color = ShellLooks.Card, CornerRadius = 42, OutlineColor = ShellLooks.CardEdge, OutlineWidth = 4 });
        var nameArea = nameTag.AddChild(new UiRect("NameArea"));
        nameArea.StretchToParent(24, 0, 24, 0);
        playerName = nameArea.AddChild(new UiLabel("PlayerName") { FontSize = 40, Color = ShellLooks.Ink, Bold = true });
        StarDisplay = AddChild(new TotalStarDisplay(new Vector2(250, 84)) { AnchoredPosition = new Vector2(215, 570) });
    }

    void addTitle()
    {
        var top = AddChild(new UiRect("TitleTop") { SizeDelta = new Vector2(680, 70), AnchoredPosition = new Vector2(0, 455) });
        var topLabel = top.AddChild(new UiLabel("TitleTopText") { FontSize = 52, Color = ShellLooks.Accent, Bold = true });
        topLabel.AddChild(TextTranslator.For(topLabel, "HOME_TITLE_TOP"));
        var main = AddChild(new UiRect("Title") { SizeDelta = new Vector2(680, 110), AnchoredPosition = new Vector2(0, 370) });
        var mainLabel = main.AddChild(new UiLabel("TitleText") { FontSize = 84, Color = ShellLooks.Ink, Bold = true });
        mainLabel.AddChild(TextTranslator.For(mainLabel, "HOME_TITLE"));
        GoalBadge = AddChild(new DailyGoalBadge { AnchoredPosition = new Vector2(0, 302) });
    }

    void addGradeButtons()
    {
        for (var n = ParamTable.GradeToInt(Grade.First); n <= ParamTable.GradeToInt(Grade.Sixth); n++)
        {
            var grade = ParamTable.IntToGrade(n);
            var index = n - 1;
            var button = AddChild(PushButton.Create(new GradeSelectButton(grade), ParamTable.GradeToKey(grade), ShellLooks.GradeFaces[index], gradeButtonSize, is3d: true, fontSize: 38));
            button.onPointerDownSound = SoundEffect.Click2;
            addBadge(button, ShellLooks.GradeBadgeLetters[index].ToString());
            button.AddProgress(ShellLooks.GradeFaces[index]);
            GradeButtons.Add(button);
        }
    }

    bool? gradeButtonsWide;

    /// <summary>
    /// Two grade buttons a line in the portrait layout; on a wide window three a line, larger, so
    /// the grades fill the room beside the column.
    /// </summary>
    void layOutGradeButtons()
    {
        var wide = ShellLooks.IsWide(this);
        if (wide == gradeButtonsWide) return;
        gradeButtonsWide = wide;
        for (var index = 0; index < GradeButtons.Count; index++)
        {
            var button = GradeButtons[index];
            if (wide)
            {
                button.AnchoredPosition = new Vector2((index % 3 - 1) * 430, 85 - index / 3 * 260);
                button.SetUniformScale(1.3f);
            }
            else
            {
                button.AnchoredPosition = new Vector2(index % 2 == 0 ? -165 : 165, 175 - index / 2 * 196);
                button.SetUniformScale(1);
            }
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        layOutGradeButtons();
    }

    /// <summary>A white disc with one of the grade's kanji, left of the caption.</summary>
    static void addBadge(PushButton button, string kanji)
    {
        var badge = button.Contents!.AddChild(new UiRect("Badge") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), SizeDelta = new Vector2(84, 84), AnchoredPosition = new Vector2(54, 0) });
        badge.AddChild(new UiPanel("BadgeDisc") { Color = ShellLooks.Card, CornerRadius = 42 });
        badge.AddChild(new UiLabel("BadgeKanji") { Text = kanji, FontSize = 56, Color = ShellLooks.Ink, Bold = true });
    }

    void addBottomButtons()
    {
        SettingsButton = addBottomButton("SettingsButton", "SETTINGS", ShellIcon.Kind.Gear, new SKColor(0xC8, 0xE4, 0xF8), -235, 190);
        SettingsButton.OnClickedHandler = () => Manager.SettingPanel.Show();
        CollectionButton = addBottomButton("CollectionButton", "COLLECTION", ShellIcon.Kind.Cards, new SKColor(0xFF, 0xD6, 0xE2), 0, 262);
        CollectionButton.OnClickedHandler = () => Manager.CardViewerPanel.Show();
        PenShopButton = addBottomButton("PenShopButton", "PEN", ShellIcon.Kind.Brush, new SKColor(0xE2, 0xD4, 0xF8), 235, 190);
    }

    /// <summary>A button with its picture above a one-line caption.</summary>
    PushButton addBottomButton(string name, string key, ShellIcon.Kind icon, SKColor face, float x, float width)
    {
        var button = AddChild(PushButton.Create(name, key, face, new Vector2(width, 136), is3d: true, fontSize: 32));
        button.AnchoredPosition = new Vector2(x, -480);
        var picture = button.Contents!.AddChild(new UiRect("Picture") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(60, 60), AnchoredPosition = new Vector2(0, -12) });
        picture.AddChild(new ShellIcon(icon) { Color = ShellLooks.SideOf(face) });
        button.Caption!.Rect!.StretchToParent(6, 8, 6, 76);
        return button;
    }

    // Start-up.

    protected override void OnStart() => startUp();

    void startUp()
    {
        var scene = Scene!;
        scene.WindowTitle = GameInfo.TitleIn(MenuStringManager.Instance.currentLanguage);
        ShowImmediately();
        ParamTable.Instance.Start(scene.Camera.PixelWidth, scene.Camera.PixelHeight, scene.Camera.DotsPerInch);
        tracker.RecordStart();
        settings.OnSceneStarted();
        if (!settings.GetIsSetUpFlag() || ParamTable.Instance.IsForceInitialSetupMode) openSetupDialogs();
        else
        {
            runDailyCheck();
            // One question at a time: not over the daily bonus.
            if (!DailyBonusDialog.ActiveSelf) ReviewRequestManager.Instance?.CheckAndOpenAskSatisfactionLevelOnBoot();
        }
        if (NotificationManager.HasInstance) NotificationManager.Instance.Initialize();
        if (settings.StoreProblem != null) tellProgressNotSaved();
        if (settings.DamagedSaveKeptAt is { } keptAt) tellSaveDamaged(keptAt);
        IsStartupFinished = true;
    }

    /// <summary>The notices about the save itself: they stay up whatever screen the start goes on to.</summary>
    public bool IsSaveNotice(Dialog dialog) => dialog == ProgressNotSavedNotice || dialog == SaveDamagedNotice;

    public const string SAVE_DAMAGED_KEY = "SAVE_DAMAGED";
    public const string PATH_MARKER = "<PATH>";

    /// <summary>Shown at the start when the save could not be read and a fresh one was begun: the old file is kept, and where.</summary>
    public YesNoDialog? SaveDamagedNotice { get; private set; }

    void tellSaveDamaged(string keptAt)
    {
        if (SaveDamagedNotice == null)
        {
            SaveDamagedNotice = NoticeDialog.Create("SaveDamagedNotice", SAVE_DAMAGED_KEY);
            SaveDamagedNotice.Translator.Fill = text => text.Replace(PATH_MARKER, keptAt, StringComparison.Ordinal);
            SaveDamagedNotice.Translator.SetTextString(MenuStringManager.Instance.GetString(SAVE_DAMAGED_KEY));
        }
        SaveDamagedNotice.Open();
    }

    public const string PROGRESS_NOT_SAVED_KEY = "PROGRESS_NOT_SAVED";

    /// <summary>Shown at the start while the save cannot be written: the game plays on and keeps what is earned until it can.</summary>
    public YesNoDialog? ProgressNotSavedNotice { get; private set; }

    void tellProgressNotSaved()
    {
        ProgressNotSavedNotice ??= NoticeDialog.Create("ProgressNotSavedNotice", PROGRESS_NOT_SAVED_KEY);
        ProgressNotSavedNotice.Open();
    }

    public ReminderSettingDialog ReminderSettingDialog { get; private set; } = null!;
    public TextbookOrderDialog TextbookOrderDialog { get; private set; } = null!;

    /// <summary>The first-start questions: the reminder time, then for Japanese the textbook where there is a choice. No daily bonus on this start.</summary>
    void openSetupDialogs()
    {
        ReminderSettingDialog.NextDialog = settings.GetLanguage() == "JAPANESE" && TextbookOrderDialog.HasAChoice ? TextbookOrderDialog : null;
        ReminderSettingDialog.Open();
    }

    /// <summary>The game came back to the foreground: the play date moves on.</summary>
    public void OnResumed() => tracker.RecordLastPlayed();

    void runDailyCheck()
    {
        if (tracker.RunDailyCheck() is not { } bonus) return;
        DailyBonusDialog.Show(bonus);
    }

    /// <summary>The message that hands out the daily bonus.</summary>
    public DailyBonusDialog DailyBonusDialog { get; private set; } = null!;

    protected override void onPanelShowing()
    {
        if (IsStartupFinished) runDailyCheck();
        GoalBadge.Refresh(settings);
        showGradeProgress();
        base.onPanelShowing();
    }

    protected override void onUncovered()
    {
        GoalBadge.Refresh(settings);
        showGradeProgress();
    }

    // Navigation.

    public void OpenGrade(Grade grade)
    {
        var courses = Manager.CourseSelectPanel;
        courses.Title = MenuStringManager.Instance.GetString(ParamTable.GradeToKey(grade));
        courses.Load(grade);
        courses.Show();
    }

    /// <summary>Opens a grade focused on one of its courses (a reminder's suggestion).</summary>
    public void OpenCourse(Grade grade, int course_index)
    {
        settings.SaveLastPlayedCourseAndGrade(SchoolCategory.Elementary, grade, course_index);
        OpenGrade(grade);
    }

    /// <summary>Back closes the top dialog, or else asks whether to leave the game.</summary>
    public override void GoBack(bool is_forced)
    {
        if (IsAnyDialogOpened())
        {
            activeDialogs[^1].Close();
            return;
        }
        var confirm = ConfirmDialogManager.Instance;
        confirm.Dialog.ClearHandlers();
        confirm.Dialog.OnYesSelectedHandler = () => Scene?.RequestQuit();
        confirm.Dialog.SetDialogType(ConfirmDialog.Type.Yes_No);
        confirm.Dialog.SetMessageKey("LEAVE_APP_CONFIRMATION");
        confirm.OpenConfirmDialog();
    }

    /// <summary>A setting changed (the player, a name, the language): the name tag and the stars follow.</summary>
    public void SyncToSettings()
    {
        playerName.Text = settings.GetActivePlayerShownName();
        if (Scene is { } scene) scene.WindowTitle = GameInfo.TitleIn(MenuStringManager.Instance.currentLanguage);
        StarDisplay.UpdateDisplay();
        GoalBadge.Refresh(settings);
        showGradeProgress();
    }

    void showGradeProgress()
    {
        foreach (var button in GradeButtons) button.ShowProgress(settings.GetCurrentPlayersGradeMastery(button.SelectedGrade));
    }
}

/// <summary>The panel manager's way to this panel, for the screens that lead to it.</summary>
public static class MainPanelAccess
{
    extension(PanelManager manager)
    {
        public MainPanel MainPanel => manager.Get<MainPanel>();
    }
}
