using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Ui;

/// <summary>
/// A dialog over the panels: a shade that takes every press and a card in the middle. It belongs
/// to the panel that was in front when it opened and sits on that panel's dialog stack until its
/// disappear transition ends. Subclasses fill <see cref="Card"/>.
/// </summary>
public class Dialog : UiRect
{
    public Action? OnDialogOpenedHandler;
    public Action? OnDialogClosedHandler;
    /// <summary>The message text, for dialogs that show one.</summary>
    public UiLabel? DialogMessage;
    public bool IsOpened;
    public bool IsClosing;

    /// <summary>The card the dialog's contents sit on, centred.</summary>
    protected readonly UiRect Card;
    readonly UiRect inputShield;
    Panel? ownerPanel;
    Transition? animation;

    public Dialog(string name, Vector2 cardSize) : base(name)
    {
        StretchToParent();
        BlocksPointer = true;
        AddChild(new UiPanel("Shade") { Color = ShellLooks.Shade });
        Card = AddChild(new UiRect("Card") { SizeDelta = cardSize });
        Card.AddChild(new UiPanel("CardEdge") { Color = ShellLooks.CardEdge, CornerRadius = ShellLooks.DialogCornerRadius });
        var face = Card.AddChild(new UiRect("CardFace"));
        face.StretchToParent(6, 12, 6, 6);
        face.AddChild(new UiPanel("CardFill") { Color = ShellLooks.Card, CornerRadius = ShellLooks.DialogCornerRadius - 6 });
        // Added again on top at every open: while the dialog closes it swallows presses meant for its buttons.
        inputShield = new UiRect("InputShield") { BlocksPointer = true };
        SetActive(false);
    }

    /// <summary>The panel the dialog opened on, while it is open.</summary>
    public Panel? OwnerPanel => ownerPanel;

    protected static MenuStringManager Menu => MenuStringManager.Instance;

    public virtual void Open()
    {
        if (ActiveSelf)
        {
            Log.Warning("Already open: " + Name);
            return;
        }
        SetActive(true);
        SetAsLastSibling();
        Log.Info("Open:" + Name);
        ownerPanel = PanelManager.Instance.GetActivePanel();
        ownerPanel?.PushActiveDialog(this);
        IsClosing = false;
        if (inputShield.Parent != null) inputShield.SetActive(false);
        Opacity = 0;
        animation?.Cancel();
        animation = StartTransition(ShellLooks.DialogAppearSeconds, true, f =>
        {
            Opacity = f;
            Card.SetUniformScale(0.86f + 0.14f * f);
        }, OnDialogOpened);
    }

    public virtual void OnDialogOpened()
    {
        IsOpened = true;
        OnDialogOpenedHandler?.Invoke();
    }

    public virtual void Close()
    {
        if (!ActiveSelf || IsClosing) return;
        Log.Info("Closing dialog:" + Name);
        IsOpened = false;
        IsClosing = true;
        if (inputShield.Parent == null) AddChild(inputShield);
        inputShield.StretchToParent();
        inputShield.SetActive(true);
        inputShield.SetAsLastSibling();
        animation?.Cancel();
        var from = Opacity;
        animation = StartTransition(ShellLooks.DialogDisappearSeconds, false, f =>
        {
            Opacity = from * (1 - f);
            Card.SetUniformScale(1f - 0.1f * f);
        }, OnDialogClosed);
    }

    public virtual void OnDialogClosed()
    {
        SetActive(false);
        Log.Info("Closed dialog:" + Name);
        IsClosing = false;
        ownerPanel?.RemoveActiveDialog(this);
        ownerPanel = null;
        OnDialogClosedHandler?.Invoke();
    }

    public virtual void SetMessageText(string message)
    {
        if (DialogMessage != null) DialogMessage.Text = message;
    }

    /// <summary>A message label filling the card's upper part; a message too long for it is drawn smaller.</summary>
    protected UiLabel AddMessage(float bottomInset, float fontSize = 40)
    {
        var area = Card.AddChild(new FittingTextArea("MessageArea"));
        area.StretchToParent(40, bottomInset, 40, 40);
        DialogMessage = area.AddChild(new UiLabel("Message") { FontSize = fontSize, Color = ShellLooks.Ink, Bold = true, WrapWidth = Card.SizeDelta.X - 80 });
        return DialogMessage;
    }
}
