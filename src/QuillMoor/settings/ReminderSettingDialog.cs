using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Asks when the daily reminder should come: an hour wheel and a minute wheel, each with an up and
/// a down button beside it (so Tab and Enter can set the time too), and "next" (or OK). The
/// first-start setup chains the next question through <see cref="NextDialog"/>.
/// </summary>
public sealed class ReminderSettingDialog : Dialog
{
    public readonly TimeSettingScroller HourScroller;
    public readonly TimeSettingScroller MinuteScroller;
    public readonly PushButton NextButton;
    public readonly PushButton HourUpButton, HourDownButton, MinuteUpButton, MinuteDownButton;
    /// <summary>Opened once this dialog has closed.</summary>
    public Dialog? NextDialog;

    public ReminderSettingDialog() : base("ReminderSettingDialog", new Vector2(ShellLooks.DialogCardWidth, 720))
    {
        var message = AddMessage(bottomInset: 520);
        message.AddChild(TextTranslator.For(message, "REMINDER_TIME_QUESTION"));
        var wheelSize = new Vector2(180, 300);
        HourScroller = Card.AddChild(new TimeSettingScroller("HourScroller", wheelSize, 72) { NumSelections = 24, AnchoredPosition = new Vector2(-120, 10) });
        MinuteScroller = Card.AddChild(new TimeSettingScroller("MinuteScroller", wheelSize, 72) { NumSelections = 60, IsZeroPadding = true, AnchoredPosition = new Vector2(120, 10) });
        var colon = Card.AddChild(new UiRect("Colon") { SizeDelta = new Vector2(60, 100), AnchoredPosition = new Vector2(0, 14) });
        colon.AddChild(new UiLabel("ColonText") { Text = ":", FontSize = 64, Color = ShellLooks.Ink, Bold = true });
        // Up is later, as on every clock a child sets: the wheel rolls the next number up into the middle.
        HourUpButton = stepButton("HourUpButton", HourScroller, 1, ArrowShape.Direction.Up, new Vector2(-262, 60));
        HourDownButton = stepButton("HourDownButton", HourScroller, -1, ArrowShape.Direction.Down, new Vector2(-262, -40));
        MinuteUpButton = stepButton("MinuteUpButton", MinuteScroller, 1, ArrowShape.Direction.Up, new Vector2(262, 60));
        MinuteDownButton = stepButton("MinuteDownButton", MinuteScroller, -1, ArrowShape.Direction.Down, new Vector2(262, -40));
        NextButton = DialogButtons.Add(Card, "NextButton", "NEXT", ShellLooks.YesFace);
        NextButton.SizeDelta = new Vector2(260, DialogButtons.Size.Y);
    }

    PushButton stepButton(string name, TimeSettingScroller wheel, int by, ArrowShape.Direction direction, Vector2 at)
    {
        var button = Card.AddChild(PushButton.Create(name, "", ShellLooks.PlainFace, new Vector2(72, 72), is3d: true));
        button.AnchoredPosition = at;
        var area = button.Contents!.AddChild(new UiRect("ArrowArea"));
        area.StretchToParent(20, 20, 20, 20);
        area.AddChild(new ArrowShape { PointsTo = direction, Color = ShellLooks.Accent });
        button.OnClickedHandler = () => wheel.Step(by);
        return button;
    }

    public override void Open()
    {
        var settings = SettingManager.Instance;
        NextButton.OnClickedHandler = OnFinished;
        showFinishCaption();
        HourScroller.Setup(settings.GetNotificationHour(), this);
        MinuteScroller.Setup(settings.GetNotificationMinute(), this);
        base.Open();
    }

    /// <summary>"Next" while another question follows; alone (from the settings, or the last question of the first start) it is "OK".</summary>
    void showFinishCaption()
    {
        var key = NextDialog == null ? "OK" : "NEXT";
        if (NextButton.Caption?.FindChildOfType<TextTranslator>() is not { } translator) return;
        translator.Key = key;
        translator.SetTextString(MenuStringManager.Instance.GetString(key));
    }

    /// <summary>Opens the dialog by itself (from the settings), with nothing to follow.</summary>
    public void OpenReminderSettingDialogAlone()
    {
        NextDialog = null;
        Open();
    }

    public void OnFinished()
    {
        if (IsClosing) return;
        var settings = SettingManager.Instance;
        settings.SetNotificationHour(HourScroller.Value);
        settings.SetNotificationMinute(MinuteScroller.Value);
        MenuStringManager.Instance.UpdateCurrentSettingStrings();
        settings.SetIsSetUpFlag(true);
        Close();
    }

    public override void OnDialogClosed()
    {
        base.OnDialogClosed();
        NextDialog?.Open();
    }
}
