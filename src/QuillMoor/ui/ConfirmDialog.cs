using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;

namespace QuillMoor.Ui;

/// <summary>
/// The one confirmation the whole game shares: a message with yes, no and later buttons, or yes
/// behind a slide-to-confirm control. Callers set the handlers, the type and the message, then
/// open it through <see cref="ConfirmDialogManager"/>.
/// </summary>
public sealed class ConfirmDialog : Dialog, ISettingElement
{
    public enum Type { OK = 0, Yes_No = 1, Yes_No_Later = 2, Yes_No_Slider = 3 }

    public const int ShortMessageFontSize = 50;
    public const int LongMessageFontSize = 40;
    /// <summary>Messages shorter than this many characters get the large font.</summary>
    public const int ShortMessageLength = 20;

    public readonly PushButton YesButton;
    public readonly PushButton NoButton;
    public readonly PushButton LaterButton;
    public Action? OnYesSelectedHandler;
    public Action? OnNoSelectedHandler;
    public Action? OnLaterButtonSelectedHandler;
    public readonly UnlockSlider YesUnlockSlider;
    public Type DialogType { get; private set; }

    readonly TextTranslator yesCaption;
    string? messageKey;

    public ConfirmDialog() : base("ConfirmDialog", new Vector2(ShellLooks.DialogCardWidth, 560))
    {
        AddMessage(bottomInset: 250);
        YesButton = DialogButtons.Add(Card, "YesButton", "YES", ShellLooks.YesFace);
        NoButton = DialogButtons.Add(Card, "NoButton", "NO", ShellLooks.NoFace);
        LaterButton = DialogButtons.Add(Card, "LaterButton", "LATER", ShellLooks.LaterFace);
        yesCaption = YesButton.Caption!.FindChildOfType<TextTranslator>()!;
        YesButton.OnClickedHandler = OnYesSelected;
        NoButton.OnClickedHandler = OnNoSelected;
        LaterButton.OnClickedHandler = OnLaterButtonSelected;
        YesUnlockSlider = Card.AddChild(new UnlockSlider(YesButton, new Vector2(480, 64)) { AnchoredPosition = new Vector2(0, -70) });
        SetDialogType(Type.OK);
        Menu.RegisterToSettingElementList(this);
    }

    public void OnYesSelected()
    {
        OnYesSelectedHandler?.Invoke();
        Close();
    }

    public void OnNoSelected()
    {
        OnNoSelectedHandler?.Invoke();
        Close();
    }

    public void OnLaterButtonSelected()
    {
        OnLaterButtonSelectedHandler?.Invoke();
        Close();
    }

    public void SetDialogType(Type type)
    {
        DialogType = type;
        YesButton.SetActive(true);
        NoButton.SetActive(type != Type.OK);
        LaterButton.SetActive(type == Type.Yes_No_Later);
        // A single button confirms a notice: it reads "OK" rather than "yes".
        yesCaption.Key = type == Type.OK ? "OK" : "YES";
        yesCaption.SetTextString(Menu.GetString(yesCaption.Key));
        YesUnlockSlider.SetActive(type == Type.Yes_No_Slider);
        if (type == Type.Yes_No_Slider) YesUnlockSlider.ResetAndLock();
        else
        {
            YesUnlockSlider.Slider.SetValueWithoutNotify(0);
            YesButton.EnableInteraction();
        }
        DialogButtons.LayOut(YesButton, NoButton, LaterButton);
    }

    public override void SetMessageText(string message)
    {
        messageKey = null;
        showMessage(message);
    }

    /// <summary>The menu string of the key as the message; it follows a change of language while shown.</summary>
    public void SetMessageKey(string key)
    {
        showMessage(Menu.GetString(key));
        messageKey = key;
    }

    void showMessage(string message)
    {
        DialogMessage!.FontSize = message.Length < ShortMessageLength ? ShortMessageFontSize : LongMessageFontSize;
        base.SetMessageText(message);
    }

    public void SyncToSettings()
    {
        if (messageKey != null) showMessage(Menu.GetString(messageKey));
    }

    public void ClearHandlers()
    {
        OnDialogOpenedHandler = null;
        OnDialogClosedHandler = null;
        OnYesSelectedHandler = null;
        OnNoSelectedHandler = null;
        OnLaterButtonSelectedHandler = null;
    }
}
