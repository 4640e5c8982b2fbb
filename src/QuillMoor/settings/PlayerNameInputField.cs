using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Services;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// The active player's name. A finished edit is kept on one line and cut to the longest name the
/// game stores (with a warning); a name that is a restoration code gives back the stars it names.
/// </summary>
public sealed class PlayerNameInputField : SettingElement
{
    public const string NAME_LENGTH_WARNING_KEY = "NAME_LENGTH_WARNING";
    public const string KANJI_RESTORED_KEY = "KANJI_RESTORED";

    public readonly UiTextField Field;
    readonly Func<string, YesNoDialog> dialogTemplate;
    YesNoDialog? nameLengthWarningDialog;
    YesNoDialog? restorationFinishedDialog;

    /// <summary>The restoration codes of a freshly fetched remote configuration; none until one is fetched.</summary>
    public Func<IEnumerable<(string Code, string Kanjis)>> RestorationTable = () => FirebaseRemoteConfigManager.Instance?.RestorationTable() ?? [];

    public PlayerNameInputField(Vector2 size, Func<string, YesNoDialog> messageDialogTemplate) : base("PlayerNameInputField")
    {
        dialogTemplate = messageDialogTemplate;
        SizeDelta = size;
        Field = AddChild(new UiTextField("NameField")
        {
            FontSize = SettingPanelLooks.ValueFontSize,
            TextColor = ShellLooks.Ink,
            BackgroundColor = ShellLooks.Card,
            OutlineColor = ShellLooks.CardEdge,
            OutlineWidth = 4,
            CornerRadius = size.Y * 0.3f,
        });
        Field.StretchToParent();
        Field.EndEditHandler = _ => DisplayText();
    }

    public YesNoDialog? NameLengthWarningDialog => nameLengthWarningDialog;
    public YesNoDialog? RestorationFinishedDialog => restorationFinishedDialog;

    public override void SyncToSettings()
    {
        Field.Placeholder = Menu.GetString("NAME_PLACEHOLDER");
        if (!Field.IsFocused) Field.Text = Settings.GetActivePlayerName();
    }

    /// <summary>The player finished editing: store the name, then try it as a restoration code.</summary>
    public void DisplayText()
    {
        Log.Info("input name:" + Field.Text);
        var (name, wasCut) = PlayerNameRule.Apply(Field.Text, ParamTable.Instance.NumMaxCharactersInName);
        if (wasCut) openMessage(ref nameLengthWarningDialog, NAME_LENGTH_WARNING_KEY);
        Field.Text = name;
        Settings.SetActivePlayerName(name);
        if (name.Length > 0 && new StarRestoration(Settings).Run(name, RestorationTable()))
            openMessage(ref restorationFinishedDialog, KANJI_RESTORED_KEY);
    }

    void openMessage(ref YesNoDialog? dialog, string messageKey)
    {
        dialog ??= dialogTemplate(messageKey);
        dialog.Open();
    }
}
