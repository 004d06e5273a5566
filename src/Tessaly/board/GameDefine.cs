
using Tessaly.Board.Rules;
using Tessaly.Services;

namespace Tessaly.Board;

/// <summary>
/// The game's fixed constants and the score rule for one placement.
/// </summary>
public static partial class GameDefine
{
    /// <summary>Drawing order of the blocks of a piece while it is carried.</summary>
    public const int selectingLayer = 5;

    /// <summary>Drawing order of blocks at rest (on the board, in a tray, in the pool).</summary>
    public const int freeLayer = 0;

    /// <summary>Opacity of a tray piece that fits somewhere on the board.</summary>
    public const float pattemLightAlpha = 1f;

    /// <summary>Opacity of a tray piece that fits nowhere.</summary>
    public const float pattemDarkAlpha = 0.38f;

    /// <summary>The flat points for clearing eight or more lines at once (see <see cref="GetScore"/>).</summary>
    public const int pointsForManyLines = LinePoints.ManyLines;

    /// <summary>
    /// The points for clearing <paramref name="numberLine"/> lines (rows and columns together) with one
    /// placement: 0 for none, the configured value for 1 … 7, <see cref="pointsForManyLines"/> for 8 or
    /// more (and for a negative count). The configured value is read at the moment of the call and cut to
    /// its low 32 bits.
    /// </summary>
    public static int GetScore(int numberLine) => CurrentLinePoints.Points(numberLine);

    /// <summary>The line points the configuration gives now.</summary>
    public static LinePoints CurrentLinePoints => LineKeys.Current;
}
