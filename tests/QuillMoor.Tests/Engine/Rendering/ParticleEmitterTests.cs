/*
 * Checks particle emitters in two ways: by counting or comparing particles after Simulate steps,
 * without a scene, and by drawing a single particle through a HeadlessHost and reading pixels.
 * Random values come from a seeded RandomSource, or from FixedRandom where a drawn particle needs
 * a known turn. Burst creates particles at once, while Play starts an emission that Simulate
 * carries out over time.
 */
using System.Numerics;
using QuillMoor.Engine;
using SkiaSharp;

namespace QuillMoor.Tests.Engine.Rendering;

public class ParticleEmitterTests
{
    [Fact]
    public void EmitsAtItsRateForItsDurationThenDiesOut()
    {
        var emitter = new ParticleEmitter { EmissionRate = 20, EmissionDuration = 0.5f, Lifetime = 2f, Random = new RandomSource(1) };
        emitter.Play();
        // Ten steps of 0.05 s use up the duration, and 20 a second for 0.5 s makes 10; one either
        // way allows for rounding.
        for (var frame = 0; frame < 10; frame++) emitter.Simulate(0.05f);
        Assert.False(emitter.IsEmitting);
        var emitted = emitter.ParticleCount;
        // At 1.0 s the oldest particle is still within its 2 s of life, so a changed count would
        // mean emission had gone on.
        emitter.Simulate(0.5f);
        Assert.InRange(emitted, 9, 11);
        Assert.Equal(emitted, emitter.ParticleCount);
        // Now at 2.6 s, past the 2.5 s at which a particle born at the very end of emission dies.
        emitter.Simulate(1.6f);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void BurstAddsAtOnceAndStopEmissionKeepsTheLiving()
    {
        // With a duration of 0, emission has no end of its own: 0.1 s at rate 100 adds 10 to the
        // burst's 7, and without StopEmission the next 0.5 s would add some 50 more.
        var emitter = new ParticleEmitter { EmissionRate = 100, EmissionDuration = 0, Lifetime = 10, Random = new RandomSource(42) };
        emitter.Burst(7);
        Assert.Equal(7, emitter.ParticleCount);
        emitter.Play();
        emitter.Simulate(0.1f);
        emitter.StopEmission();
        emitter.Simulate(0.5f);
        Assert.InRange(emitter.ParticleCount, 16, 18);
        Assert.True(emitter.IsAlive);
    }

    [Fact]
    public void SameSeedSameSpray()
    {
        float[] Spray(int seed)
        {
            var emitter = new ParticleEmitter { Speed = 2, DirectionSpread = 360, Random = new RandomSource(seed) };
            emitter.Burst(5);
            emitter.Simulate(0.2f);
            return emitter.ParticlePositions.SelectMany(p => new[] { p.X, p.Y }).ToArray();
        }
        Assert.Equal(Spray(3), Spray(3));
        Assert.NotEqual(Spray(3), Spray(4));
    }

    /// <summary>
    /// Gives the same value for each draw, which the emitter takes as a fraction of a full turn.
    /// The drawing tests set speed and spreads to 0, so the particle stays at the origin.
    /// </summary>
    sealed class FixedRandom(float value) : IRandomSource
    {
        public int Next(int minInclusive, int maxExclusive) => minInclusive;
        public float NextFloat() => value;
    }

    /// <summary>
    /// The whole spray is drawn in one batch; a particle must still stand upright at no turn and
    /// turn counter-clockwise on screen, never mirrored: a texture red in its upper left quarter shows which.
    /// </summary>
    [Theory]
    [InlineData(0f, "red upper left")]     // random 0: no turn
    [InlineData(0.25f, "red lower left")]  // random 0.25: a quarter turn
    [InlineData(0.5f, "red lower right")]  // random 0.5: a half turn
    public void A_textured_particle_is_turned_not_mirrored(float random, string expected)
    {
        using var host = new HeadlessHost(100, 100);
        using var texture = quarterMarked();
        var emitter = host.Scene.Add(new ParticleEmitter
        {
            Texture = texture, StartColor = SKColors.White, StartSize = 2f, Speed = 0, SpeedSpread = 0, DirectionSpread = 0,
            Lifetime = 100, Random = new FixedRandom(random),
        });
        emitter.Burst(1);
        var frame = host.Draw();
        using var pixels = SKBitmap.FromImage(frame);
        var centre = host.Scene.Camera.WorldToScreen(Vector2.Zero);
        // Half a unit each way is the middle of one quarter of a particle 2 units wide. Screen y
        // points down, so redAt drops these signs and lets sx and sy pick the corner as seen on
        // screen.
        var quarter = host.Scene.Camera.WorldToScreen(new Vector2(0.5f, 0.5f)) - centre;
        string redAt(float sx, float sy) => pixels.GetPixel((int)(centre.X + sx * MathF.Abs(quarter.X)), (int)(centre.Y + sy * MathF.Abs(quarter.Y))).Red > 200 ? "red" : "";
        var reds = new[] { (redAt(-1, -1), "upper left"), (redAt(1, -1), "upper right"), (redAt(-1, 1), "lower left"), (redAt(1, 1), "lower right") }
            .Where(q => q.Item1 == "red").Select(q => "red " + q.Item2);
        Assert.Equal([expected], reds);
    }

    [Fact]
    public void Round_particles_are_drawn_in_their_colour_and_fade_with_age()
    {
        using var host = new HeadlessHost(100, 100);
        // Over black, the green channel reads as the particle's alpha: 0.75 * 255 is about 191.
        host.Renderer.ClearColor = SKColors.Black;
        var emitter = host.Scene.Add(new ParticleEmitter
        {
            StartColor = new SKColorF(0f, 1f, 0f), StartSize = 2f, EndSizeFactor = 1f, Speed = 0, SpeedSpread = 0, DirectionSpread = 0,
            Lifetime = 1, Random = new FixedRandom(0),
        });
        emitter.Burst(1);
        var centre = host.Scene.Camera.WorldToScreen(Vector2.Zero);
        SKColor middle() { using var b = SKBitmap.FromImage(host.Draw()); return b.GetPixel((int)centre.X, (int)centre.Y); }
        var young = middle();
        emitter.Simulate(0.5f);
        var older = middle();
        Assert.True(young.Green > 240 && young.Red < 10 && young.Blue < 10, $"young {young}");
        // Three quarters of the alpha at half the life (1 - life squared).
        Assert.InRange(older.Green, 180, 200);
    }

    /// <summary>8 x 8: the upper left quarter red, the rest blue.</summary>
    static SKImage quarterMarked()
    {
        using var surface = SKSurface.Create(new SKImageInfo(8, 8));
        surface.Canvas.Clear(SKColors.Blue);
        using var red = new SKPaint { Color = SKColors.Red };
        surface.Canvas.DrawRect(0, 0, 4, 4, red);
        return surface.Snapshot();
    }
}
