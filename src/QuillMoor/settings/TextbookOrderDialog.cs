using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>
/// Asks which textbook the child's school uses, so that courses follow its order of the kanji:
/// one button per choice of the setting, the chosen one marked, and OK. With one textbook there is
/// nothing to ask, and the first start does not ask.
/// </summary>
public sealed class TextbookOrderDialog : Dialog
{
    const float rowHeight = 78;
    static readonly Vector2 choiceSize = new(520, 68);

    public readonly List<PushButton> ChoiceButtons = new();
    public readonly PushButton OkButton;
    readonly List<string> choices;

    const float messageHeight = 230;
    const float buttonsHeight = 180;

    public TextbookOrderDialog() : this(SettingManager.Instance.GetSettingList(SettingManager.KANJI_SORTING_ORDER_KEY).ToList()) { }

    /// <summary>The card grows with the number of textbooks offered.</summary>
    TextbookOrderDialog(List<string> choices)
        : base("TextbookOrderDialog", new Vector2(ShellLooks.DialogCardWidth, messageHeight + choices.Count * rowHeight + buttonsHeight))
    {
        this.choices = choices;
        var height = Card.SizeDelta.Y;
        var message = AddMessage(bottomInset: height - messageHeight);
        message.AddChild(TextTranslator.For(message, "TEXTBOOK_ORDER_QUESTION"));
        var top = height / 2 - messageHeight - rowHeight / 2;
        for (var i = 0; i < choices.Count; i++)
        {
            var value = choices[i];
            var button = Card.AddChild(PushButton.Create("Choice_" + value, value, ShellLooks.PlainFace, choiceSize, fontSize: 30));
            button.AnchoredPosition = new Vector2(0, top - i * rowHeight);
            button.OnClickedHandler = () => choose(value);
            ChoiceButtons.Add(button);
        }
        OkButton = DialogButtons.Add(Card, "OkButton", "OK", ShellLooks.YesFace);
        OkButton.OnClickedHandler = OnOk;
    }

    public bool HasAChoice => choices.Count > 1;

    public override void Open()
    {
        showChosen();
        base.Open();
    }

    void choose(string value)
    {
        SettingManager.Instance.SetValue(SettingManager.KANJI_SORTING_ORDER_KEY, value);
        showChosen();
    }

    void showChosen()
    {
        var chosen = SettingManager.Instance.GetValue(SettingManager.KANJI_SORTING_ORDER_KEY);
        for (var i = 0; i < choices.Count; i++)
            ChoiceButtons[i].TargetGraphic!.Color = choices[i] == chosen ? ShellLooks.YesFace : ShellLooks.PlainFace;
    }

    public void OnOk()
    {
        if (IsClosing) return;
        SettingManager.Instance.SetIsSetUpFlag(true);
        Close();
    }
}
