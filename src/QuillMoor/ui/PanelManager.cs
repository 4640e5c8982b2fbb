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
    // Panels not shown at first are built after the first frame (or when first asked for), so the start draws sooner.
    readonly Queue<Panel> unbuilt = new();
    // Dialogs added by the scene after the panels: they stay above the dialogs a panel built late adds.
    readonly List<Dialog> laterDialogs = new();
    bool panelsAdded;
    int updates;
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

    /// <summary>
    /// The five panels, the first one shown; each screen's folder names its own panel on the manager.
    /// The first is built at once, the others one a frame after the first frame, or at once when asked for.
    /// </summary>
    public void AddPanels(params Panel[] panels)
    {
        this.panels = panels;
        for (var i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == 0);
            if (i == 0) PanelLayer.AddChild(panels[i]);
            else unbuilt.Enqueue(panels[i]);
        }
        panelsAdded = true;
    }

    /// <summary>The panel of that kind, or the one that plays that part, built first if it was not yet.</summary>
    public T Get<T>() where T : class
    {
        var panel = panels.FirstOrDefault(p => p is T) ?? throw new InvalidOperationException($"No panel is a {typeof(T).Name}");
        build(panel);
        return (panel as T)!;
    }

    /// <summary>The open-able dialog of that kind, made by whichever panel owns it (built for it if need be).</summary>
    public T? FindDialog<T>() where T : Dialog
    {
        var found = DialogLayer.Children.OfType<T>().FirstOrDefault();
        while (found == null && unbuilt.TryDequeue(out var panel))
        {
            build(panel);
            found = DialogLayer.Children.OfType<T>().FirstOrDefault();
        }
        return found;
    }

    /// <summary>Wires a panel to what the scene made around it: now if it is built, else as soon as it is.</summary>
    public void WhenBuilt<T>(Action<T> wire) where T : Panel
    {
        var panel = panels.OfType<T>().FirstOrDefault() ?? throw new InvalidOperationException($"No panel is a {typeof(T).Name}");
        if (panel.Parent != null) wire(panel);
        else wiring.Add((panel, () => wire(panel)));
    }

    /// <summary>Whether the panel of that kind is built yet; one that is not needs nothing updated.</summary>
    public bool IsBuilt<T>() where T : Panel => panels.OfType<T>().FirstOrDefault()?.Parent != null;

    public T AddDialog<T>(T dialog) where T : Dialog
    {
        if (panelsAdded && buildDepth == 0) laterDialogs.Add(dialog);
        return DialogLayer.AddChild(dialog);
    }

    public IEnumerable<Panel> Panels
    {
        get
        {
            buildAll();
            return panels;
        }
    }

    /// <summary>Whether every panel has been built (the start builds the hidden ones after its first frame).</summary>
    public bool AreAllPanelsBuilt => unbuilt.Count == 0;

    // A panel may ask for another while it is being built.
    int buildDepth;

    readonly List<(Panel Panel, Action Wire)> wiring = new();

    void build(Panel panel)
    {
        if (panel.Parent != null) return;
        buildDepth++;
        PanelLayer.AddChild(panel);
        foreach (var (_, wire) in wiring.Where(w => w.Panel == panel).ToList()) wire();
        wiring.RemoveAll(w => w.Panel == panel);
        buildDepth--;
        foreach (var dialog in laterDialogs) dialog.SetAsLastSibling();
    }

    void buildAll()
    {
        while (unbuilt.TryDequeue(out var panel)) build(panel);
    }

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
        // The first update comes before the first frame is drawn; the hidden panels follow it, one a frame.
        if (++updates > 1 && unbuilt.TryDequeue(out var next)) build(next);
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
