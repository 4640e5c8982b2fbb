using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Ui;

/// <summary>
/// A full-screen panel. It slides in from the right over the panel in front and slides back out
/// when it goes back; the dialogs opened on it stack in <see cref="activeDialogs"/> (last = top).
/// While it shows it is the manager's active panel, and when it hides it gives the front back to
/// the panel it covered.
/// </summary>
public class Panel : UiRect
{
    public readonly List<Dialog> activeDialogs = new();
    /// <summary>The panel that was in front when this one began to show.</summary>
    public Panel? prevPanel;
    /// <summary>Fully shown: back may hide it.</summary>
    public bool IsReadyToGoBack;
    /// <summary>The hide transition is running.</summary>
    public bool IsGoingBack;

    Transition? slide;

    public Panel(string name) : base(name)
    {
        StretchToParent();
        // A panel in front takes every press, so the panels it covers cannot be reached.
        BlocksPointer = true;
    }

    protected static PanelManager Manager => PanelManager.Instance;

    protected override void OnCreate() => init();

    /// <summary>Builds the panel's contents; runs once when the panel joins the scene.</summary>
    protected virtual void init() { }

    /// <summary>Slides the panel in over the one in front.</summary>
    public void Show()
    {
        if (ActiveSelf && (IsReadyToGoBack || slide is { IsFinished: false })) return;
        SetActive(true);
        SetAsLastSibling();
        onPanelShowing();
        var width = Size.X;
        AnchoredPosition = new Vector2(width, 0);
        slide?.Cancel();
        slide = StartTransition(ShellLooks.PanelSlideSeconds, true, f => AnchoredPosition = new Vector2(width * (1 - f), 0), onPanelShown);
    }

    /// <summary>Shows the panel in front at once, without its transition (the first panel at start).</summary>
    public void ShowImmediately()
    {
        SetActive(true);
        SetAsLastSibling();
        onPanelShowing();
        AnchoredPosition = Vector2.Zero;
        onPanelShown();
    }

    /// <summary>Slides the panel out, once it is fully shown and not already going.</summary>
    public void Hide()
    {
        if (!IsReadyToGoBack || IsGoingBack) return;
        IsGoingBack = true;
        Log.Info("Closing panel:" + Name);
        uncover();
        var width = Size.X;
        slide?.Cancel();
        slide = StartTransition(ShellLooks.PanelSlideSeconds, true, f => AnchoredPosition = new Vector2(width * f, 0), () =>
        {
            SetActive(false);
            AnchoredPosition = Vector2.Zero;
            onPanelHidden();
        });
        onPanelHiding();
    }

    /// <summary>Back: closes the top dialog (unless it is already closing), or hides the panel when none is open.</summary>
    public virtual void GoBack(bool is_forced)
    {
        if (!IsAnyDialogOpened())
        {
            Hide();
            return;
        }
        var top = activeDialogs[^1];
        if (!top.IsClosing) top.Close();
    }

    protected virtual void onPanelShowing()
    {
        prevPanel = Manager.GetActivePanel();
        Manager.SetActivePanel(this);
    }

    protected virtual void onPanelShown()
    {
        reportPanelVisit();
        IsReadyToGoBack = true;
        // Fully in front, this panel's paper hides the one it covers: that one is not drawn until it shows again.
        if (prevPanel != null && prevPanel != this) prevPanel.Opacity = 0;
    }

    void uncover()
    {
        if (prevPanel == null || prevPanel == this) return;
        prevPanel.Opacity = 1;
        prevPanel.onUncovered();
    }

    /// <summary>The panel in front of this one began to leave: what it changed can be shown here before this one is seen.</summary>
    protected virtual void onUncovered() { }

    protected virtual void onPanelHiding() { }

    protected virtual void onPanelHidden()
    {
        Manager.SetActivePanel(prevPanel);
        IsGoingBack = false;
        Log.Info("Closed panel:" + Name);
        IsReadyToGoBack = false;
    }

    void reportPanelVisit() => Analytics.ReportPanelVisit(Name);

    public void PushActiveDialog(Dialog dialog) => activeDialogs.Add(dialog);

    public void PopActiveDialog()
    {
        if (activeDialogs.Count > 0) activeDialogs.RemoveAt(activeDialogs.Count - 1);
    }

    /// <summary>Takes a closed dialog off the stack wherever it sits (a dialog under the top may close first).</summary>
    internal void RemoveActiveDialog(Dialog dialog)
    {
        var i = activeDialogs.LastIndexOf(dialog);
        if (i >= 0) activeDialogs.RemoveAt(i);
    }

    public bool IsAnyDialogOpened() => activeDialogs.Count > 0;

    // Parts most panels share.

    /// <summary>The panel's paper; add it first, so that everything else draws over it.</summary>
    protected UiPanel AddBackdrop(SKColor colour)
    {
        var backdrop = AddChild(new UiPanel("Backdrop") { Color = colour });
        return backdrop;
    }

    /// <summary>
    /// A header along the top: a back button on the left and the title (the menu string of the key,
    /// or set later through the returned label).
    /// </summary>
    protected UiLabel AddHeader(string titleKey)
    {
        var header = AddChild(new UiRect("Header") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, HeaderHeight) });
        header.AddChild(new UiPanel("HeaderBand") { Color = ShellLooks.PaperDeep });
        var back = header.AddChild(PushButton.Create("BackButton", "BACK", ShellLooks.NoFace, new Vector2(150, 84), is3d: true, fontSize: 32));
        back.AnchorMin = back.AnchorMax = new Vector2(0, 0.5f);
        back.Pivot = new Vector2(0, 0.5f);
        back.AnchoredPosition = new Vector2(24, 0);
        back.OnClickedHandler = () => Manager.GoBack(false);
        var titleArea = header.AddChild(new FittingTextArea("TitleArea"));
        titleArea.StretchToParent(190, 0, 190, 0);
        var title = titleArea.AddChild(new UiLabel("Title") { FontSize = ShellLooks.TitleFontSize, Color = ShellLooks.Ink, Bold = true });
        if (titleKey.Length > 0) title.AddChild(TextTranslator.For(title, titleKey));
        return title;
    }

    public const float HeaderHeight = 130;
}
