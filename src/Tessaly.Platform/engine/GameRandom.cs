namespace Tessaly.Platform;

/// <summary>The game's seeded random source: the same seed gives the same game.</summary>
public sealed class GameRandom(int seed)
{
    private Random rng = new(seed);

    public int Seed { get; private set; } = seed;

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>);
    /// <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value() => (float)(rng.Next(0, 16777217) / 16777216.0);

    public void Reseed(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }
}
