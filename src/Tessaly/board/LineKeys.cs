using Tessaly.Board.Rules;
using Tessaly.Services;

namespace Tessaly.Board;

/// <summary>The remote values of the line points: the key of the points for clearing n lines at once, for
/// n = 1 … 7, in one table that the game, its built-in rules and the simulator read.</summary>
public static class LineKeys
{
    private static readonly LongKey[] Keys =
    [
        RemoteKeys.score_line_1, RemoteKeys.score_line_2, RemoteKeys.score_line_3, RemoteKeys.score_line_4,
        RemoteKeys.score_line_5, RemoteKeys.score_line_6, RemoteKeys.score_line_7,
    ];

    /// <summary>The most lines whose points are configured (more lines score <see cref="LinePoints.ManyLines"/>).</summary>
    public const int Configured = 7;

    /// <summary>The key of the points for clearing <paramref name="lines"/> lines (1 … 7).</summary>
    public static LongKey For(int lines) => lines is >= 1 and <= Configured
        ? Keys[lines - 1]
        : throw new ArgumentOutOfRangeException(nameof(lines), lines, "line points are configured for 1 to 7 lines");

    /// <summary>The line points with each key's value as <paramref name="value"/> gives it.</summary>
    public static LinePoints Read(Func<LongKey, long> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return LinePoints.Of(lines => value(For(lines)));
    }

    /// <summary>The line points a game has before any configuration is fetched.</summary>
    public static LinePoints BuiltIn => Read(key => key.BuiltIn);

    /// <summary>The line points the running game's configuration gives now.</summary>
    public static LinePoints Current => Read(FireBaseController.Value);
}
