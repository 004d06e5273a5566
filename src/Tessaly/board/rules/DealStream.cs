using Tessaly.Platform;

namespace Tessaly.Board.Rules;

/// <summary>
/// The running game's deciding stream (see <see cref="RulesRandom"/>), kept with the game's other
/// per-game values. It starts from the game's seed; every game set up afterwards restarts it from
/// <see cref="RulesRandom.GameSeed"/>, so the first game after start with seed S is dealt from S itself,
/// whatever the tutorial or the screens drew before it.
/// </summary>
public sealed class DealStream
{
    private RulesRandom? random;
    private RulesRandom? colours;
    private int baseSeed;
    private int games;

    /// <summary>The stream of the game running on this thread.</summary>
    public static DealStream Current => GameContext.Current.Statics<DealStream>();

    /// <summary>The stream, started from the game's seed on first use.</summary>
    public RulesRandom Random
    {
        get
        {
            if (random is null)
            {
                baseSeed = GameContext.Current.Random.Seed;
                random = new RulesRandom(baseSeed);
            }

            return random;
        }
    }

    /// <summary>
    /// The palette's stream: seeded from the game's seed too, but apart from the deal, so that the moment
    /// the palette picks its first colour does not shift the deal.
    /// </summary>
    public RulesRandom Colours
    {
        get
        {
            _ = Random;
            return colours ??= new RulesRandom(unchecked(baseSeed ^ 0x5EED_C010));
        }
    }

    /// <summary>Games set up so far with their own deal.</summary>
    public int Games => games;

    /// <summary>A new game is set up: the stream restarts from that game's seed.</summary>
    public void StartGame()
    {
        var stream = Random;
        games++;
        stream.Reseed(RulesRandom.GameSeed(baseSeed, games));
    }
}
