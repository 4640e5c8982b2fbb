/*
 * Groups the setting keys that SettingPanel.addRows turns into choice rows, one row per key in
 * array order. The name field and sound button come between the first two groups, and the reminder
 * time follows ReminderChoices, so moving a key moves its row.
 */
using QuillMoor.Progress;

namespace QuillMoor.Settings;

/// <summary>The settings offered as choice lists, in screen order, between the special rows.</summary>
public static class SettingSections
{
    public static readonly string[] LeadingChoices = [SettingManager.LANGUAGE_KEY, SettingManager.PLAYER_KEY];
    public static readonly string[] SoundChoices = [SettingManager.VOLUME_KEY];
    public static readonly string[] WritingChoices =
    [
        SettingManager.DIFFICULTY_KEY, SettingManager.EXTRUSION_AND_LEN_CHECK_KEY, SettingManager.HINT_BUTTON_KEY,
        SettingManager.BUSHU_DISPLAY_KEY, SettingManager.NUM_TRAINING_LETTERS_KEY, SettingManager.KANJI_SORTING_ORDER_KEY,
    ];
    public static readonly string[] ReminderChoices = [SettingManager.NOTIFICATIONS_KEY];
    public static readonly string[] ScreenChoices = [SettingManager.LAYOUT_MODE_KEY, SettingManager.PEN_ONLY_MODE_KEY];
}
