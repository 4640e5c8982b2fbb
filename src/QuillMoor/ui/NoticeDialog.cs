using QuillMoor.Progress;

namespace QuillMoor.Ui;

/// <summary>A message of its own with one OK button that just closes it (name warnings, finished notices).</summary>
public static class NoticeDialog
{
    public static YesNoDialog Create(string name, string messageKey)
    {
        var dialog = PanelManager.Instance.AddDialog(new YesNoDialog(name, messageKey));
        dialog.NoButton.SetActive(false);
        var yesCaption = dialog.YesButton.Caption!.FindChildOfType<TextTranslator>()!;
        yesCaption.Key = "OK";
        yesCaption.SetTextString(MenuStringManager.Instance.GetString(yesCaption.Key));
        DialogButtons.LayOut(dialog.YesButton, dialog.NoButton);
        return dialog;
    }
}
