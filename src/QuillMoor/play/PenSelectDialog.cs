using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Ink;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>
/// The pen shop: the pens in a row that scrolls sideways, the one in the middle shown large and
/// focused. A free or bought pen can be applied; a locked one is bought with stars by tapping it
/// once it is in the middle.
/// </summary>
public sealed class PenSelectDialog : Dialog, IListViewDataSource
{
    public const float PenButtonSize = 180;
    const float scrollSeconds = 0.3f;
    const float listHeight = 380;

    public readonly UiListView Scroller;
    public readonly Template<UiRect> ColumnCellViewTemplate;
    public readonly List<PenButtonColumnScrollerData> scrollerData = new();
    public List<PenTypeEntry> penTypes = new();
    public int focusedButtonIndex = -1;
    public readonly PushButton ApplyButton;
    public readonly PushButton CloseButton;
    public readonly TotalStarDisplay StarDisplay;

    const float cardWidth = 680;
    /// <summary>On a wide window the row shows about twice as many pens.</summary>
    const float wideCardWidth = 1240;

    public PenSelectDialog() : base("PenSelectDialog", new Vector2(cardWidth, 720))
    {
        var titleArea = Card.AddChild(new UiRect("TitleArea") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(-300, 90), AnchoredPosition = new Vector2(-110, -24) });
        var title = titleArea.AddChild(new UiLabel("Title") { FontSize = ShellLooks.TitleFontSize - 6, Color = ShellLooks.Ink, Bold = true });
        title.AddChild(TextTranslator.For(title, "SELECT_PEN"));
        StarDisplay = Card.AddChild(new TotalStarDisplay(new Vector2(210, 76), 40) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, AnchoredPosition = new Vector2(-30, -30) });

        Scroller = Card.AddChild(new UiListView("PenScroller") { Orientation = ListOrientation.Horizontal, DataSource = this });
        Scroller.AnchorMin = new Vector2(0, 0.5f);
        Scroller.AnchorMax = new Vector2(1, 0.5f);
        Scroller.SizeDelta = new Vector2(-24, listHeight);
        Scroller.AnchoredPosition = new Vector2(0, 10);
        ColumnCellViewTemplate = new Template<UiRect>(makeCell);

        ApplyButton = DialogButtons.Add(Card, "ApplyButton", "APPLY", ShellLooks.YesFace);
        CloseButton = DialogButtons.Add(Card, "CloseButton", "CLOSE", ShellLooks.NoFace);
        ApplyButton.SizeDelta = new Vector2(280, DialogButtons.Size.Y);
        CloseButton.AnchoredPosition = new Vector2(-160, CloseButton.AnchoredPosition.Y);
        ApplyButton.AnchoredPosition = new Vector2(120, ApplyButton.AnchoredPosition.Y);
        ApplyButton.OnClickedHandler = ApplySelectedPen;
        CloseButton.OnClickedHandler = Close;
    }

    public PenPurchase Purchase { get; private set; } = new(SettingManager.Instance, PenManager.Instance);

    static UiRect makeCell()
    {
        var cell = new UiRect("PenCell");
        // Raised in its cell, so that the price under the enlarged middle pen stays inside the row.
        cell.AddChild(PenButton.Create()).AnchoredPosition = new Vector2(0, 30);
        return cell;
    }

    /// <summary>The pen buttons on screen now.</summary>
    public IEnumerable<PenButton> VisiblePenButtons => Scroller.VisibleCells.Values.Select(c => c.FindChildOfType<PenButton>()!);

    public override void Open()
    {
        if (ActiveSelf) return;
        Purchase = new PenPurchase(SettingManager.Instance, PenManager.Instance);
        StarDisplay.UpdateDisplay();
        base.Open();
        fitToWindow();
        loadPens();
        moveButtonToCenter(getPenTypeIndex(), 0);
        SettingManager.Instance.SetPenDialogEverUsed();
    }

    /// <summary>
    /// The card as wide as the window's layout asks, and the row's margins that let the first and
    /// last pens reach the middle; again when the window turns wide or narrow while it is open.
    /// </summary>
    bool fitToWindow()
    {
        var width = ShellLooks.IsWide(this) ? wideCardWidth : cardWidth;
        if (Card.SizeDelta.X == width && Scroller.Padding.Left > 0) return false;
        Card.SizeDelta = new Vector2(width, Card.SizeDelta.Y);
        var side = (int)((Scroller.ViewportSize - PenButtonSize) / 2);
        var topBottom = (int)((Scroller.Size.Y - PenButtonSize) / 2);
        Scroller.Padding = new ListPadding(side, side, topBottom, topBottom);
        return true;
    }

    void loadPens()
    {
        scrollerData.Clear();
        penTypes = PenManager.Instance.GetPenTypeList();
        for (var i = 0; i < penTypes.Count; i++) scrollerData.Add(new PenButtonColumnScrollerData(i, penTypes[i], this));
        Scroller.ReloadData();
    }

    int getPenTypeIndex()
    {
        var active = PenManager.Instance.GetActivePenType().Type;
        var index = penTypes.FindIndex(p => p.Type == active);
        return index < 0 ? 0 : index;
    }

    public void MoveButtonToCenter(int button_index) => moveButtonToCenter(button_index, scrollSeconds);

    void moveButtonToCenter(int index, float time)
    {
        if (Scroller.IsTweening) return;
        Scroller.JumpToDataIndex(index, 0.5f, 0.5f, Ease.InOutSine, time <= 0.01f ? 0 : time);
    }

    /// <summary>How far a pen is from the middle of the row, canvas units.</summary>
    float distanceFromCentre(PenButton button) =>
        MathF.Abs((Scroller.Spacing + button.buttonWidth) * button.PenIndex - Scroller.ScrollPosition);

    protected override void OnUpdate()
    {
        if (fitToWindow() && focusedButtonIndex >= 0)
        {
            Scroller.ReloadData();
            moveButtonToCenter(focusedButtonIndex, 0);
        }
        stepWithArrowKeys();
        PenButton? focused = null;
        var nearest = float.MaxValue;
        foreach (var (_, cell) in Scroller.VisibleCells)
        {
            var button = cell.FindChildOfType<PenButton>()!;
            button.buttonWidth = cell.Size.X;
            var d = distanceFromCentre(button);
            button.SetUniformScale(d < button.buttonWidth ? 1.5f - 0.5f * MathF.Min(d / button.buttonWidth, 1) : 1);
            if (d < nearest)
            {
                nearest = d;
                focused = button;
            }
        }
        if (focused == null) return;
        focusedButtonIndex = focused.PenIndex;
        foreach (var button in VisiblePenButtons) button.ShowPenFocus(button == focused);
        if (focused.IsEnabled) ApplyButton.EnableInteraction();
        else ApplyButton.DisableInteraction();
    }

    /// <summary>Left and Right bring the neighbouring pen to the middle, as a tap on it would.</summary>
    void stepWithArrowKeys()
    {
        // Not while a question about a pen lies on top.
        if (!IsOpened || OwnerPanel?.activeDialogs[^1] != this || Scene is not { } scene || focusedButtonIndex < 0) return;
        var step = (scene.Keyboard.WasPressed(Key.Right) ? 1 : 0) - (scene.Keyboard.WasPressed(Key.Left) ? 1 : 0);
        if (step != 0) MoveButtonToCenter(Math.Clamp(focusedButtonIndex + step, 0, penTypes.Count - 1));
    }

    /// <summary>The pen nearest the middle, if any is on screen.</summary>
    public PenButton? FocusedButton => VisiblePenButtons.FirstOrDefault(b => b.PenIndex == focusedButtonIndex);

    public void OnPenButtonTapped(PenButton button)
    {
        var alreadyCentred = distanceFromCentre(button) < button.buttonWidth / 2;
        MoveButtonToCenter(button.PenIndex);
        if (button.IsEnabled || !alreadyCentred) return;
        var confirm = ConfirmDialogManager.Instance;
        switch (Purchase.OfferFor(button.PenTypeEntry))
        {
            case PenOffer.Purchase:
                var dialog = confirm.Dialog;
                dialog.ClearHandlers();
                var pen = button.PenTypeEntry;
                dialog.OnYesSelectedHandler = () => buy(pen);
                dialog.SetDialogType(ConfirmDialog.Type.Yes_No);
                dialog.SetMessageText(withStars(PenPurchase.PURCHASE_QUESTION_KEY, pen.Price));
                confirm.OpenConfirmDialog();
                break;
            case PenOffer.NotEnoughStars:
                confirm.OpenConfirmDialogWithMessage(withStars(PenPurchase.NOT_ENOUGH_STARS_KEY, Purchase.StarsStillNeeded(button.PenTypeEntry)));
                break;
        }
    }

    /// <summary>The message with its number of stars: what the pen costs, or how many more it needs.</summary>
    static string withStars(string key, int stars) => Menu.GetString(key).Replace("{0}", stars.ToString(System.Globalization.CultureInfo.InvariantCulture));

    void buy(PenTypeEntry pen)
    {
        if (!Purchase.TryBuy(pen)) return;
        TotalStarDisplayManager.Instance.UpdateDisplayWithAnimation();
        foreach (var button in VisiblePenButtons) button.UpdateAll();
    }

    public void ApplySelectedPen()
    {
        if (FocusedButton is not { IsEnabled: true } focused) return;
        PenManager.Instance.SetActivePenType(focused.PenTypeEntry);
        Close();
    }

    // The row's data source.

    public int GetNumberOfCells(UiListView scroller) => scrollerData.Count;

    public float GetCellViewSize(UiListView scroller, int dataIndex) => PenButtonSize;

    public UiRect GetCellView(UiListView scroller, int dataIndex, int cellIndex)
    {
        var cell = scroller.GetCellView(ColumnCellViewTemplate);
        var datum = scrollerData[dataIndex];
        cell.Name = datum.PenType.Type;
        cell.FindChildOfType<PenButton>()!.SetPen(this, datum.PenIndex, datum.PenType);
        return cell;
    }
}

/// <summary>What one cell of the pen row shows.</summary>
public sealed record PenButtonColumnScrollerData(int PenIndex, PenTypeEntry PenType, PenSelectDialog Dialog);
