using System.Numerics;
using QuillMoor.Engine;

namespace QuillMoor;

/// <summary>
/// Asks when the daily reminder should come: an hour wheel and a minute wheel, and "next" (or OK). The
/// first-start setup chains the next question through <see cref="NextDialog"/>.
/// </summary>
public sealed class ReminderSettingDialog : Dialog
{
    public readonly TimeSettingScroller HourScroller;
    public readonly TimeSettingScroller MinuteScroller;
    public readonly PushButton NextButton;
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
        NextButton = DialogButtons.Add(Card, "NextButton", "NEXT", ShellLooks.YesFace);
        NextButton.SizeDelta = new Vector2(260, DialogButtons.Size.Y);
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
