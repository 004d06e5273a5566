using System.Numerics;
using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// Plays a game on the rules model alone with one of its bots and records it, as the game records a game in
/// play: for designers' runs, the daily deal's headless check and tests.
/// </summary>
public static class BotRecorder
{
    /// <summary>Plays the game <paramref name="start"/> describes to its end (or <paramref name="maxMoves"/>
    /// placements), one placement every <paramref name="tenthsPerMove"/> tenths of a second of game time.</summary>
    public static GameRecord Play(RecordStart start, BotKind bot, int maxMoves = int.MaxValue, int tenthsPerMove = 10)
    {
        ArgumentNullException.ThrowIfNull(start);
        var setup = RecordRules.SetupFor(start, out var refusal) ?? throw new InvalidOperationException(refusal);
        var game = new RulesGame(setup);
        game.Start(start.Seed, start.StartScore);
        var record = new GameRecord(start);
        StrongBot? strong = bot == BotKind.Strong ? new StrongBot(setup) : null;
        while (!game.IsOver && record.Moves < maxMoves)
        {
            var (tray, position) = strong is null ? FirstFit(game) : Strong(game, strong);
            if (tray < 0)
            {
                break;
            }
            var shape = game.TrayShape(tray);
            var lines = setup.Board.FullLines(game.Board | shape.PlacedAt(position)).Count;
            var (row, col) = shape.AnchorOf(position);
            var placement = new RecordedPlacement(tray, game.TrayType(tray), game.TrayTurns(tray) & 3, (row * 8) + col, lines,
                (record.Moves + 1) * tenthsPerMove);
            game.Place(tray, position);
            record.Add(placement, game.Score);
        }
        if (game.IsOver)
        {
            record.Finish(game.Score, start.StartedAt.AddSeconds(record.Moves * tenthsPerMove / 10.0), record.Moves * tenthsPerMove);
        }
        return record;
    }

    // The choice RulesGame.FirstFitMove makes: trays 0 and 1 if their piece fits, else tray 2, first fitting cell.
    private static (int Tray, int Position) FirstFit(RulesGame game)
    {
        var geometry = game.Setup.Board;
        var tray = 2;
        for (var i = 0; i < 2; i++)
        {
            if (game.HasPiece(i) && geometry.FitsAnywhere(game.Board, game.TrayShape(i)))
            {
                tray = i;
                break;
            }
        }
        if (!game.HasPiece(tray))
        {
            return (-1, 0);
        }
        var fits = geometry.FitPositions(game.Board, game.TrayShape(tray));
        return fits == 0 ? (-1, 0) : (tray, BitOperations.TrailingZeroCount(fits));
    }

    private static (int Tray, int Position) Strong(RulesGame game, StrongBot bot)
    {
        var move = bot.Decide(game.Board, game.TrayShape(0), game.TrayShape(1), game.TrayShape(2), game.Score);
        return (move.Tray, move.Position);
    }
}
