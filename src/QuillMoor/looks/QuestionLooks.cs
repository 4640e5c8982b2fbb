using System.Numerics;
using SkiaSharp;
using QuillMoor.Engine;

namespace QuillMoor.Looks;

/// <summary>The look of the question screen around the plate: the frame's corner buttons and the confetti of a mastered kanji.</summary>
public static class QuestionLooks
{
    public static readonly SKColor HintFace = new(0xFF, 0xC4, 0x5C);
    public static readonly SKColor EraseFace = new(0xB8, 0xE0, 0xF5);
    public static readonly SKColor PenFace = new(0xD8, 0xC8, 0xF5);

    /// <summary>Confetti shot up and inwards from a lower corner of the view (side -1 left, 1 right).</summary>
    public static ParticleEmitter Confetti(string name, int side)
    {
        var confetti = new ParticleEmitter(name)
        {
            Layer = 50, StartColor = new SKColorF(1f, 0.75f, 0.25f), StartSize = 0.16f, StartSizeSpread = 0.08f, EndSizeFactor = 0.8f,
            Lifetime = 1.8f, Speed = 7f, SpeedSpread = 0.35f, Direction = side < 0 ? 65f : 115f, DirectionSpread = 35f,
            EmissionRate = 220f, EmissionDuration = 0.35f, Gravity = new Vector2(0, -6f),
        };
        confetti.LocalPosition2 = new Vector2(side * 2.6f, -4.6f);
        return confetti;
    }
}
