using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Looks;

/// <summary>
/// The look of the ink and of the guidance marks: the strip templates, the particle effects of
/// hooks, sweeps and traced strokes, and where they sit in the drawing order.
/// </summary>
public static class InkLooks
{
    /// <summary>Drawing layer of ink and marks: above the letter frame's paper, below the UI.</summary>
    public const int InkLayer = 10;
    /// <summary>Base order of a path's main strip; outlines and the shadow sit a few steps below.</summary>
    public const int MainStripOrder = 10;
    /// <summary>Stamps draw over the strips of their path, the radical glow included.</summary>
    public const int StampOrderOffset = 2;
    /// <summary>Marks draw over all ink.</summary>
    public const int MarkOrder = 30;

    /// <summary>Strip widths are gate pen widths (scene units) times this.</summary>
    public const float InkWidthMultiplier = 1f;

    public static readonly Template<LineStrip> InkStrip = new(() => new LineStrip("MainStrip")
    {
        Layer = InkLayer, Order = MainStripOrder, Width = InkWidthMultiplier,
        StartColor = SKColors.Black, EndColor = SKColors.Black,
    });

    /// <summary>Golden sparks thrown off along a well-made hook.</summary>
    public static readonly Template<ParticleEmitter> HaneParticle = new(() =>
    {
        var sparks = new ParticleEmitter("HaneParticle")
        {
            Layer = InkLayer, Order = MarkOrder, StartColor = new SKColorF(1f, 1f, 1f, 1f),
            StartSize = 0.9f, StartSizeSpread = 0.4f, EndSizeFactor = 0.3f, Lifetime = 0.6f,
            Speed = 3.2f, SpeedSpread = 0.5f, DirectionSpread = 60f, EmissionRate = 160f,
            EmissionDuration = 0.15f, Gravity = new Vector2(0, -4f),
        };
        sparks.SetTexture("PenTextures/stamp_spark_gold");
        return sparks;
    });

    /// <summary>A soft trail of sky-blue glitter behind the tip of a sweep.</summary>
    public static readonly Template<ParticleEmitter> HaraiParticle = new(() => new ParticleEmitter("HaraiParticle")
    {
        Layer = InkLayer, Order = MarkOrder, StartColor = new SKColorF(0.45f, 0.8f, 1f, 0.9f),
        StartSize = 0.22f, StartSizeSpread = 0.5f, EndSizeFactor = 0.1f, Lifetime = 0.5f,
        Speed = 0.6f, SpeedSpread = 0.6f, EmissionRate = 120f, EmissionDuration = 0f,
    });

    /// <summary>Red start and end dots: a disc made of a strip with two equal positions.</summary>
    public static readonly Template<LineStrip> DotStrip = new(() => new LineStrip("DotStrip")
    {
        Layer = InkLayer, Order = MarkOrder, Width = 1f,
        StartColor = new SKColorF(0.95f, 0.25f, 0.22f, 0.85f), EndColor = new SKColorF(0.95f, 0.25f, 0.22f, 0.85f),
    });

    /// <summary>The orange guide line of a reach that is too short or too long.</summary>
    public static readonly Template<LineStrip> LineSegmentStrip = new(() => new LineStrip("LineSegmentStrip")
    {
        Layer = InkLayer, Order = MarkOrder - 1, Width = 1f,
        StartColor = new SKColorF(0.95f, 0.25f, 0.1f, 0f), EndColor = new SKColorF(0.95f, 0.25f, 0.1f, 0f),
    });

    /// <summary>The pale blue ghost of a reference stroke.</summary>
    public static readonly Template<LineStrip> GhostStrip = new(() => new LineStrip("GhostStrip")
    {
        Layer = InkLayer, Order = MainStripOrder - 5, Width = 1f,
        StartColor = new SKColorF(0.62f, 0.78f, 1f, 0f), EndColor = new SKColorF(0.62f, 0.78f, 1f, 0f),
    });

    /// <summary>The trail a traced demonstration leaves along the stroke: a warm glow that fades where it passed.</summary>
    public static readonly Template<ParticleEmitter> TraceParticle = new(() =>
    {
        var glow = new ParticleEmitter("TraceParticle")
        {
            Layer = InkLayer, Order = MarkOrder, StartColor = new SKColorF(1f, 0.45f, 0.15f, 0.6f),
            StartSize = 0.25f, StartSizeSpread = 0.15f, EndSizeFactor = 0.3f, Speed = 0.05f, SpeedSpread = 0.5f, EmissionRate = 400f,
        };
        glow.SetTexture("PenTextures/particle_glow");
        return glow;
    });

    /// <summary>
    /// Trail particles start at this many times the traced stroke's pen width. Particle sizes here
    /// are the width of the soft glow, whose bright core is about half of it.
    /// </summary>
    public const float TraceParticleSizePerPenWidth = 1.6f;

    /// <summary>Thin blue lines of the judges' debug drawing.</summary>
    public static readonly Template<LineStrip> DebugStrip = new(() => new LineStrip("DebugLine")
    {
        Layer = InkLayer, Order = MarkOrder + 5, Width = 0.01f,
        StartColor = new SKColorF(0.1f, 0.55f, 1f, 0.8f), EndColor = new SKColorF(0.1f, 0.55f, 1f, 0.8f),
    });

    public static readonly SKColor CorrectCircleColor = new(0xE5, 0x33, 0x2E);
    /// <summary>Seconds the brush takes to draw the correct circle in.</summary>
    public const string CorrectCircleState = "AppearAndDisappear";
    public const string CorrectCircleShownEvent = "OnCircleShown";
    public const float CorrectCircleDrawSeconds = 0.45f;

    /// <summary>The circle pops in while it is drawn, is complete at 0.75 s, holds and fades by 1.6 s.</summary>
    public static AnimationClip CorrectCircleAnimation() => new AnimationClip(CorrectCircleState)
        .OpacityAt(0, 1).OpacityAt(1.25f, 1).OpacityAt(1.6f, 0, Ease.InQuad)
        .ScaleAt(0, 0.85f).ScaleAt(CorrectCircleDrawSeconds, 1.05f, Ease.OutQuad).ScaleAt(0.6f, 1f, Ease.InOutQuad)
        .EventAt(0.75f, CorrectCircleShownEvent);

    // Emphasis colours the driver passes in.
    public static readonly SKColorF AcceptedFlash = new(0, 1, 0, 1);
    public static readonly SKColorF AcceptedFlashAfterMisses = new(0, 0, 0, 1);
    public static readonly SKColorF RadicalGlow = new(0.93333334f, 0.47058824f, 0, 1);
}
