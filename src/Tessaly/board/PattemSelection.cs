using Tessaly.Board.Rules;

namespace Tessaly.Board;

/// <summary>
/// The choice of a piece shape: a weighted draw at the level the score has reached, replaced at fixed
/// intervals in some games by a draw from a small exception set. The rules themselves are PieceRules'; these
/// members add to the pattern table the running game's draw stream and exception rule.
/// </summary>
public static class PattemSelection
{
    extension(PattemTableObj)
    {
        /// <summary>The exception draw's six equally likely outcomes.</summary>
        public static Types[] ExceptionSet => PieceRules.ExceptionSet;

        /// <summary>The first index whose running total of <paramref name="weights"/> is at least
        /// <paramref name="r"/>; 0 when there is none.</summary>
        public static int PickWeighted(int[] weights, int r) => PieceRules.PickWeighted(weights, r);
    }

    extension(PattemTableObj table)
    {
        /// <summary>
        /// The shape of the next piece for a game at <paramref name="score"/>. Every call counts as a draw.
        /// Normally a draw by the weights of the first level whose Score exceeds the score (the last level
        /// beyond them all); an exception draw when the exception rule says so.
        /// </summary>
        public Types GetFixedRandomType(int score)
        {
            var c = PattemTableObj.count;
            var type = PieceRules.Choose(table.listPattemsInfor, table.levelData, ref c, BoardCalls.ExceptionRule, BoardCalls.Rules, score);
            PattemTableObj.count = c;
            return type;
        }

        /// <summary>The first level whose Score is above <paramref name="score"/>; the last level when none is.</summary>
        public LevelData LevelFor(int score) => PieceRules.LevelFor(table.levelData, score);

        /// <summary>
        /// Counts the draw and tells whether it is an exception draw: the rule is switched on, the draw lies
        /// in the last b of every a + b draws, this is not the first game ever and the number of games since
        /// the app started is a multiple of m. The counter restarts at 1 after a + b draws.
        /// </summary>
        /// <remarks>A divisor m of 0 or less qualifies no game: the rule never fires rather than failing.</remarks>
        public bool CheckException()
        {
            var c = PattemTableObj.count;
            var exception = PieceRules.IsExceptionDraw(ref c, BoardCalls.ExceptionRule);
            PattemTableObj.count = c;
            return exception;
        }

        /// <summary>One of <see cref="ExceptionSet"/>, uniformly.</summary>
        public Types GetTypeException() => PieceRules.ExceptionSet[BoardCalls.Rules.Range(0, PieceRules.ExceptionSet.Length)];

        /// <summary>
        /// An index drawn by weight: r uniform in [0, sum) and the first index whose running total reaches
        /// r (so index 0 also takes r = 0 whatever its weight); 0 for an empty array.
        /// </summary>
        public int RandomWeight(int[] weights) => PieceRules.RandomWeight(weights, BoardCalls.Rules);
    }
}
