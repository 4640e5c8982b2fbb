using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;
using QuillMoor.Progress;
using QuillMoor.Sound;

namespace QuillMoor.Pictures;

/// <summary>The caption over a completed grade picture ("1ねんせい コンプリート!").</summary>
public sealed class CompletionText : UiRect
{
    readonly UiLabel label;

    public CompletionText() : base("CompletionText")
    {
        SizeDelta = new Vector2(600, 110);
        AddChild(new UiPanel("Ribbon") { Color = new SKColor(0xFF, 0x8A, 0x3D, 0xE8), CornerRadius = 30 });
        label = AddChild(new UiLabel("Caption") { Color = SKColors.White, FontSize = 52, Bold = true });
    }

    public string Text => label.Text;

    public void SetText(Grade grade)
    {
        var menu = MenuStringManager.Instance;
        label.Text = menu.GetString(ParamTable.GradeToKey(grade)) + menu.GetString("GRADE_COMPLETE_POSTFIX");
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
