/*
 * Steps a ParticleEmitter by hand with Simulate and checks its particle counts and positions. Each
 * emitter gets a seeded RandomSource, so runs repeat exactly.
 */
using QuillMoor.Engine;

namespace QuillMoor.Tests.Engine.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// 20 per second for 0.5 s makes about 10 particles. At 1.0 s the count must still hold, as
    /// none has lived 2 s; at 2.6 s even the last, born by 0.5 s, is past its lifetime.
    /// </summary>
    [Fact]
    public void EmitsAtItsRateForItsDurationThenDiesOut()
    {
        var emitter = new ParticleEmitter { EmissionRate = 20, EmissionDuration = 0.5f, Lifetime = 2f, Random = new RandomSource(1) };
        emitter.Play();
        for (var frame = 0; frame < 10; frame++) emitter.Simulate(0.05f);
        Assert.False(emitter.IsEmitting);
        var emitted = emitter.ParticleCount;
        emitter.Simulate(0.5f);
        Assert.InRange(emitted, 9, 11);
        Assert.Equal(emitted, emitter.ParticleCount);
        emitter.Simulate(1.6f);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void BurstAddsAtOnceAndStopEmissionKeepsTheLiving()
    {
        var emitter = new ParticleEmitter { EmissionRate = 100, EmissionDuration = 0, Lifetime = 10, Random = new RandomSource(42) };
        emitter.Burst(7);
        Assert.Equal(7, emitter.ParticleCount);
        emitter.Play();
        emitter.Simulate(0.1f);
        emitter.StopEmission();
        emitter.Simulate(0.5f);
        // 7 from the burst plus 100 * 0.1 = 10 emitted makes 17; a duration of 0 did not stop
        // emission.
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
}
