using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Looks;

/// <summary>
/// The look of the question plate: colours, drawing layers (everything under the letter frames,
/// which sit on the plate's blanks) and the motions of the plate and its blanks.
/// </summary>
public static class PlateLooks
{
    public const int PlateLayer = -20;
    public const int TextLayer = -19;
    /// <summary>Blank boxes and their shadows: over the plate's text, under the letter frames.</summary>
    public const int DrawContentsLayer = -18;
    public const string WiggleState = "Wiggling";

    public static readonly SKColorF LetterColor = new(1f, 1f, 1f);
    public static readonly SKColorF YomiganaColor = new(1f, 0.93f, 0.62f);
    public static readonly SKColorF BlankColor = new(1f, 0.99f, 0.95f, 0.96f);
    public static readonly SKColorF BlankShadowColor = new(0f, 0f, 0f, 0.35f);
    public static readonly SKColorF NormalTint = new(0f, 0f, 0f, 0.7f);
    public static readonly SKColorF TrainingTint = new(0.08f, 0f, 0.74f, 0.7f);
    public static readonly SKColorF BannerLetterColor = new(1f, 0.86f, 0.45f);
    public static readonly SKColorF BannerReadingColor = new(0.92f, 0.92f, 1f);
    public static readonly SKColorF HiderColor = new(0.2f, 0.12f, 0.62f);
    public static readonly SKColorF EmphasizerColor = new(1f, 0.85f, 0.3f, 0.55f);
    public static readonly SKColorF ButtonColor = new(1f, 0.8f, 0.36f);
    public static readonly SKColorF ButtonTextColor = new(0.29f, 0.2f, 0.16f);

    /// <summary>The plate spans this share of the view's width and height, below a strip for the title.</summary>
    public const float WidthRatio = 0.96f;
    public const float HeightRatio = 0.2f;
    public const float TopMarginRatio = 0.055f;

    /// <summary>The plate's size and its centre for a view of the size (scene units).</summary>
    public static (Vector2 Size, Vector2 Centre) Placement(float view_width, float view_height)
    {
        // Wide windows keep the plate at a readable line length.
        var size = new Vector2(MathF.Min(view_width * WidthRatio, view_height * 0.9f), view_height * HeightRatio);
        return (size, new Vector2(0, view_height / 2 - view_height * TopMarginRatio - size.Y / 2));
    }

    /// <summary>The share of the view's height above the writing area: title strip and plate.</summary>
    public const float UpperContentsHeightRatio = TopMarginRatio + HeightRatio + 0.01f;

    public const float AppearSeconds = 0.45f;
    public const float DisappearSeconds = 0.45f;

    /// <summary>The plate drops in from above its place and leaves the same way.</summary>
    public static void AddPlateClips(Animator animator, float rise)
    {
        animator.AddClip(new AnimationClip("Appear")
            .PositionAt(0, new Vector2(0, rise)).PositionAt(AppearSeconds, Vector2.Zero, Ease.OutQuad));
        animator.AddClip(new AnimationClip("Disappear")
            .PositionAt(0, Vector2.Zero).PositionAt(DisappearSeconds, new Vector2(0, rise), Ease.InQuad));
    }

    /// <summary>A slow sway and breath on the body of the blank being answered; a zoom of the whole blank on a tap.</summary>
    public static void AddBlankClips(Animator blank, Animator body, float size)
    {
        float sway = 0.035f * size;
        body.AddClip(new AnimationClip(WiggleState) { Loop = true, Length = 1.2f }
            .PositionAt(0, Vector2.Zero).ScaleAt(0, 1f)
            .PositionAt(0.3f, new Vector2(-sway, 0), Ease.InOutSine).ScaleAt(0.3f, 1.07f, Ease.InOutSine)
            .PositionAt(0.6f, Vector2.Zero, Ease.InOutSine).ScaleAt(0.6f, 1f, Ease.InOutSine)
            .PositionAt(0.9f, new Vector2(sway, 0), Ease.InOutSine).ScaleAt(0.9f, 1.07f, Ease.InOutSine)
            .PositionAt(1.2f, Vector2.Zero, Ease.InOutSine).ScaleAt(1.2f, 1f, Ease.InOutSine));
        body.AddClip(new AnimationClip("Still").PositionAt(0, Vector2.Zero).ScaleAt(0, 1f).PositionAt(0.05f, Vector2.Zero).ScaleAt(0.05f, 1f));
        body.AddTrigger("StartWiggling", WiggleState).AddTrigger("StopWiggling", "Still");
        blank.AddClip(new AnimationClip("ScaleUp").ScaleAt(0, 1f).ScaleAt(0.25f, 1.8f, Ease.OutQuad));
        blank.AddClip(new AnimationClip("ScaleDown").ScaleAt(0, 1.8f).ScaleAt(0.2f, 1f, Ease.InOutQuad));
    }

    /// <summary>The cover over the trained kanji of a training banner fades in and out.</summary>
    public static void AddHiderClips(Animator animator)
    {
        animator.AddClip(new AnimationClip("Appear").OpacityAt(0, 0f).OpacityAt(0.3f, 1f));
        animator.AddClip(new AnimationClip("Disappear").OpacityAt(0, 1f).OpacityAt(0.3f, 0f));
    }
}
