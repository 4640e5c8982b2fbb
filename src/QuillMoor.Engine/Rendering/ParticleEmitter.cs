using System.Numerics;
using SkiaSharp;

namespace QuillMoor.Engine;

/// <summary>
/// Simple particles: emitted at a rate for EmissionDuration seconds after Play (or in bursts),
/// each living Lifetime seconds, moving at a speed within a spread of directions, pulled by
/// Gravity, shrinking to EndSizeFactor and fading out. Particles live in world space, so they stay
/// where they were born when the emitter moves on. Round by default, textured when a texture is set.
/// </summary>
public sealed class ParticleEmitter(string name = "ParticleEmitter") : Drawable(name)
{
    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Size;
        public float Rotation;
    }

    readonly List<Particle> particles = new();
    readonly SKPaint paint = new() { IsAntialias = true };
    static SKImage? disc;
    float emitDebt;
    float emitClock;
    bool emitting;

    public float StartSize { get; set; } = 0.15f;
    /// <summary>Start sizes vary by up to this fraction either way.</summary>
    public float StartSizeSpread { get; set; }
    public float EndSizeFactor { get; set; } = 0.3f;
    public SKColorF StartColor { get; set; } = SKColors.White;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 2f;
    /// <summary>Speeds vary by up to this fraction either way.</summary>
    public float SpeedSpread { get; set; } = 0.3f;
    /// <summary>Direction of travel, degrees counter-clockwise from +x.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full angle of the cone of directions, degrees; 360 sprays all round.</summary>
    public float DirectionSpread { get; set; } = 360f;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 30f;
    /// <summary>Seconds of emission after Play; 0 or less emits until StopEmission.</summary>
    public float EmissionDuration { get; set; } = 0.3f;
    public Vector2 Gravity { get; set; }
    public int MaxParticles { get; set; } = 500;
    public SKImage? Texture { get; set; }
    public IRandomSource Random { get; set; } = RandomSource.Shared;

    public int ParticleCount => particles.Count;
    /// <summary>Where the live particles are, in world units.</summary>
    public IEnumerable<Vector2> ParticlePositions => particles.Select(p => p.Position);
    public bool IsEmitting => emitting;
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => emitting || particles.Count > 0;

    public void SetTexture(string textureName) => Texture = TextureCache.Default.Get(textureName);

    public void Play()
    {
        emitting = true;
        emitClock = 0;
        emitDebt = 0;
    }

    public void StopEmission() => emitting = false;

    public void Clear() => particles.Clear();

    public void Burst(int count)
    {
        for (var i = 0; i < count; i++) Emit();
    }

    protected override void OnUpdate() => Simulate(Scene?.Time.DeltaTime ?? 0f);

    /// <summary>Advances the particles by dt seconds (the frame does this on its own).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!emitting) return;
        emitClock += dt;
        emitDebt += EmissionRate * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
        if (EmissionDuration > 0 && emitClock >= EmissionDuration) emitting = false;
    }

    void Emit()
    {
        if (particles.Count >= MaxParticles) return;
        var angle = (Direction + (Random.NextFloat() - 0.5f) * DirectionSpread) * (MathF.PI / 180f);
        var speed = Speed * (1f + (Random.NextFloat() * 2f - 1f) * SpeedSpread);
        var scale = WorldScale;
        particles.Add(new Particle
        {
            Position = WorldPosition,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Size = StartSize * MathF.Abs(scale.X) * (1f + (Random.NextFloat() * 2f - 1f) * StartSizeSpread),
            Rotation = Random.NextFloat() * 360f,
        });
    }

    public override void Paint(SKCanvas canvas, RenderContext context)
    {
        var count = particles.Count;
        if (count == 0) return;
        var texture = Texture ?? Disc;
        // The atlas takes whole arrays, so they are as long as the particles are many.
        var sprites = new SKRect[count];
        var transforms = new SKRotationScaleMatrix[count];
        var colors = new SKColor[count];
        // One draw for all: each particle is a rotated, scaled copy of the texture tinted by its colour.
        // The atlas cannot mirror a sprite, so the world's upward y is turned over once for the whole batch.
        canvas.SetMatrix(context.WorldToCanvas.PreConcat(SKMatrix.CreateScale(1, -1)));
        var opacity = WorldOpacity;
        var tint = StartColor;
        var whole = SKRect.Create(texture.Width, texture.Height);
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            var life = p.Age / Lifetime;
            var size = p.Size * (1f + (EndSizeFactor - 1f) * life);
            sprites[i] = whole;
            transforms[i] = SKRotationScaleMatrix.CreateDegrees(size / texture.Width, -p.Rotation, p.Position.X, -p.Position.Y, texture.Width / 2f, texture.Height / 2f);
            colors[i] = tint.ToSkColor(opacity * (1f - life * life));
        }
        canvas.DrawAtlas(texture, sprites, transforms, colors, SKBlendMode.Modulate, new SKSamplingOptions(SKFilterMode.Linear), paint);
    }

    /// <summary>The round particle: a white disc as wide as its image, tinted like a texture.</summary>
    static SKImage Disc => disc ??= MakeDisc(64);

    static SKImage MakeDisc(int diameter)
    {
        using var surface = SKSurface.Create(new SKImageInfo(diameter, diameter, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawCircle(diameter / 2f, diameter / 2f, diameter / 2f, white);
        return surface.Snapshot();
    }
}
