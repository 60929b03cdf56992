namespace Homestand.Engine.Platform;

/// <summary>The engine's source of random numbers.</summary>
public interface IRandomSource
{
    /// <summary>A uniform float in the closed range [min, max].</summary>
    float Range(float min, float max);
    /// <summary>A uniform int in the half-open range [min, maxExclusive).</summary>
    int Range(int min, int maxExclusive);
    /// <summary>
    /// A seed for a fresh, independent generator. Seeded worlds draw it from their own sequence, so a
    /// seeded run repeats exactly while every call still gets a different seed.
    /// </summary>
    int NextSeed();
}

public sealed class SeededRandom : IRandomSource
{
    readonly Random values;
    readonly Random seeds;

    public SeededRandom(int seed)
    {
        values = new Random(seed);
        seeds = new Random(unchecked(seed * 7919 + 17));
    }

    public float Range(float min, float max)
    {
        // NextDouble is in [0, 1); scaling by the next value above 1 would overshoot, so clamp to
        // make max reachable without leaving the range.
        double t = values.NextDouble() * (1.0 + 1e-7);
        if (t > 1.0) t = 1.0;
        return (float)(min + (max - min) * t);
    }

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : values.Next(min, maxExclusive);

    public int NextSeed() => seeds.Next();
}
