using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Erases the active player's stars, scores and fixed-course counts, behind a confirmation whose
/// yes only works once its slider has been pushed to the end. Both messages name the player whose
/// records go, since several children may share the machine.
/// </summary>
public sealed class OpenClearConfirmDialogButton() : PushButton("OpenClearConfirmDialogButton")
{
    public const string CONFIRMATION_KEY = "CLEAR_RECORDS_CONFIRMATION";
    public const string FINISHED_KEY = "CLEAR_RECORDS_FINISHED";

    YesNoDialog? confirmDialog;
    YesNoDialog? finishedDialog;

    public YesNoDialog? ConfirmDialog => confirmDialog;
    public YesNoDialog? FinishedDialog => finishedDialog;

    protected override void OnClicked()
    {
        base.OnClicked();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        // Fresh dialogs at each press: an earlier press's handlers must not fire again.
        confirmDialog?.Destroy();
        finishedDialog?.Destroy();
        var confirm = PanelManager.Instance.AddDialog(new YesNoDialog("ClearRecordsConfirmation", CONFIRMATION_KEY));
        confirm.EnableYesUnlockSlider();
        var finished = NoticeDialog.Create("ClearRecordsFinished", FINISHED_KEY);
        var player = SettingManager.Instance.GetActivePlayerShownName();
        confirm.Translator.Fill = finished.Translator.Fill = text => text.Replace("{0}", player);
        confirm.OnYesSelectedHandler = () =>
        {
            SettingManager.Instance.ClearRecords();
            confirm.OnDialogClosedHandler = finished.Open;
        };
        confirmDialog = confirm;
        finishedDialog = finished;
        confirm.Open();
    }
}
