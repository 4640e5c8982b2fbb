using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Ui;

/// <summary>
/// The game's button: sounds on press, release and click, a caption, optional contents and icon,
/// and for a 3D button a face that sinks onto its side while pressed. It can take the keyboard
/// focus (a ring shows it) and is pressed by Enter or Space then.
/// </summary>
public class PushButton : UiButton, IKeyboardFocusable
{
    public SoundEffect onPointerDownSound = SoundEffect.Click1;
    public SoundEffect onPointerUpSound = SoundEffect.None;
    public SoundEffect onClickedSound = SoundEffect.None;
    public Action? OnClickedHandler;
    public UiLabel? Caption;
    public UiRect? Contents;
    public UiImage? Icon;
    public bool Is3dButton;
    public bool isShowing = true;
    /// <summary>How far the caption, contents and icon sink while pressed, as a fraction of the button height.</summary>
    public float CaptionShiftHeight = 0.06f;

    /// <summary>Room kept between the caption and the button's left and right edges.</summary>
    public const float CaptionInset = 12;
    /// <summary>Whether Tab stops here; the many cells of a list or wheel leave it to the buttons around them.</summary>
    public bool TakesKeyboardFocus = true;

    readonly Dictionary<UiRect, Vector2> restPositions = new();
    readonly FocusRing focusRing;
    Transition? showTransition;

    public PushButton(string name) : base(name) => focusRing = AddChild(new FocusRing());

    /// <summary>
    /// A rounded button with a caption: flat, or 3D with a darker side under the face. The caption
    /// follows the menu string of the key in the current language.
    /// </summary>
    public static T Create<T>(T button, string captionKey, SKColor face, Vector2 size, bool is3d = false, float fontSize = ShellLooks.ButtonFontSize)
        where T : PushButton
    {
        button.SizeDelta = size;
        button.Is3dButton = is3d;
        var radius = MathF.Min(size.X, size.Y) * 0.3f;
        var shift = is3d ? size.Y * button.CaptionShiftHeight : 0;
        if (is3d) button.AddChild(new UiPanel("Side") { Color = ShellLooks.SideOf(face), CornerRadius = radius });
        var contents = button.AddChild(new UiRect("Contents"));
        contents.StretchToParent(0, shift, 0, 0);
        var faceImage = contents.AddChild(new UiPanel("Face") { Color = face, CornerRadius = radius });
        button.TargetGraphic = faceImage;
        button.Contents = contents;
        var caption = contents.AddChild(new FittingTextArea("CaptionArea"));
        caption.StretchToParent(CaptionInset, 4, CaptionInset, 4);
        button.Caption = caption.AddChild(new UiLabel("Caption") { FontSize = fontSize, Color = ShellLooks.Ink, Bold = true });
        if (captionKey.Length > 0) button.Caption.AddChild(TextTranslator.For(button.Caption, captionKey));
        button.focusRing.CornerRadius = radius + 10;
        button.focusRing.SetAsLastSibling();
        return button;
    }

    public static PushButton Create(string name, string captionKey, SKColor face, Vector2 size, bool is3d = false, float fontSize = ShellLooks.ButtonFontSize) =>
        Create(new PushButton(name), captionKey, face, size, is3d, fontSize);

    protected override void OnButtonDown(PointerEvent e) => OnPointerDown(e);
    protected override void OnButtonUp(PointerEvent e) => OnPointerUp(e);

    public new virtual void OnPointerDown(PointerEvent e)
    {
        SoundEffectManager.Instance.PlaySoundEffect(onPointerDownSound);
        if (!Is3dButton) return;
        var shift = Size.Y * CaptionShiftHeight;
        foreach (var rect in sinkingParts())
        {
            restPositions.TryAdd(rect, rect.AnchoredPosition);
            rect.AnchoredPosition = restPositions[rect] - new Vector2(0, shift);
        }
    }

    public new virtual void OnPointerUp(PointerEvent e)
    {
        SoundEffectManager.Instance.PlaySoundEffect(onPointerUpSound);
        foreach (var (rect, rest) in restPositions) rect.AnchoredPosition = rest;
        restPositions.Clear();
    }

    protected override void OnClicked()
    {
        SoundEffectManager.Instance.PlaySoundEffect(onClickedSound);
        OnClickedHandler?.Invoke();
        base.OnClicked();
    }

    /// <summary>What a press moves down: the contents, the caption and the icon, each once (not again inside another).</summary>
    IEnumerable<UiRect> sinkingParts()
    {
        var parts = new List<UiRect>();
        foreach (var rect in new UiRect?[] { Contents, Caption?.Rect, Icon?.Rect })
            if (rect != null && rect != this && !parts.Contains(rect) && !parts.Any(rect.IsDescendantOf)) parts.Add(rect);
        return parts;
    }

    /// <summary>Enter or Space on the focused button: the same press, release and click as the pointer's.</summary>
    public void PressFromKeyboard()
    {
        if (!Interactable || !ActiveInHierarchy) return;
        var pixel = LocalToScreenPoint(Vector2.Zero);
        var centre = new PointerEvent(pixel, pixel, Vector2.Zero, PointerDevice.Mouse, true);
        OnPointerDown(centre);
        OnPointerUp(centre);
        OnClicked();
    }

    public bool HasKeyboardFocus => focusRing.ActiveSelf;
    public bool CanTakeKeyboardFocus => Interactable && TakesKeyboardFocus;

    public void ShowKeyboardFocus(bool focused) => focusRing.Show(focused);

    public void EnableInteraction()
    {
        Interactable = true;
        foreach (var (part, look) in availableLook)
        {
            part.Color = look.Color;
            if (part is UiPanel panel) panel.OutlineColor = look.Outline;
        }
        availableLook.Clear();
    }

    /// <summary>
    /// Stops presses and pales every part of the button toward the paper, so that it reads as not
    /// available without the darkening a pressed button shows.
    /// </summary>
    public void DisableInteraction()
    {
        Interactable = false;
        if (availableLook.Count > 0) return;
        foreach (var part in Descendants().OfType<UiDrawable>())
        {
            if (part == focusRing.Outline) continue;
            var panel = part as UiPanel;
            availableLook[part] = (part.Color, panel?.OutlineColor ?? default);
            part.Color = ShellLooks.Unavailable(part.Color);
            if (panel != null) panel.OutlineColor = ShellLooks.Unavailable(panel.OutlineColor);
        }
    }

    public bool IsInteractable() => Interactable;

    // The colours the parts had while the button was available.
    readonly Dictionary<UiDrawable, (SKColor Color, SKColor Outline)> availableLook = new();

    public void Appear() => playShow(true, 1f);
    public void Disappear() => playShow(false, 0f);

    /// <summary>Hides at once.</summary>
    public void Hide()
    {
        showTransition?.Cancel();
        isShowing = false;
        SetActive(false);
    }

    public bool IsShowing() => isShowing;

    void playShow(bool showing, float target)
    {
        isShowing = showing;
        showTransition?.Cancel();
        if (showing) SetActive(true);
        var from = ActiveSelf ? LocalScale.X : 0f;
        showTransition = StartTransition(0.18f, true, f => SetUniformScale(from + (target - from) * f), () =>
        {
            if (!showing) SetActive(false);
        });
    }
}
