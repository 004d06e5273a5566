using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class UndoTrailTests
{
    private static readonly RulesSetup Setup = RulesSetup.BuiltIn();

    // Everything the game holds, the stream's position included, as one comparable text.
    private static string Whole(GameState s) =>
        $"{s.Board:x16} {s.Score} {s.Moves} {s.Draws} {s.IsOver} {s.Stream.Save()} [{string.Join(",", s.LineCounts.ToArray())}] "
        + string.Join(" ", Enumerable.Range(0, 3).Select(t => $"{s.Tray(t)}/{s.TrayShape(t).Cells:x}"))
        + " " + string.Join("", Enumerable.Range(0, 64).Select(c => s.ColourAt(c / 8, c % 8) + 1));

    // A placement chosen by the seed's own random: any tray with a piece that fits, any place it fits.
    private static (int Tray, int Position) AnyMove(GameState state, Random random)
    {
        var trays = Enumerable.Range(0, 3).Where(t => state.HasPiece(t) && Setup.Board.FitsAnywhere(state.Board, state.TrayShape(t))).ToArray();
        var tray = trays[random.Next(trays.Length)];
        var fits = Setup.Board.FitPositions(state.Board, state.TrayShape(tray));
        var positions = Enumerable.Range(0, 64).Where(p => (fits & (1UL << p)) != 0).ToArray();
        return (tray, positions[random.Next(positions.Length)]);
    }

    [Fact]
    public void Undoing_then_making_the_same_placements_again_gives_the_same_game_and_the_same_deals_after_it()
    {
        for (var seed = 1; seed <= 300; seed++)
        {
            var random = new Random(seed);
            var game = new RulesGame(Setup);
            var twin = new RulesGame(Setup);
            game.Start(seed);
            twin.Start(seed);
            var trail = new UndoTrail();
            var made = new List<(int Tray, int Position)>();
            var states = new List<string> { Whole(game.State) };
            var length = random.Next(1, 40);
            while (made.Count < length && !game.IsOver)
            {
                var move = AnyMove(game.State, random);
                trail.Keep(game.State);
                game.Place(move.Tray, move.Position);
                twin.Place(move.Tray, move.Position);
                made.Add(move);
                states.Add(Whole(game.State));
            }

            // Back N placements (to the start, for some): each undo is the game as it stood before that placement.
            var back = random.Next(1, made.Count + 1);
            for (var k = 1; k <= back; k++)
            {
                Assert.True(trail.Undo(game.State));
                Assert.Equal(states[made.Count - k], Whole(game.State));
            }

            if (back == made.Count)
            {
                Assert.False(trail.Undo(game.State), $"seed {seed}: an undo past the start");
                Assert.Equal(states[0], Whole(game.State));
            }

            // The same placements again: the same boards, scores, trays and deals, and the stream where it was.
            for (var k = made.Count - back; k < made.Count; k++)
            {
                trail.Keep(game.State);
                game.Place(made[k].Tray, made[k].Position);
                Assert.Equal(states[k + 1], Whole(game.State));
            }

            Assert.Equal(made.Count, trail.Count);

            // And the deals that come next are the ones the game never undone meets.
            for (var k = 0; k < 9 && !twin.IsOver; k++)
            {
                var move = AnyMove(twin.State, random);
                twin.Place(move.Tray, move.Position);
                game.Place(move.Tray, move.Position);
                Assert.Equal(Whole(twin.State), Whole(game.State));
            }
        }
    }

    [Fact]
    public void A_lost_game_undone_once_is_in_play_again_with_the_pieces_it_had()
    {
        var game = new RulesGame(Setup);
        game.Start(5);
        var trail = new UndoTrail();
        string before = "";
        while (!game.IsOver)
        {
            before = Whole(game.State);
            trail.Keep(game.State);
            Assert.True(game.FirstFitMove());
        }

        Assert.True(trail.Undo(game.State));
        Assert.False(game.IsOver);
        Assert.Equal(before, Whole(game.State));
    }
}
