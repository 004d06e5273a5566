using Tessaly.Board.Rules;
using Tessaly.Records;

namespace Tessaly.Bench;

/// <summary>A replay with one placement changed so that it cannot hold: its piece put on the first cell where it
/// does not fit on the board the placements before it leave.</summary>
internal static class Misplace
{
    /// <summary>Writes the changed replay of <paramref name="input"/> to <paramref name="output"/>; returns the
    /// changed placement's number (from 1).</summary>
    public static int Write(string input, string output)
    {
        var record = ReplayCodec.ReadFile(input);
        var i = record.Moves / 2;
        var game = new RulesGame(RecordRules.SetupFor(record.Start, out var refusal) ?? throw new InvalidOperationException(refusal));
        game.Start(record.Start.Seed, record.Start.StartScore);
        foreach (var p in record.Placements.Take(i))
        {
            game.State.Place(p.Slot, game.TrayShape(p.Slot).PositionOf(p.Row, p.Column));
        }
        var shape = game.TrayShape(record.Placements[i].Slot);
        var cell = Enumerable.Range(0, 64).First(c => game.Setup.Board.InvalidPoint(game.Board, shape, c / 8, c % 8));
        ReplayCodec.WriteFile(output, record.With(i, record.Placements[i] with { Cell = cell }));
        return i + 1;
    }
}
