/*
 * Keeps one star's lit state and look, with a sparkle burst for the moment it lights. The
 * constructor builds the star face and six hidden sparkles, then starts dark. TurnOn and TurnOff
 * set state, colours and scale at once; TurnOnWithAnimation calls TurnOn, then runs a transition
 * that ends in ResetParticle.
 */
using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Sound;
using QuillMoor.Ui;

namespace QuillMoor.Play;

/// <summary>One mastery star of a kanji: lit gold or dark; lighting it with the animation pops it and throws a few sparkles.</summary>
public sealed class MasteredStar : UiRect
{
    static readonly SKColor dark = new(0xD9, 0xCF, 0xC0);
    static readonly SKColor darkEdge = new(0xB8, 0xAC, 0x9A);
    const float popSeconds = 0.45f;
    readonly StarShape star;
    readonly List<UiRect> sparkles = new();

    public MasteredStar(string name = "MasteredStar") : base(name)
    {
        star = AddChild(new StarShape("StarFace"));
        for (int i = 0; i < 6; i++)
        {
            var sparkle = AddChild(new UiRect("Sparkle" + i) { SizeDelta = new Vector2(16, 16) });
            sparkle.AddChild(new StarShape("SparkleFace") { Color = ShellLooks.StarGold });
            sparkle.SetActive(false);
            sparkles.Add(sparkle);
        }
        TurnOff();
    }

    public bool IsOn { get; private set; }

    public void TurnOn()
    {
        IsOn = true;
        star.Color = ShellLooks.StarGold;
        star.Edge = ShellLooks.StarEdge;
        SetUniformScale(1);
    }

    public void TurnOff()
    {
        IsOn = false;
        star.Color = dark;
        star.Edge = darkEdge;
        SetUniformScale(1);
    }

    /// <summary>Lights the star with a pop and sparkles flying off.</summary>
    public void TurnOnWithAnimation()
    {
        // IsOn turns true before the pop starts, so ShowAcquiredStar can test for a full row right
        // after this call.
        TurnOn();
        SoundEffectManager.Instance.PlaySoundEffect(SoundEffect.Twinkle);
        foreach (var sparkle in sparkles) sparkle.SetActive(true);
        StartTransition(popSeconds, false, f =>
        {
            // Up to 1.6 and back: a quick swell that settles.
            SetUniformScale(1 + 0.6f * MathF.Sin(MathF.PI * f));
            for (int i = 0; i < sparkles.Count; i++)
            {
                // Six sparkles stand a sixth of a turn apart, shifted by 0.3 radians: i = 3 gives
                // π + 0.3, about 3.44. Their distance grows from 20 to 80 as they fade.
                float angle = MathF.PI * 2 * i / sparkles.Count + 0.3f;
                sparkles[i].AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (20 + 60 * f);
                sparkles[i].Opacity = 1 - f;
            }
        }, ResetParticle);
    }

    /// <summary>
    /// Only the sparkles change here; IsOn, colours and scale stay. Opacity is left as it is
    /// because the animation sets it again.
    /// </summary>
    public void ResetParticle()
    {
        foreach (var sparkle in sparkles)
        {
            sparkle.SetActive(false);
            sparkle.AnchoredPosition = Vector2.Zero;
        }
    }
}
