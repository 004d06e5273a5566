using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class GameStateTests
{
    private static readonly LinePoints Points = new(10, 20, 30, 40, 50, 60, 70);

    // A diagonal of n blocks from the bottom-left corner: put on the corner of a board full but for the
    // diagonal, it completes n rows and n columns at once.
    private static string[] Diagonal(int n) =>
        Enumerable.Range(0, 5).Select(line => 4 - line)
            .Select(row => string.Concat(Enumerable.Range(0, 5).Select(col => col == row && row < n ? 'X' : '.')))
            .ToArray();

    private static GameState State() => new(new RulesSetup(
        BoardHarness.Table((Types.New3, Diagonal(3)), (Types.New4, Diagonal(4)), (Types.New5, Diagonal(5)), (Types.O0, Diagonal(1))),
        Points, RulesSetup.BuiltInException()));

    [Theory]
    [InlineData(Types.New3, 6, 60)]
    [InlineData(Types.New4, 8, LinePoints.ManyLines)]
    [InlineData(Types.New5, 10, LinePoints.ManyLines)]
    public void A_placement_clears_every_full_line_at_once_and_counts_it_in_its_bucket(Types type, int lines, int linePoints)
    {
        var state = State();
        // The first n rows and columns full but for the diagonal, one more block at the far corner.
        var n = lines / 2;
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if ((r < n || c < n) && r != c)
                {
                    state.SetCell(r, c, (r + c) % 7);
                }
            }
        }
        state.SetCell(7, 7, 4);
        state.SetTray(0, new TrayPiece(type, 0, 3));
        state.SetTray(1, new TrayPiece(Types.O0, 0, 1));
        state.Score = 5;

        var result = state.Place(0, 0);

        Assert.Equal(lines, result.Lines);
        Assert.Equal(linePoints, result.LinePoints);
        Assert.Equal(5 + linePoints + n, state.Score);
        var buckets = new int[GameState.LineBuckets];
        buckets[Math.Min(lines, GameState.LineBuckets) - 1] = 1;
        Assert.Equal(buckets, state.LineCounts.ToArray());
        // Only the block outside the cleared rows and columns is left, in its colour.
        Assert.Equal(BoardGeometry.Standard.Bit(7, 7), state.Board);
        Assert.Equal(4, state.ColourAt(7, 7));
        Assert.Equal(GameState.NoColour, state.ColourAt(0, 1));
        // A piece remains, so there is no deal; the single block fits the emptied lines.
        Assert.False(result.Dealt);
        Assert.False(result.IsOver);
    }

    [Fact]
    public void The_last_piece_placed_brings_a_deal_and_no_fitting_piece_ends_the_game()
    {
        var state = State();
        state.Stream.Reseed(4);
        state.SetTray(2, new TrayPiece(Types.O0, 0, 0));

        var dealt = state.Place(2, 9);

        Assert.True(dealt.Dealt);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(state.HasPiece(i)));
        Assert.Equal(1, state.Moves);

        // Every cell filled but the falling diagonal: no line is full, and a rising diagonal fits nowhere.
        state.Start();
        for (var bit = 0; bit < 64; bit++)
        {
            if (bit % 8 != 7 - (bit / 8))
            {
                state.SetCell(bit / 8, bit % 8, 0);
            }
        }
        state.SetTray(0, new TrayPiece(Types.New3, 0, 0));
        Assert.True(state.TestOver());
        Assert.Null(state.FirstFit());
        Assert.Throws<InvalidOperationException>(() => state.Place(0, 5));

        // Tray 2 is taken untested when neither tray 0 nor tray 1 fits: its first fit is the bottom row's.
        state.SetTray(2, new TrayPiece(Types.O0, 0, 0));
        Assert.False(state.TestOver());
        Assert.Equal((2, 7), state.FirstFit());

        var last = state.Place(2, 7);

        Assert.Equal(2, last.Lines);
        Assert.False(last.Dealt);
        Assert.False(last.IsOver);
    }

    [Fact]
    public void A_snapshot_restores_the_game_exactly_and_is_not_changed_by_later_play()
    {
        var game = new RulesGame(RulesSetup.BuiltIn());
        game.Start(seed: 11);
        for (var i = 0; i < 12; i++)
        {
            Assert.True(game.FirstFitMove());
        }

        var snapshot = game.State.Snapshot();
        var scoreAtSnapshot = game.Score;
        var after = Play(game, 30);
        Assert.NotEqual(scoreAtSnapshot, game.Score);

        game.State.Restore(snapshot);

        Assert.Equal(scoreAtSnapshot, game.Score);
        Assert.Equal(after, Play(game, 30));
        Assert.Equal(scoreAtSnapshot, snapshot.Score);
    }

    // The board, colours, trays and score after each of the next moves (the deals come from the stream).
    private static List<string> Play(RulesGame game, int moves)
    {
        var seen = new List<string>();
        for (var i = 0; i < moves && game.FirstFitMove(); i++)
        {
            seen.Add(SavedGameText.Write(game.State) + $"|{game.State.Board:X}|{game.Moves}|{game.State.Draws}");
        }

        return seen;
    }
}
