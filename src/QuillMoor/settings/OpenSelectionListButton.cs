using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// The generic setting control: a button that shows the current choice of its setting and opens
/// the list of every choice.
/// </summary>
public sealed class OpenSelectionListButton : SettingElement
{
    public readonly string SettingKey;
    public readonly PushButton Button;
    /// <summary>The caption showing the current choice.</summary>
    public readonly TextTranslator CurrentSettingTextTranslator;
    SelectionList? selectionList;
    readonly Func<SelectionList> SelectionDialogTemplate;

    public OpenSelectionListButton(string settingKey, Vector2 size, Func<SelectionList> selectionDialogTemplate) : base("Open" + settingKey)
    {
        SettingKey = settingKey;
        SelectionDialogTemplate = selectionDialogTemplate;
        SizeDelta = size;
        Button = AddChild(PushButton.Create("Button", "", SettingPanelLooks.ValueFace, size, is3d: true, fontSize: SettingPanelLooks.ValueFontSize));
        Button.StretchToParent();
        var caption = Button.Caption!;
        CurrentSettingTextTranslator = new TextTranslator(text => caption.Text = text);
        caption.AddChild(CurrentSettingTextTranslator);
        Button.OnClickedHandler = OnClicked;
    }

    /// <summary>The choice list, once it has been opened.</summary>
    public SelectionList? SelectionDialog => selectionList;

    public override void SyncToSettings()
    {
        // The player is shown with the name, as in the list.
        var value = Settings.GetValue(SettingKey);
        CurrentSettingTextTranslator.Key = SettingKey == SettingManager.PLAYER_KEY ? value + MenuStringManager.NAME_MARKER : value;
        CurrentSettingTextTranslator.SetTextString(Menu.GetString(CurrentSettingTextTranslator.Key));
    }

    public void OnClicked()
    {
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        if (selectionList == null)
        {
            selectionList = SelectionDialogTemplate();
            selectionList.SettingKey = SettingKey;
            selectionList.Initialize();
        }
        selectionList.Open();
    }
}
