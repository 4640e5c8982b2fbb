using System.Numerics;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Ui;

/// <summary>
/// A yes/no question of its own (not the shared confirmation), its message bound to a menu key;
/// yes can be put behind a slide-to-confirm control.
/// </summary>
public sealed class YesNoDialog : Dialog
{
    public readonly PushButton YesButton;
    public readonly PushButton NoButton;
    public readonly UnlockSlider YesUnlockSlider;
    public readonly TextTranslator Translator;
    public Action? OnYesSelectedHandler;

    public YesNoDialog(string name, string messageKey) : base(name, new Vector2(ShellLooks.DialogCardWidth, 560))
    {
        var message = AddMessage(bottomInset: 250);
        Translator = TextTranslator.For(message, messageKey);
        message.AddChild(Translator);
        YesButton = DialogButtons.Add(Card, "YesButton", "YES", ShellLooks.YesFace);
        NoButton = DialogButtons.Add(Card, "NoButton", "NO", ShellLooks.NoFace);
        DialogButtons.LayOut(YesButton, NoButton);
        YesButton.OnClickedHandler = () =>
        {
            Close();
            OnYesSelectedHandler?.Invoke();
        };
        NoButton.OnClickedHandler = Close;
        YesUnlockSlider = Card.AddChild(new UnlockSlider(YesButton, new Vector2(480, 64)) { AnchoredPosition = new Vector2(0, -70) });
        YesUnlockSlider.SetActive(false);
    }

    /// <summary>Puts yes behind the slider: disabled until the knob nearly reaches the end.</summary>
    public void EnableYesUnlockSlider()
    {
        YesUnlockSlider.SetActive(true);
        YesUnlockSlider.ResetAndLock();
    }
}
