using System.Globalization;
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>One number on a time wheel; tapping it turns the wheel to it.</summary>
public sealed class TimeSettingButton : PushButton
{
    public int Index;
    public bool IsZeroPadding;
    public TimeSettingScroller? Wheel;

    public TimeSettingButton(float height) : base("TimeSettingButton")
    {
        StretchToParent();
        onPointerDownSound = SoundEffect.None;
        TakesKeyboardFocus = false;
        onClickedSound = SoundEffect.Click3;
        var area = AddChild(new UiRect("NumberArea"));
        area.StretchToParent();
        Caption = area.AddChild(new UiLabel("Number") { FontSize = height * 0.78f, Color = ShellLooks.Ink, Bold = true });
    }

    public void Setup(int index, bool zeroPadding)
    {
        Index = index;
        IsZeroPadding = zeroPadding;
        Caption!.Text = CellText(index, zeroPadding);
    }

    /// <summary>The number, one digit wide ones padded with "0" or a blank so the digits line up.</summary>
    public static string CellText(int index, bool zeroPadding) =>
        (index <= 9 ? (zeroPadding ? "0" : " ") : "") + index.ToString(CultureInfo.InvariantCulture);

    protected override void OnClicked()
    {
        base.OnClicked();
        Wheel?.MoveToCenter(Index, TimeSettingScroller.SnapSeconds);
    }

    /// <summary>The drum look: squeezed and faded with the distance from the wheel's centre, in cell heights.</summary>
    public void ApplyDrum(float distanceInCells)
    {
        var a = distanceInCells / 5f;
        var k = a > 1 ? 0 : MathF.Sqrt(1 - a * a);
        Caption!.Rect!.LocalScale = new Vector3(1, k, 1);
        Caption.Opacity = k;
    }
}
