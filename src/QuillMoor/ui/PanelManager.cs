using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// Knows the five panels and the one in front, and goes back: Escape and the back buttons ask
/// the front panel to close its top dialog or to hide. <see cref="GoToMainPanel"/> unwinds one
/// dialog or panel per frame until the main panel is in front with nothing open.
/// </summary>
public sealed class PanelManager : SceneObject
{
    public const string MAIN_PANEL_NAME = "MainPanel";

    static PanelManager? instance;

    /// <summary>The scene's manager; the game scene makes it.</summary>
    public static PanelManager Instance
    {
        get => instance ?? throw new InvalidOperationException("The panel manager is made with the game scene");
        set => instance = value;
    }

    public MainPanel MainPanel { get; private set; } = null!;
    public SettingPanel SettingPanel { get; private set; } = null!;
    public CourseSelectPanel CourseSelectPanel { get; private set; } = null!;
    public CardViewerPanel CardViewerPanel { get; private set; } = null!;
    public QuestionPanel QuestionPanel { get; private set; } = null!;
    public bool IsGogingBackToMainPanel;
    public Action? OnWentBackToMainPanelHandler;
    public Vector3 panelScale;

    readonly UiCanvas canvas;
    Panel? activePanel;
    IDisposable? backControl;

    /// <summary>Makes the panel and dialog layers on the canvas; the panels come with <see cref="AddPanels"/>.</summary>
    public PanelManager(UiCanvas canvas) : base("PanelManager")
    {
        this.canvas = canvas;
        instance = this;
        PanelLayer = canvas.AddChild(new UiRect("Panels"));
        PanelLayer.StretchToParent();
        DialogLayer = canvas.AddChild(new UiRect("Dialogs"));
        DialogLayer.StretchToParent();
    }

    /// <summary>Where the panels sit; the one shown last is in front.</summary>
    public UiRect PanelLayer { get; }
    /// <summary>Above every panel: where every dialog sits; the one opened last is on top.</summary>
    public UiRect DialogLayer { get; }

    /// <summary>The five panels; all but the main panel are hidden until shown.</summary>
    public void AddPanels(MainPanel main, SettingPanel settings, CourseSelectPanel courses, CardViewerPanel cards, QuestionPanel questions)
    {
        MainPanel = main;
        SettingPanel = settings;
        CourseSelectPanel = courses;
        CardViewerPanel = cards;
        QuestionPanel = questions;
        foreach (var panel in Panels)
        {
            PanelLayer.AddChild(panel);
            panel.SetActive(panel == main);
        }
    }

    /// <summary>Puts a dialog on the dialog layer (hidden until it opens).</summary>
    public T AddDialog<T>(T dialog) where T : Dialog => DialogLayer.AddChild(dialog);

    public IEnumerable<Panel> Panels => [MainPanel, SettingPanel, CourseSelectPanel, CardViewerPanel, QuestionPanel];

    protected override void OnStart()
    {
        panelScale = GetPanelScale();
        backControl = Scene!.Ui.BackControls.Push(() => GoBack(false));
    }

    protected override void OnDestroyed()
    {
        backControl?.Dispose();
        if (instance == this) instance = null;
    }

    public Vector3 GetPanelScale() => LocalScale;

    /// <summary>The canvas height the panels are laid out for.</summary>
    public float GetCanvasScalerScreenHeight() => canvas.ReferenceResolution.Y;

    public void GoBack(bool is_forced) => activePanel?.GoBack(is_forced);

    public void GoToMainPanel() => IsGogingBackToMainPanel = true;

    protected override void OnUpdate()
    {
        if (!IsGogingBackToMainPanel) return;
        if (activePanel == null || activePanel.Name != MAIN_PANEL_NAME || activePanel.IsAnyDialogOpened())
        {
            GoBack(true);
            return;
        }
        IsGogingBackToMainPanel = false;
        OnWentBackToMainPanelHandler?.Invoke();
    }

    public void SetActivePanel(Panel? panel) => activePanel = panel;
    public Panel? GetActivePanel() => activePanel;
}
