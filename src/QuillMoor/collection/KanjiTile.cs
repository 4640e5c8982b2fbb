using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor;

/// <summary>
/// One cell over the grade picture: a grey frame and, on it, a letter base with the kanji. Its
/// removal animations take away the base, the frame, or both; the white flash in the middle of a
/// frame removal is when the coloured picture underneath is let through.
/// </summary>
public sealed class KanjiTile : UiRect
{
    public const float RemoveSeconds = 0.45f;
    public readonly UiPanel GreyFrame;
    /// <summary>The plate with the kanji on it.</summary>
    public readonly UiRect LetterBase;
    public readonly UiLabel KanjiText;
    readonly UiPanel whiteShade;
    public string KanjiLetter { get; private set; } = "";
    public Action? OnWhiteShadeShownHandler;
    public bool HasLetterBase => LetterBase.ActiveSelf;
    public bool HasGreyFrame => GreyFrame.ActiveSelf;

    public KanjiTile() : base("KanjiTile")
    {
        GreyFrame = AddChild(new UiPanel("GreyFrame") { Color = new SKColor(0x80, 0x80, 0x80, 0x30), OutlineWidth = 1.5f, OutlineColor = new SKColor(0x78, 0x78, 0x78, 0xC0) });
        LetterBase = AddChild(new UiRect("LetterBase"));
        LetterBase.StretchToParent(4, 4, 4, 4);
        LetterBase.AddChild(new UiPanel("Plate") { Color = new SKColor(0xFF, 0xF8, 0xE8, 0xE0), CornerRadius = 6 });
        KanjiText = LetterBase.AddChild(new UiLabel("KanjiText") { Color = ShellLooks.Ink, FontSize = 26 });
        whiteShade = AddChild(new UiPanel("WhiteShade") { Color = SKColors.White });
        whiteShade.SetActive(false);
    }

    public void SetLetter(string letter, float font_size)
    {
        KanjiLetter = letter;
        KanjiText.Text = letter;
        KanjiText.FontSize = font_size;
    }

    /// <summary>"RemoveLetterBase", "RemoveGreyFrame", "RemoveAll", each with a "WithAnimation" variant that fades and twinkles.</summary>
    public void Play(string animation)
    {
        var animated = animation.EndsWith("WithAnimation", StringComparison.Ordinal);
        var name = animated ? animation[..^"WithAnimation".Length] : animation;
        var removeBase = name is "RemoveLetterBase" or "RemoveAll";
        var removeFrame = name is "RemoveGreyFrame" or "RemoveAll";
        if (!animated)
        {
            if (removeBase) LetterBase.SetActive(false);
            if (removeFrame)
            {
                GreyFrame.SetActive(false);
                OnWhiteShadeShown();
            }
            return;
        }
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Twinkle);
        if (removeBase && LetterBase.ActiveSelf)
            StartTransition(RemoveSeconds, true, f => LetterBase.Opacity = 1 - f, () => LetterBase.SetActive(false));
        if (removeFrame)
        {
            whiteShade.SetActive(true);
            whiteShade.Opacity = 0;
            var shown = false;
            StartTransition(RemoveSeconds, true, f =>
            {
                whiteShade.Opacity = f < 0.5f ? f * 2 : (1 - f) * 2;
                if (f >= 0.5f && !shown)
                {
                    shown = true;
                    GreyFrame.SetActive(false);
                    LetterBase.SetActive(false);
                    OnWhiteShadeShown();
                }
            }, () => whiteShade.SetActive(false));
        }
    }

    public void OnWhiteShadeShown() => OnWhiteShadeShownHandler?.Invoke();
}
