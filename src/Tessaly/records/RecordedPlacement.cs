using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// One placement of a recorded game.
/// </summary>
/// <param name="Slot">The tray it was taken from (0, 1 or 2).</param>
/// <param name="Piece">The piece's shape.</param>
/// <param name="Turn">Its quarter turns (0 … 3; 0 for a shape the trays never turn).</param>
/// <param name="Cell">The board cell of the piece's reference block, <c>row * 8 + column</c>, rows and
/// columns counted from 0 as the rules model counts them.</param>
/// <param name="Lines">The lines it cleared.</param>
/// <param name="GameTime">Game time since the start, in tenths of a second.</param>
public readonly record struct RecordedPlacement(int Slot, Types Piece, int Turn, int Cell, int Lines, int GameTime)
{
    public int Row => Cell / 8;

    public int Column => Cell % 8;

    /// <summary>Game time in tenths of a second for <paramref name="seconds"/>, rounded to the nearest.</summary>
    public static int Tenths(double seconds) =>
        seconds <= 0 || double.IsNaN(seconds) ? 0 : (int)Math.Min(int.MaxValue, Math.Round(seconds * 10));

    /// <summary>"L0 turn 1 from slot 2 at row 3, column 4", for messages.</summary>
    public string Describe() => Turn == 0
        ? $"{Piece} from slot {Slot + 1} at row {Row + 1}, column {Column + 1}"
        : $"{Piece} turn {Turn} from slot {Slot + 1} at row {Row + 1}, column {Column + 1}";
}
