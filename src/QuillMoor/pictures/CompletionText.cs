using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Pictures;

/// <summary>The caption over a completed grade picture ("1ねんせい コンプリート!").</summary>
public sealed class CompletionText : UiRect
{
    /// <summary>Canvas units kept clear between the caption and each rounded end of its ribbon.</summary>
    public const float EndMargin = 34;
    const float captionSize = 52;
    readonly UiLabel label;

    public CompletionText() : base("CompletionText")
    {
        SizeDelta = new Vector2(600, 110);
        AddChild(new UiPanel("Ribbon") { Color = new SKColor(0xFF, 0x8A, 0x3D, 0xE8), CornerRadius = 30 });
        label = AddChild(new UiLabel("Caption") { Color = SKColors.White, FontSize = captionSize, Bold = true });
    }

    public string Text => label.Text;

    /// <summary>The caption's width in canvas units, as laid out.</summary>
    public float CaptionWidth => label.TextBounds.Width;

    /// <summary>
    /// Sets the grade's caption, smaller where it would run into the ribbon's ends ("6ねんせいの かん字
    /// コンプリート！" is wider than the ribbon at full size). The label scales with the ribbon, so it
    /// fits at every window size.
    /// </summary>
    public void SetText(Grade grade)
    {
        var menu = MenuStringManager.Instance;
        label.FontSize = captionSize;
        label.Text = menu.GetString(ParamTable.GradeToKey(grade)) + menu.GetString("GRADE_COMPLETE_POSTFIX");
        var room = SizeDelta.X - 2 * EndMargin;
        if (CaptionWidth > room) label.FontSize = captionSize * room / CaptionWidth;
    }

    public void Appear()
    {
        SetActive(true);
        Opacity = 1;
        SetUniformScale(1);
    }

    public void AppearWithAnimation()
    {
        SetActive(true);
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Correct);
        StartTransition(0.5f, true, f =>
        {
            Opacity = f;
            SetUniformScale(1.6f - 0.6f * f);
        });
    }

    public void Disappear() => OnDisappeared();

    public void OnDisappeared() => SetActive(false);
}
