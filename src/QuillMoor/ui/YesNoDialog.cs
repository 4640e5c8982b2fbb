using System.Numerics;
using QuillMoor.Engine;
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
        messageArea = (UiRect)message.Parent!;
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

    readonly UiRect messageArea;
    /// <summary>Added to the card for the slider, so that its caption stands under the message, not over its last line.</summary>
    const float sliderRoom = 60;

    /// <summary>Puts yes behind the slider: disabled until the knob nearly reaches the end.</summary>
    public void EnableYesUnlockSlider()
    {
        if (!YesUnlockSlider.ActiveSelf)
        {
            Card.SizeDelta += new Vector2(0, sliderRoom);
            // The slider's caption reaches a little above the card's middle; the message ends above it.
            messageArea.StretchToParent(40, Card.SizeDelta.Y / 2 + 16, 40, 40);
        }
        YesUnlockSlider.SetActive(true);
        YesUnlockSlider.ResetAndLock();
    }
}
