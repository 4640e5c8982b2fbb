/*
 * Builds one row of a choice list and passes a click on it back to the list that owns it. Create
 * assembles the button, its caption and two overlapping marks, and fills in the fields that the
 * constructor leaves null. A click stores the row's value through the list, plays the sound and
 * closes the list.
 */
using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Settings;

/// <summary>One choice of a <see cref="SelectionList"/>: its caption and a check mark on the stored choice.</summary>
public sealed class SelectionButton : PushButton
{
    public SelectionList SelectionList = null!;
    /// <summary>The choice, with the name marker for a player.</summary>
    public string SettingValue = "";
    public TextTranslator Translator { get; private set; } = null!;
    public CheckMark CheckMarkOn { get; private set; } = null!;
    public CheckMark CheckMarkOff { get; private set; } = null!;

    /// <summary>
    /// Private, so that a row is made through Create, which sets the owner, translator and marks
    /// the other methods rely on.
    /// </summary>
    SelectionButton(string name) : base(name) { }

    public static SelectionButton Create(SelectionList owner, string settingValue, Vector2 size)
    {
        var button = Create(new SelectionButton(settingValue), settingValue, SettingPanelLooks.ChoiceFace, size, is3d: true, fontSize: SettingPanelLooks.ChoiceFontSize);
        button.SelectionList = owner;
        button.SettingValue = settingValue;
        button.Translator = button.Caption!.FindChildOfType<TextTranslator>()!;
        // The press itself is silent because OnSelected plays the Switched sound.
        button.onPointerDownSound = SoundEffect.None;
        // The mark is a square half the row's height, set in by a quarter of it. In a row 80 high
        // it is 40 wide and spans 20 to 60, and the caption's inset of 64 keeps the text clear of
        // it.
        var markArea = button.Contents!.AddChild(new UiRect("CheckMarkArea") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), SizeDelta = new Vector2(size.Y * 0.5f, size.Y * 0.5f), AnchoredPosition = new Vector2(size.Y * 0.25f, 0) });
        button.CheckMarkOn = markArea.AddChild(new CheckMark("CheckMarkOn", ticked: true) { Color = ShellLooks.Accent });
        button.CheckMarkOff = markArea.AddChild(new CheckMark("CheckMarkOff", ticked: false));
        button.Caption.Rect!.StretchToParent(size.Y * 0.8f, 4, size.Y * 0.3f, 4);
        button.ShowCheckMark(false);
        return button;
    }

    public bool IsChecked => CheckMarkOn.ActiveSelf;

    /// <summary>
    /// Switches both marks together, so exactly one shows.
    /// </summary>
    public void ShowCheckMark(bool on)
    {
        CheckMarkOn.SetActive(on);
        CheckMarkOff.SetActive(!on);
    }

    protected override void OnClicked()
    {
        base.OnClicked();
        OnSelected();
    }

    public void OnSelected()
    {
        SelectionList.UpdateSetting(SettingValue);
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Switched);
        SelectionList.Close();
    }
}
