using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>
/// A sorted multiset of values: each distinct value once with how often it came. Its quantiles are those of
/// the sorted list of every value (<see cref="SimOutput.Quantile"/>), read from the counts, so a figure over
/// millions of games needs room only for the values that differ.
/// </summary>
public sealed class Distribution
{
    private readonly double[] values;
    private readonly long[] ends;

    private Distribution(double[] values, long[] ends)
    {
        this.values = values;
        this.ends = ends;
    }

    public static readonly Distribution Empty = new([], []);

    /// <summary>How many values there are in all.</summary>
    public long Count => ends.Length == 0 ? 0 : ends[^1];

    /// <summary>The smallest and the largest value; 0 when there is none.</summary>
    public double Min => values.Length == 0 ? 0 : values[0];

    public double Max => values.Length == 0 ? 0 : values[^1];

    /// <summary>The distinct values in ascending order, each with how often it came.</summary>
    public IEnumerable<(double value, long count)> Counts
    {
        get
        {
            for (var i = 0; i < values.Length; i++)
            {
                yield return (values[i], ends[i] - (i == 0 ? 0 : ends[i - 1]));
            }
        }
    }

    public static Distribution Of(IEnumerable<double> values) =>
        From(values.GroupBy(v => v).Select(g => (g.Key, (long)g.Count())));

    /// <summary>The distribution of the values with their counts (in any order; a value may come more than once).</summary>
    public static Distribution From(IEnumerable<(double value, long count)> counts)
    {
        var merged = new SortedDictionary<double, long>();
        foreach (var (value, count) in counts)
        {
            if (count > 0)
            {
                merged[value] = merged.GetValueOrDefault(value) + count;
            }
        }

        var values = new double[merged.Count];
        var ends = new long[merged.Count];
        var i = 0;
        var total = 0L;
        foreach (var (value, count) in merged)
        {
            total += count;
            values[i] = value;
            ends[i++] = total;
        }

        return new Distribution(values, ends);
    }

    /// <summary>The value of rank <paramref name="rank"/> (0-based) in the sorted list.</summary>
    public double At(long rank)
    {
        var lo = 0;
        var hi = ends.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (ends[mid] > rank)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return values[lo];
    }

    /// <summary>The p-quantile (0 … 1) by linear interpolation between ranks, as <see cref="SimOutput.Quantile"/>
    /// gives it for the sorted list.</summary>
    public double Quantile(double p)
    {
        var n = Count;
        if (n == 0)
        {
            return 0;
        }

        var pos = p * (n - 1);
        var lo = (long)Math.Floor(pos);
        var hi = Math.Min(lo + 1, n - 1);
        var low = At(lo);
        return low + ((At(hi) - low) * (pos - lo));
    }
}

/// <summary>
/// What the files of one arm need of its games, added up game by game in any order: the count, the capped
/// count, the sums, the scores by value and the games that ended or were stopped at each move count. With
/// <see cref="KeepsGames"/>, it also keeps each game's score, moves and cap by its index, for a comparison
/// seed by seed.
/// </summary>
public sealed class ArmTally
{
    private readonly Dictionary<int, long> scores = [];
    private long[] ended = new long[64];
    private long[] stopped = new long[64];
    private int[]? gameScores;
    private int[]? gameMoves;
    private bool[]? gameCapped;

    /// <summary>A tally; with <paramref name="games"/> it also keeps that many games by index.</summary>
    public ArmTally(int? games = null)
    {
        if (games is { } n)
        {
            gameScores = new int[n];
            gameMoves = new int[n];
            gameCapped = new bool[n];
        }
    }

    public long Count { get; private set; }

    public long Capped { get; private set; }

    public long ScoreSum { get; private set; }

    public long MovesSum { get; private set; }

    /// <summary>The most moves of a game; -1 when there is none.</summary>
    public int MaxMoves { get; private set; } = -1;

    public bool KeepsGames => gameScores is not null;

    /// <summary>The tally of <paramref name="games"/>, keeping them by index.</summary>
    public static ArmTally Of(IReadOnlyList<GameResult> games)
    {
        var t = new ArmTally(games.Count);
        for (var i = 0; i < games.Count; i++)
        {
            t.Add(games[i]);
            t.Keep(i, games[i]);
        }

        return t;
    }

    public void Add(in GameResult g)
    {
        Count++;
        ScoreSum += g.Score;
        MovesSum += g.Moves;
        CollectionsMarshalAdd(scores, g.Score, 1);
        if (g.Moves >= ended.Length)
        {
            Grow(g.Moves);
        }

        if (g.Capped)
        {
            Capped++;
            stopped[g.Moves]++;
        }
        else
        {
            ended[g.Moves]++;
        }

        MaxMoves = Math.Max(MaxMoves, g.Moves);
    }

    /// <summary>Keeps game <paramref name="index"/> (a tally made for that many games); games of different
    /// indices may be kept from different threads at once.</summary>
    public void Keep(int index, in GameResult g)
    {
        gameScores![index] = g.Score;
        gameMoves![index] = g.Moves;
        gameCapped![index] = g.Capped;
    }

    /// <summary>Adds the counts of <paramref name="other"/> (not its kept games).</summary>
    public void Add(ArmTally other)
    {
        Count += other.Count;
        Capped += other.Capped;
        ScoreSum += other.ScoreSum;
        MovesSum += other.MovesSum;
        foreach (var (score, n) in other.scores)
        {
            CollectionsMarshalAdd(scores, score, n);
        }

        if (other.MaxMoves >= ended.Length)
        {
            Grow(other.MaxMoves);
        }

        for (var m = 0; m <= other.MaxMoves; m++)
        {
            ended[m] += other.ended[m];
            stopped[m] += other.stopped[m];
        }

        MaxMoves = Math.Max(MaxMoves, other.MaxMoves);
    }

    /// <summary>Games that ended (not by the cap) with exactly <paramref name="moves"/> moves.</summary>
    public long EndedAt(int moves) => moves <= MaxMoves && moves >= 0 ? ended[moves] : 0;

    /// <summary>Games stopped by the cap at <paramref name="moves"/> moves.</summary>
    public long StoppedAt(int moves) => moves <= MaxMoves && moves >= 0 ? stopped[moves] : 0;

    public Distribution Scores => Distribution.From(scores.Select(p => ((double)p.Key, p.Value)));

    public Distribution Moves =>
        Distribution.From(Enumerable.Range(0, MaxMoves + 1).Select(m => ((double)m, ended[m] + stopped[m])));

    /// <summary>The kept game <paramref name="index"/>: its score, moves and whether the cap stopped it.</summary>
    public (int score, int moves, bool capped) Game(int index) => (gameScores![index], gameMoves![index], gameCapped![index]);

    private void Grow(int moves)
    {
        var size = Math.Max(moves + 1, ended.Length * 2);
        Array.Resize(ref ended, size);
        Array.Resize(ref stopped, size);
    }

    private static void CollectionsMarshalAdd(Dictionary<int, long> counts, int key, long n) =>
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(counts, key, out _) += n;
}
