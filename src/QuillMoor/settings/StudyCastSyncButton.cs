/*
 * Captions the study-time button with the current link state and, on a press, runs the handler
 * that opens the link dialog. It does not watch the state itself: SettingPanel calls
 * UpdateCurrentSyncStatusText when it is built and each time it is about to show.
 */
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>The study-time link: shows whether the game is linked and opens the link dialog.</summary>
public sealed class StudyCastSyncButton() : PushButton("StudyCastSyncButton")
{
    /// <summary>Opens the link dialog; filled by the study-time service.</summary>
    public Action? ExtAppSyncDialog;

    public void UpdateCurrentSyncStatusText()
    {
        var key = SettingManager.Instance.GetStudyCastSyncState() switch
        {
            ExtAppSyncState.Syncing => "SYNCING",
            ExtAppSyncState.Synced => "SYNCED",
            _ => "NOT_SYNCED",
        };
        // The key changes together with the text, so the translator does not keep the key of an
        // earlier state. Without a caption or translator nothing is updated.
        var translator = Caption?.FindChildOfType<TextTranslator>();
        if (translator == null) return;
        translator.Key = key;
        translator.SetTextString(MenuStringManager.Instance.GetString(key));
    }

    public string SyncStatusText => Caption?.Text ?? "";

    protected override void OnClicked()
    {
        base.OnClicked();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        // With no handler set, a press still plays its sound but only logs a warning.
        if (ExtAppSyncDialog == null) Log.Warning("The study-time link is not available in this build");
        ExtAppSyncDialog?.Invoke();
    }
}
