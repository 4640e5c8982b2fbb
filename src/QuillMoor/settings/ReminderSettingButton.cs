using System.Globalization;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>Shows the daily reminder time and opens the reminder time dialog to change it.</summary>
public sealed class ReminderSettingButton() : PushButton("ReminderSettingButton"), ISettingElement
{
    /// <summary>The main panel's reminder time dialog; its "next" refreshes every setting caption, this one too.</summary>
    public ReminderSettingDialog? ReminderSettingDialog;

    protected override void OnCreate()
    {
        base.OnCreate();
        MenuStringManager.Instance.RegisterToSettingElementList(this);
        SyncToSettings();
    }

    public void SyncToSettings()
    {
        var settings = SettingManager.Instance;
        if (Caption != null) Caption.Text = CaptionFor(settings.GetNotificationHour(), settings.GetNotificationMinute());
    }

    /// <summary>"7:05", "17:30": the minute with two digits, the hour as it is.</summary>
    public static string CaptionFor(int hour, int minute) =>
        hour.ToString(CultureInfo.InvariantCulture) + ":" + minute.ToString("00", CultureInfo.InvariantCulture);

    protected override void OnClicked()
    {
        base.OnClicked();
        OpenReminderSettingDialogAlone();
    }

    public void OpenReminderSettingDialogAlone()
    {
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        ReminderSettingDialog?.OpenReminderSettingDialogAlone();
    }
}
