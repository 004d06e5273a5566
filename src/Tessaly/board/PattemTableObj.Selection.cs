namespace Tessaly.Board;

// The choice of a piece shape: a weighted draw at the level the score has reached, replaced at fixed
// intervals in some games by a draw from a small exception set.
public sealed partial class PattemTableObj
{
    /// <summary>The exception draw's six equally likely outcomes.</summary>
    public static readonly Types[] ExceptionSet = [Types.O2, Types.O2, Types.I2, Types.I3, Types.I3, Types.L1];

    /// <summary>
    /// The shape of the next piece for a game at <paramref name="score"/>. Every call counts as a draw.
    /// Normally a draw by the weights of the first level whose Score exceeds the score (the last level
    /// beyond them all); an exception draw when the exception rule says so.
    /// </summary>
    public Types GetFixedRandomType(int score)
    {
        if (CheckException())
        {
            return GetTypeException();
        }

        if (levelData.Length == 0 || listPattemsInfor.Length == 0)
        {
            return listPattemsInfor.Length > 0 ? listPattemsInfor[0].type : Types.O0;
        }

        var index = RandomWeight(LevelFor(score).weight);
        return listPattemsInfor[Math.Min(index, listPattemsInfor.Length - 1)].type;
    }

    /// <summary>The first level whose Score is above <paramref name="score"/>; the last level when none is.</summary>
    public LevelData LevelFor(int score)
    {
        foreach (var candidate in levelData)
        {
            if (candidate.Score > score)
            {
                return candidate;
            }
        }

        return levelData[^1];
    }

    /// <summary>
    /// Counts the draw and tells whether it is an exception draw: the rule is switched on, the draw lies
    /// in the last b of every a + b draws, this is not the first game ever and the number of games since
    /// the app started is a multiple of m. The counter restarts at 1 after a + b draws.
    /// </summary>
    /// <remarks>A divisor m of 0 or less qualifies no game: the rule never fires rather than failing.</remarks>
    public bool CheckException()
    {
        count++;
        if (!BoardCalls.IsExceptionOn)
        {
            return false;
        }

        long a = BoardCalls.ExceptionAfter;
        long b = BoardCalls.ExceptionLength;
        if (count <= a)
        {
            return false;
        }

        if (count > a + b)
        {
            count = 1;
            return false;
        }

        if (BoardCalls.GamesEver <= 1)
        {
            return false;
        }

        var m = unchecked((int)BoardCalls.ExceptionEveryGames);
        return m > 0 && BoardCalls.GamesSinceStart % m == 0;
    }

    /// <summary>One of <see cref="ExceptionSet"/>, uniformly.</summary>
    public Types GetTypeException() => ExceptionSet[BoardCalls.Random.Range(0, ExceptionSet.Length)];

    /// <summary>
    /// An index drawn by weight: r uniform in [0, sum) and the first index whose running total reaches
    /// r (so index 0 also takes r = 0 whatever its weight); 0 for an empty array.
    /// </summary>
    public int RandomWeight(int[] weights)
    {
        var sum = 0;
        foreach (var w in weights)
        {
            sum += w;
        }

        return PickWeighted(weights, BoardCalls.Random.Range(0, sum));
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
