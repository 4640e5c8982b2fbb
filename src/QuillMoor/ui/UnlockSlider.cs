using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Ui;

/// <summary>
/// A slide-to-confirm control for dangerous answers: the button it guards stays disabled until
/// the knob is pushed almost to the end. From the keyboard, Tab reaches it and Enter or Space
/// pushes the knob across; the guarded button still needs its own press.
/// </summary>
public sealed class UnlockSlider : UiRect, IKeyboardFocusable
{
    public const float UnlockThreshold = 0.96f;

    readonly PushButton guarded;

    public UnlockSlider(PushButton guardedButton, Vector2 size) : base("UnlockSlider")
    {
        guarded = guardedButton;
        SizeDelta = size;
        var caption = AddChild(new UiRect("SlideCaption") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 44) });
        var label = caption.AddChild(new UiLabel("SlideLabel") { FontSize = 30, Color = ShellLooks.SoftInk });
        label.AddChild(TextTranslator.For(label, "SLIDE_TO_CONFIRM"));
        Slider = AddChild(new UiSlider("YesUnlockSlider") { FillColor = ShellLooks.Accent, TrackColor = ShellLooks.PaperDeep });
        Slider.StretchToParent();
        Slider.ValueChangedHandler = OnValueChanged;
        focusRing = Slider.AddChild(new FocusRing(size.Y / 2 + 10));
    }

    public UiSlider Slider { get; }
    readonly FocusRing focusRing;

    public bool CanTakeKeyboardFocus => Slider.Interactable;
    public bool HasKeyboardFocus => focusRing.ActiveSelf;
    public void ShowKeyboardFocus(bool focused) => focusRing.Show(focused);
    public void PressFromKeyboard() => Slider.Value = 1;

    /// <summary>Back to 0 and the guarded button disabled.</summary>
    public void ResetAndLock()
    {
        Slider.SetValueWithoutNotify(0);
        guarded.DisableInteraction();
    }

    public void OnValueChanged(float value)
    {
        if (value >= UnlockThreshold)
        {
            if (guarded.IsInteractable()) return;
            guarded.EnableInteraction();
            SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.CorrectShort);
        }
        else if (guarded.IsInteractable()) guarded.DisableInteraction();
    }
}
