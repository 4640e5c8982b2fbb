using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor.Ui;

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

    public bool IsGogingBackToMainPanel;
    public Action? OnWentBackToMainPanelHandler;
    public Vector3 panelScale;

    readonly UiCanvas canvas;
    Panel[] panels = [];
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
    /// <summary>The five panels, the first one shown; each screen's folder names its own panel on the manager.</summary>
    public void AddPanels(params Panel[] panels)
    {
        this.panels = panels;
        foreach (var panel in panels)
        {
            PanelLayer.AddChild(panel);
            panel.SetActive(panel == panels[0]);
        }
    }

    /// <summary>The panel of that kind, or the one that plays that part.</summary>
    public T Get<T>() where T : class => panels.OfType<T>().FirstOrDefault()
        ?? throw new InvalidOperationException($"No panel is a {typeof(T).Name}");

    /// <summary>The open-able dialog of that kind, made by whichever panel owns it.</summary>
    public T? FindDialog<T>() where T : Dialog => DialogLayer.Children.OfType<T>().FirstOrDefault();

    public T AddDialog<T>(T dialog) where T : Dialog => DialogLayer.AddChild(dialog);

    public IEnumerable<Panel> Panels => panels;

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
