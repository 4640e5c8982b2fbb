using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// The list of every choice of one setting, one row per choice from the top, with the stored
/// choice checked. Choosing one stores it (running the setting's change reactions) and closes.
/// </summary>
public sealed class SelectionList : Dialog
{
    /// <summary>A row is as tall as this share of the dialog's width (a quarter of the frame's).</summary>
    public const float RowHeightPerWidth = 0.175f;
    /// <summary>The frame's share of the width, centred (0.15 to 0.85).</summary>
    const float frameWidthShare = 0.7f;

    public string SettingKey = "";
    public readonly List<string> selectionList = new();
    public readonly List<SelectionButton> selectionButtons = new();
    /// <summary>The area holding the choice buttons.</summary>
    public readonly UiRect SelectionFrame;
    public int numSelections;

    public SelectionList(string name = "SelectionList") : base(name, Vector2.Zero)
    {
        SelectionFrame = AddChild(new UiRect("SelectionFrame"));
    }

    /// <summary>
    /// Reads the choices and makes one button per choice. A player choice carries the name marker,
    /// so that its caption shows the player's name after a colon.
    /// </summary>
    public void Initialize()
    {
        var settings = SettingManager.Instance;
        selectionList.Clear();
        selectionList.AddRange(settings.GetSettingList(SettingKey));
        numSelections = selectionList.Count;
        foreach (var button in selectionButtons) button.Destroy();
        selectionButtons.Clear();
        var width = portraitWidth();
        var rowSize = new Vector2(frameWidthShare * width, RowHeightPerWidth * width - SettingPanelLooks.ChoiceGap);
        for (var i = 0; i < numSelections; i++)
        {
            var key = SettingKey == SettingManager.PLAYER_KEY ? selectionList[i] + MenuStringManager.NAME_MARKER : selectionList[i];
            var row = SelectionFrame.AddChild(new UiRect("Row" + i) { AnchorMin = new Vector2(0, 1 - (i + 1f) / numSelections), AnchorMax = new Vector2(1, 1 - (float)i / numSelections) });
            var button = row.AddChild(SelectionButton.Create(this, key, rowSize));
            button.StretchToParent(0, SettingPanelLooks.ChoiceGap / 2, 0, SettingPanelLooks.ChoiceGap / 2);
            selectionButtons.Add(button);
        }
        layOut();
        updateCheckMark(settings.GetValue(SettingKey));
    }

    /// <summary>
    /// The frame spans 0.15 to 0.85 of the width and is centred vertically, its height n rows of
    /// 0.175 of the width; the card is drawn around it. On a landscape window the width taken is
    /// that of the portrait layout, so the rows keep a phone's proportions instead of filling it.
    /// </summary>
    void layOut()
    {
        var size = Size;
        var width = portraitWidth();
        var margin = FrameMargin(numSelections, width, size.Y);
        var side = size.X <= 0 ? 0 : (1 - frameWidthShare * width / size.X) / 2;
        SelectionFrame.AnchorMin = new Vector2(side, margin);
        SelectionFrame.AnchorMax = new Vector2(1 - side, 1 - margin);
        SelectionFrame.SizeDelta = Vector2.Zero;
        Card.AnchorMin = SelectionFrame.AnchorMin;
        Card.AnchorMax = SelectionFrame.AnchorMax;
        Card.SizeDelta = new Vector2(SettingPanelLooks.ChoiceCardPadding * 2, SettingPanelLooks.ChoiceCardPadding * 2);
    }

    /// <summary>The dialog's width, at most that of the portrait layout at the dialog's height.</summary>
    float portraitWidth()
    {
        var size = Size;
        var reference = Canvas?.ReferenceResolution ?? new Vector2(720, 1280);
        return MathF.Min(size.X, size.Y * reference.X / reference.Y);
    }

    /// <summary>The share of the height above and below the frame; 0 when the rows would not fit.</summary>
    public static float FrameMargin(int n, float width, float height) =>
        height <= 0 ? 0 : MathF.Max(0, (1 - RowHeightPerWidth * n * width / height) / 2);

    public override void Open()
    {
        if (ActiveSelf) return;
        layOut();
        base.Open();
        updateCheckMark(SettingManager.Instance.GetValue(SettingKey));
    }

    /// <summary>A tap on the shade beside the card closes the list, keeping the choice.</summary>
    protected override void OnPointerUp(PointerEvent e)
    {
        if (IsOpened && e.IsInside && !Card.ContainsScreenPoint(e.Position) && !Card.ContainsScreenPoint(e.PressPosition)) Close();
    }

    /// <summary>Checks the buttons whose choice, without its marker, is the value.</summary>
    void updateCheckMark(string value)
    {
        foreach (var button in selectionButtons)
            button.ShowCheckMark(SettingManager.removeHyperText(button.SettingValue) == value);
    }

    public void UpdateSetting(string new_value)
    {
        SettingManager.Instance.SetValue(SettingKey, new_value);
        updateCheckMark(SettingManager.removeHyperText(new_value));
    }
}
