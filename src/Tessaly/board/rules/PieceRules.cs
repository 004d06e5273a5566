namespace Tessaly.Board.Rules;

/// <summary>
/// The exception rule's values and the game's place in the player's history: the rule is on, every
/// <see cref="After"/> + <see cref="Length"/> draws the last <see cref="Length"/> are exception draws,
/// in games that are not the first ever and whose number since start is a multiple of
/// <see cref="EveryGames"/>.
/// </summary>
public readonly record struct ExceptionRule(bool On, long After, long Length, long EveryGames, int GamesEver, int GamesSinceStart);

/// <summary>The choice of the next piece's shape: a weighted draw at the level the score has reached,
/// replaced at fixed intervals in some games by a draw from a small exception set.</summary>
public static class PieceRules
{
    /// <summary>The exception draw's six equally likely outcomes.</summary>
    public static readonly Types[] ExceptionSet = [Types.O2, Types.O2, Types.I2, Types.I3, Types.I3, Types.L1];

    /// <summary>
    /// The next piece's shape. Counts the draw in <paramref name="count"/>; an exception draw when
    /// <see cref="IsExceptionDraw"/> says so, otherwise a draw by the weights of the level for
    /// <paramref name="score"/>.
    /// </summary>
    public static Types Choose(PattemInfor[] shapes, LevelData[] levels, ref int count, in ExceptionRule rule, RulesRandom random, int score)
    {
        if (IsExceptionDraw(ref count, rule))
        {
            return ExceptionSet[random.Range(0, ExceptionSet.Length)];
        }

        if (levels.Length == 0 || shapes.Length == 0)
        {
            return shapes.Length > 0 ? shapes[0].type : Types.O0;
        }

        var index = RandomWeight(LevelFor(levels, score).weight, random);
        return shapes[Math.Min(index, shapes.Length - 1)].type;
    }

    /// <summary>
    /// <see cref="Choose(PattemInfor[], LevelData[], ref int, in ExceptionRule, RulesRandom, int)"/> with the
    /// level's draw already looked up (<see cref="RulesSetup.DrawFor"/>; null when there is no level), for
    /// a deal that draws several shapes at one score.
    /// </summary>
    public static Types Choose(PattemInfor[] shapes, WeightedDraw? draw, ref int count, in ExceptionRule rule, RulesRandom random)
    {
        if (IsExceptionDraw(ref count, rule))
        {
            return ExceptionSet[random.Range(0, ExceptionSet.Length)];
        }

        if (draw is null || shapes.Length == 0)
        {
            return shapes.Length > 0 ? shapes[0].type : Types.O0;
        }

        return shapes[Math.Min(draw.Next(random), shapes.Length - 1)].type;
    }

    /// <summary>The index of the first level whose Score is above <paramref name="score"/>; the last level when none is.</summary>
    public static int LevelIndex(LevelData[] levels, int score)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i].Score > score)
            {
                return i;
            }
        }

        return levels.Length - 1;
    }

    /// <summary>The level for <paramref name="score"/> (see <see cref="LevelIndex"/>).</summary>
    public static LevelData LevelFor(LevelData[] levels, int score) => levels[LevelIndex(levels, score)];

    /// <summary>
    /// Counts the draw and tells whether it is an exception draw. The counter restarts at 1 after
    /// a + b draws. A divisor m of 0 or less qualifies no game: the rule never fires rather than failing.
    /// </summary>
    public static bool IsExceptionDraw(ref int count, in ExceptionRule rule)
    {
        count++;
        if (!rule.On)
        {
            return false;
        }

        if (count <= rule.After)
        {
            return false;
        }

        if (count > rule.After + rule.Length)
        {
            count = 1;
            return false;
        }

        if (rule.GamesEver <= 1)
        {
            return false;
        }

        var m = unchecked((int)rule.EveryGames);
        return m > 0 && rule.GamesSinceStart % m == 0;
    }

    /// <summary>An index drawn by weight: r uniform in [0, sum) and the first index whose running total
    /// reaches r (so index 0 also takes r = 0 whatever its weight); 0 for an empty array.</summary>
    public static int RandomWeight(int[] weights, RulesRandom random)
    {
        var sum = 0;
        foreach (var w in weights)
        {
            sum += w;
        }

        return PickWeighted(weights, random.Range(0, sum));
    }

    /// <summary>The chance of each index under <see cref="RandomWeight"/>: r takes each value of [0, sum)
    /// alike, so index 0 wins one value more than its weight and the last index with a weight one fewer
    /// (index 0 wins all when the sum is 0).</summary>
    public static double[] DrawChances(int[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var chances = new double[weights.Length];
        long sum = 0;
        foreach (var w in weights)
        {
            sum += w;
        }

        if (weights.Length == 0)
        {
            return chances;
        }

        if (sum <= 0)
        {
            chances[0] = 1;
            return chances;
        }

        // Index i wins the values r with total(i − 1) < r ≤ total(i), r ≤ sum − 1; index 0 also wins r = 0.
        long before = -1;
        long total = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            total += weights[i];
            var won = Math.Max(0, Math.Min(total, sum - 1) - before);
            chances[i] = won / (double)sum;
            before = Math.Max(before, Math.Min(total, sum - 1));
        }

        return chances;
    }

    /// <summary>The first index whose running total of <paramref name="weights"/> is at least
    /// <paramref name="r"/>; 0 when there is none.</summary>
    public static int PickWeighted(int[] weights, int r)
    {
        var total = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            total += weights[i];
            if (total >= r)
            {
                return i;
            }
        }

        return 0;
    }
}

/// <summary>The points for the lines one placement clears: 0 for none, the configured value for 1 … 7
/// (cut to its low 32 bits), <see cref="ManyLines"/> for 8 or more (and for a negative count).</summary>
public readonly record struct LinePoints(long Line1, long Line2, long Line3, long Line4, long Line5, long Line6, long Line7)
{
    /// <summary>The flat points for clearing eight or more lines at once.</summary>
    public const int ManyLines = 1000;

    /// <summary>The configured value for clearing <paramref name="lines"/> lines, 1 … 7.</summary>
    public long Line(int lines) => lines switch
    {
        1 => Line1,
        2 => Line2,
        3 => Line3,
        4 => Line4,
        5 => Line5,
        6 => Line6,
        7 => Line7,
        _ => throw new ArgumentOutOfRangeException(nameof(lines), lines, "line points are configured for 1 to 7 lines"),
    };

    /// <summary>These points with <paramref name="value"/> for clearing <paramref name="lines"/> lines (1 … 7).</summary>
    public LinePoints With(int lines, long value) => lines switch
    {
        1 => this with { Line1 = value },
        2 => this with { Line2 = value },
        3 => this with { Line3 = value },
        4 => this with { Line4 = value },
        5 => this with { Line5 = value },
        6 => this with { Line6 = value },
        7 => this with { Line7 = value },
        _ => throw new ArgumentOutOfRangeException(nameof(lines), lines, "line points are configured for 1 to 7 lines"),
    };

    /// <summary>The points <paramref name="line"/> gives for 1 … 7 lines.</summary>
    public static LinePoints Of(Func<int, long> line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return new(line(1), line(2), line(3), line(4), line(5), line(6), line(7));
    }

    public int Points(int lines) => lines switch
    {
        0 => 0,
        1 => unchecked((int)Line1),
        2 => unchecked((int)Line2),
        3 => unchecked((int)Line3),
        4 => unchecked((int)Line4),
        5 => unchecked((int)Line5),
        6 => unchecked((int)Line6),
        7 => unchecked((int)Line7),
        _ => ManyLines,
    };
}

/// <summary>The deal's rules: a deal is playable when some piece fits and not all three are O2; the
/// deal loop gives up after <see cref="MaxDealAttempts"/> attempts.</summary>
public static class DealRules
{
    /// <summary>
    /// The most attempts one deal makes. The authored table gives a one-cell shape a positive weight at
    /// every level and a board always has an empty cell after the clearing, so a playable deal comes long
    /// before this; the bound only keeps another table from freezing the game. When it is reached the last
    /// attempt stands and the game-over test decides.
    /// </summary>
    public const int MaxDealAttempts = 1000;

    /// <summary>Whether an attempt of three pieces may be dealt.</summary>
    public static bool IsPlayable(Types t0, Types t1, Types t2, bool anyFits) =>
        anyFits && !(t0 == Types.O2 && t1 == Types.O2 && t2 == Types.O2);
}

/// <summary>
/// <see cref="PieceRules.RandomWeight"/> over one fixed set of weights, with their sum taken once and, for
/// sums up to <see cref="TableLimit"/>, the index of every value of r in a table: the same draws and the
/// same indices, without the two passes over the weights.
/// </summary>
public sealed class WeightedDraw
{
    /// <summary>The largest sum that gets a table.</summary>
    public const int TableLimit = 1 << 16;

    private readonly int[] weights;
    private readonly int sum;
    private readonly byte[]? table;

    /// <param name="weights">The weights; read here once, so they must not change afterwards.</param>
    public WeightedDraw(int[] weights)
    {
        this.weights = weights ?? throw new ArgumentNullException(nameof(weights));
        foreach (var w in weights)
        {
            sum += w;
        }

        if (sum is > 0 and <= TableLimit && weights.Length <= byte.MaxValue + 1)
        {
            table = new byte[sum];
            for (var r = 0; r < sum; r++)
            {
                table[r] = (byte)PieceRules.PickWeighted(weights, r);
            }
        }
    }

    /// <summary>The next index, as <see cref="PieceRules.RandomWeight"/> draws it.</summary>
    public int Next(RulesRandom random)
    {
        var r = random.Range(0, sum);
        return table is { } t ? t[r] : PieceRules.PickWeighted(weights, r);
    }
}
