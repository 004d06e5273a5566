using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>What <see cref="RecordVerifier.Verify"/> found.</summary>
/// <param name="Holds">Every placement holds and the game ends as recorded.</param>
/// <param name="Score">The score the rules model reached (up to the first placement that does not hold).</param>
/// <param name="Moves">The placements that held.</param>
/// <param name="Placement">The first placement that does not hold, counted from 1 (0: none, or the record as a whole).</param>
/// <param name="Message">One line: the figures when it holds, else what does not hold.</param>
public readonly record struct VerifyOutcome(bool Holds, int Score, int Moves, int Placement, string Message);

/// <summary>
/// Proves a record by playing it through the rules model: each placement must take a piece of the deal in
/// hand, fit where it was put and clear the lines it cleared; at the end the score, the moves and whether
/// the game is over must be the recorded ones.
/// </summary>
public static class RecordVerifier
{
    public static VerifyOutcome Verify(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var setup = RecordRules.SetupFor(record.Start, out var refusal);
        if (setup is null)
        {
            return new VerifyOutcome(false, 0, 0, 0, refusal);
        }
        var game = new RulesGame(setup);
        game.Start(record.Start.Seed, record.Start.StartScore);
        var geometry = setup.Board;
        for (var i = 0; i < record.Placements.Count; i++)
        {
            var p = record.Placements[i];
            VerifyOutcome Fails(string why) =>
                new(false, game.Score, i, i + 1, $"placement {i + 1} ({p.Describe()}) does not hold: {why}");

            if (game.IsOver)
            {
                return Fails("the game was already over");
            }
            if (!game.HasPiece(p.Slot))
            {
                return Fails($"tray {p.Slot + 1} of this deal is already empty");
            }
            if (game.TrayType(p.Slot) != p.Piece || (game.TrayTurns(p.Slot) & 3) != p.Turn)
            {
                return Fails($"it is not a piece of this deal (tray {p.Slot + 1} holds {Piece(game.TrayType(p.Slot), game.TrayTurns(p.Slot))})");
            }
            var shape = game.TrayShape(p.Slot);
            var position = shape.PositionOf(p.Row, p.Column);
            if (position < 0 || (shape.PlacedAt(position) & game.Board) != 0)
            {
                return Fails("it does not fit there");
            }
            var lines = geometry.FullLines(game.Board | shape.PlacedAt(position)).Count;
            if (lines != p.Lines)
            {
                return Fails($"it scores otherwise (it clears {Lines(lines)}, the record says {Lines(p.Lines)})");
            }
            game.Place(p.Slot, position);
        }

        var moves = record.Placements.Count;
        if (game.Score != record.Score)
        {
            return new VerifyOutcome(false, game.Score, moves, 0,
                $"the placements score {game.Score}, the record says {record.Score}");
        }
        if (record.Finished && !game.IsOver)
        {
            return new VerifyOutcome(false, game.Score, moves, 0,
                "the record ends the game, but a piece still fits after its last placement");
        }
        var state = record.Finished ? "game over" : "game not finished";
        return new VerifyOutcome(true, game.Score, moves, 0, $"score {game.Score}, moves {moves} ({state})");
    }

    private static string Piece(Types type, int turns) => ShapeCatalogue.IsTurned(type) ? $"{type} turn {turns & 3}" : type.ToString();

    private static string Lines(int n) => n == 1 ? "1 line" : $"{n} lines";
}
