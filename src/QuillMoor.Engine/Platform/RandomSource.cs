namespace QuillMoor.Engine;

/// <summary>Random numbers; seedable so tests repeat.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    int Next(int minInclusive, int maxExclusive);
    /// <summary>A float in [0, 1).</summary>
    float NextFloat();
}

public sealed class RandomSource(Random random) : IRandomSource
{
    public static IRandomSource Shared { get; set; } = new RandomSource(new Random());

    public RandomSource(int seed) : this(new Random(seed)) { }

    public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    public float NextFloat() => random.NextSingle();
}
