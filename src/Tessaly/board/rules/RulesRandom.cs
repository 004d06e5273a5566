namespace Tessaly.Board.Rules;

/// <summary>
/// The random stream that decides a game: the deal, the turns of the dealt pieces and the palette's
/// first colour. Draws that only change what is shown (grey-out order, particles, praise) come from the
/// game's other source, so the same seed deals the same game whatever is drawn on screen.
/// </summary>
/// <remarks>
/// xoshiro128** seeded through SplitMix64: small, fast, and reseeded without allocating, so a simulator
/// plays game after game on one instance. Integers in a range use Lemire's unbiased multiply-and-reject.
/// </remarks>
public sealed class RulesRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public RulesRandom(int seed) => Reseed(seed);

    /// <summary>The seed the stream was last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the stream again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        var x = unchecked((ulong)(uint)seed);
        var a = SplitMix(ref x);
        var b = SplitMix(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>Where the stream stands: restoring it (<see cref="Load"/>) continues with the same draws.</summary>
    public readonly record struct Position(int Seed, uint S0, uint S1, uint S2, uint S3);

    /// <summary>The stream's position now.</summary>
    public Position Save() => new(Seed, s0, s1, s2, s3);

    /// <summary>Puts the stream back at <paramref name="position"/>.</summary>
    public void Load(Position position)
    {
        Seed = position.Seed;
        (s0, s1, s2, s3) = (position.S0, position.S1, position.S2, position.S3);
    }

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>);
    /// <paramref name="minInclusive"/> without a draw when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }

        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>The seed of the <paramref name="game"/>-th game set up with <paramref name="seed"/>: the
    /// seed itself for the first, a mix of both for later ones.</summary>
    public static int GameSeed(int seed, int game)
    {
        if (game <= 1)
        {
            return seed;
        }

        var x = unchecked(((ulong)(uint)seed << 32) | (uint)game);
        return unchecked((int)SplitMix(ref x));
    }

    private uint NextUInt()
    {
        var result = unchecked(RotateLeft(s1 * 5, 7) * 9);
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        unchecked
        {
            var z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
