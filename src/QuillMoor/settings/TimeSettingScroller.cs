using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// A drum-style wheel of numbers (hours or minutes): it scrolls by drag, settles on the number
/// nearest its centre, and numbers away from the centre are squeezed and faded like on a drum.
/// </summary>
public sealed class TimeSettingScroller : UiRect, IListViewDataSource
{
    public const float SnapSeconds = 0.3f;
    /// <summary>Below this scroll speed (units a second) the wheel settles.</summary>
    const float settleSpeed = 30f;
    const float settled = 0.5f;

    public int NumSelections = 60;
    public bool IsZeroPadding;
    public float TimeSettingButtonSize = 60;
    int initialValue;
    Dialog? BaseDialog;

    readonly UiListView list;
    readonly Template<UiRect> cellTemplate;

    public TimeSettingScroller(string name, Vector2 size, float cellHeight) : base(name)
    {
        SizeDelta = size;
        TimeSettingButtonSize = cellHeight;
        AddChild(new UiPanel("WheelFace") { Color = ShellLooks.Paper, CornerRadius = 24, OutlineColor = ShellLooks.CardEdge, OutlineWidth = 4 });
        var band = AddChild(new UiRect("CentreBand") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(-12, cellHeight) });
        band.AddChild(new UiPanel("CentreBandFill") { Color = ShellLooks.PaperDeep, CornerRadius = 16 });
        list = AddChild(new UiListView("Wheel") { Orientation = ListOrientation.Vertical, ClipsChildren = true });
        list.StretchToParent();
        var pad = (size.Y - cellHeight) / 2;
        list.Padding = new ListPadding(0, 0, pad, pad);
        // Over the numbers: those leaving the wheel fade out as on a drum.
        var fade = AddChild(new UiRect("EdgeFadeArea"));
        fade.StretchToParent(4, 4, 4, 4);
        fade.AddChild(new EdgeFade(ShellLooks.Paper));
        cellTemplate = new Template<UiRect>(() =>
        {
            var cell = new UiRect("TimeCell");
            cell.AddChild(new TimeSettingButton(cellHeight) { Wheel = this });
            return cell;
        });
    }

    /// <summary>Fills the wheel with 0 … NumSelections − 1 and turns it to the initial value.</summary>
    public void Setup(int initial, Dialog dialog)
    {
        initialValue = Math.Clamp(initial, 0, NumSelections - 1);
        BaseDialog = dialog;
        list.DataSource = this;
        list.ReloadData();
        MoveToCenter(initialValue, 0);
    }

    public int GetNumberOfCells(UiListView list) => NumSelections;
    public float GetCellViewSize(UiListView list, int dataIndex) => TimeSettingButtonSize;

    public UiRect GetCellView(UiListView list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellTemplate);
        cell.FindChildOfType<TimeSettingButton>()!.Setup(dataIndex, IsZeroPadding);
        return cell;
    }

    /// <summary>The value the wheel shows: the number nearest its centre.</summary>
    public int Value
    {
        get
        {
            var centre = list.ScrollPosition + list.ViewportSize / 2 - list.Padding.Top;
            return Math.Clamp((int)MathF.Floor(centre / TimeSettingButtonSize), 0, NumSelections - 1);
        }
    }

    /// <summary>Turns the wheel so the number sits in the middle; ignored while a turn is running.</summary>
    public void MoveToCenter(int index, float seconds)
    {
        if (list.IsTweening) return;
        list.JumpToDataIndex(index, 0.5f, 0.5f, Ease.InOutSine, seconds);
    }

    /// <summary>Turns the wheel a number up or down (the arrow buttons beside it, by pointer or keyboard), stopping at its ends.</summary>
    public void Step(int by) => MoveToCenter(Math.Clamp(Value + by, 0, NumSelections - 1), StepSeconds);

    public const float StepSeconds = 0.12f;

    float distanceFromCentre(int index) =>
        MathF.Abs(list.CellOffset(index) + TimeSettingButtonSize / 2 - (list.ScrollPosition + list.ViewportSize / 2)) / TimeSettingButtonSize;

    protected override void OnUpdate()
    {
        if (list.NumberOfCells == 0) return;
        foreach (var (index, view) in list.VisibleCells)
            view.FindChildOfType<TimeSettingButton>()?.ApplyDrum(distanceFromCentre(index));
        if (BaseDialog is not { IsOpened: true } || list.IsDragging || list.IsTweening || MathF.Abs(list.Velocity) >= settleSpeed) return;
        var nearest = Value;
        if (distanceFromCentre(nearest) * TimeSettingButtonSize > settled) MoveToCenter(nearest, SnapSeconds);
    }
}
