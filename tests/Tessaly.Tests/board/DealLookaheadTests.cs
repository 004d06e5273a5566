
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class DealLookaheadTests
{
    private static readonly BoardGeometry Board = BoardGeometry.Standard;

    // The top level deals every large piece.
    private static readonly int TopLevel = RulesSetup.BuiltIn().Levels.Length - 1;

    private static ulong Where(Func<int, int, bool> filled)
    {
        var board = 0UL;
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (filled(r, c))
                {
                    board |= Board.Bit(r, c);
                }
            }
        }

        return board;
    }

    // An open 5 × 5 corner in a board filled around it (no line full), and a third of the board filled in
    // diagonal stripes, which leave no room for three in a row.
    private static readonly ulong Open = Where((r, c) => (r >= 5 || c >= 5) && r != c);
    private static readonly ulong Strewn = Where((r, c) => (r + c) % 3 == 2);

    [Fact]
    public void The_share_of_next_deals_with_room_ranks_an_open_board_above_a_strewn_one()
    {
        var look = new DealLookahead(RulesSetup.BuiltIn());
        look.Draw(seed: 7, TopLevel);

        Assert.Equal(1.0, look.Share(0));
        var open = look.Share(Open);
        var strewn = look.Share(Strewn);
        Assert.InRange(open, 0.5, 1.0);
        Assert.True(strewn < open, $"strewn {strewn} should be below open {open}");
        var judge = new BoardJudge(RulesSetup.BuiltIn());
        Assert.True(look.Rollouts(Open, judge) > look.Rollouts(Strewn, judge));

        // The same position draws the same deals: two bots judge alike.
        var again = new DealLookahead(RulesSetup.BuiltIn());
        again.Draw(seed: 7, TopLevel);
        Assert.Equal(strewn, again.Share(Strewn));
    }

    [Fact]
    public void The_worth_after_the_next_deals_ranks_an_open_board_above_a_strewn_one_and_a_full_board_at_nothing()
    {
        var look = new DealLookahead(RulesSetup.BuiltIn());
        look.Draw(seed: 7, TopLevel);
        var worth = NTupleJudge.Shipped;

        var open = look.NextWorth(Open, worth, 12);
        var strewn = look.NextWorth(Strewn, worth, 12);
        Assert.True(open > strewn, $"open {open} should be above strewn {strewn}");
        Assert.True(look.NextWorth(0, worth, 12) > open);
        // No piece goes down anywhere: every deal ends the game.
        Assert.Equal(0, look.NextWorth(~0UL, worth, 12));
    }

    // The worth after the next deals as it is defined: all six orders of every deal played out in full,
    // each piece where the worth likes the board best, the best end board kept, 0 when no order fits.
    private static double NextWorthByEveryOrder(DealLookahead look, ulong board, NTupleJudge worth, int count)
    {
        int[][] orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        var sum = 0.0;
        var total = 0.0;
        for (var n = 0; n < Math.Min(count, look.Count); n++)
        {
            if (look.Weight(n) <= 0)
            {
                continue;
            }

            var best = 0.0;
            foreach (var order in orders)
            {
                var b = board;
                var top = double.NegativeInfinity;
                foreach (var i in order)
                {
                    var shape = look.Piece(n, i);
                    top = double.NegativeInfinity;
                    var next = b;
                    for (var p = 0; p < 64; p++)
                    {
                        if ((Board.FitPositions(b, shape) & (1UL << p)) == 0)
                        {
                            continue;
                        }

                        var placed = b | shape.PlacedAt(p);
                        placed &= ~Board.FullLines(placed).Cells;
                        var v = worth.Evaluate(placed);
                        if (v > top)
                        {
                            (top, next) = (v, placed);
                        }
                    }

                    if (double.IsNegativeInfinity(top))
                    {
                        break;
                    }

                    b = next;
                }

                best = Math.Max(best, top);
            }

            sum += look.Weight(n) * best;
            total += look.Weight(n);
        }

        return total > 0 ? sum / total : 0;
    }

    [Fact]
    public void The_worth_after_the_next_deals_is_the_best_of_every_order_played_out()
    {
        // All 256 drawn deals: among them deals with two equal pieces, deals some orders cannot put down
        // and deals none can.
        var look = new DealLookahead(RulesSetup.BuiltIn());
        look.Draw(seed: 7, TopLevel);
        var worth = NTupleJudge.Shipped;
        var half = Where((r, c) => r < 5 && (r + c) % 3 == 2);
        foreach (var board in new[] { 0UL, Open, Strewn, half })
        {
            Assert.Equal(NextWorthByEveryOrder(look, board, worth, look.Count), look.NextWorth(board, worth, look.Count));
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    public void The_quick_play_stops_early_only_when_its_mean_cannot_reach_what_is_needed(double under)
    {
        var look = new DealLookahead(RulesSetup.BuiltIn());
        look.Draw(seed: 11, TopLevel);
        var judge = new BoardJudge(RulesSetup.BuiltIn());
        // Stripes over the lower half: some runs get through, some do not.
        var half = Where((r, c) => r < 5 && (r + c) % 3 == 2);
        var mean = look.Rollouts(half, judge);
        Assert.InRange(mean, 0.1, DealLookahead.Depth - 0.1);

        // Asked for no more than it gets, it plays every run and gives the same mean.
        Assert.Equal(mean, look.Rollouts(half, judge, mean - under));
        Assert.Equal(mean, look.Rollouts(half, judge, mean));

        // Asked for more than every run could give, or for more than it gets, it gives up, or it still
        // answers a mean below what was needed.
        Assert.Equal(-1, look.Rollouts(half, judge, DealLookahead.Depth + under + 0.01));
        var stopped = look.Rollouts(half, judge, mean + 0.01);
        Assert.True(stopped < mean + 0.01, $"{stopped} reaches what was needed");
    }

    [Fact]
    public void A_deal_whose_large_piece_needs_a_line_cleared_first_counts_only_when_a_piece_clears_it()
    {
        // Two open rows, one gap in the third and an open right column: the 3 × 3 square has no room until
        // a single block fills the gap and clears the third row.
        var board = Where((r, c) => r >= 2 && c < 7);
        var shapes = RulesSetup.BuiltIn().Shapes;
        var look = new DealLookahead(RulesSetup.BuiltIn());
        var square = shapes.Get(Types.O2, 0);
        var three = shapes.Get(Types.I1, 0);
        Assert.True(look.CanPlace(board, square, three, shapes.Get(Types.O0, 0)));
        Assert.False(look.CanPlace(board, square, three, three));
        Assert.True(look.CanPlace(0, square, square, three));
        Assert.False(look.CanPlace(Board.All, shapes.Get(Types.O0, 0), three, three));
    }

    [Fact]
    public void The_rest_of_a_deal_follows_the_plan_only_for_the_trays_it_was_made_for()
    {
        var setup = RulesSetup.BuiltIn();
        var shapes = setup.Shapes;
        // Two open rows at the bottom and an open column at the right: the 3 × 3 square has no room.
        var board = Where((r, c) => r >= 2 && c < 7);
        var bot = new StrongBot(setup);
        var first = bot.Decide(board, shapes.Get(Types.O0, 0), shapes.Get(Types.I0, 0), shapes.Get(Types.I1, 0));
        Assert.InRange(first.Tray, 0, 2);
        var placed = (first.Tray == 0 ? shapes.Get(Types.O0, 0) : first.Tray == 1 ? shapes.Get(Types.I0, 0) : shapes.Get(Types.I1, 0))
            .PlacedAt(first.Position);
        Assert.Equal(0UL, placed & board);
        var next = board | placed;

        // The same trays but other pieces in them: a fresh search, which finds no room for the square.
        var square = shapes.Get(Types.O2, 0);
        ShapeMask Tray(int i) => i == first.Tray ? default : square;
        Assert.Equal(-1, bot.Decide(next, Tray(0), Tray(1), Tray(2)).Tray);
    }

    [Fact]
    public void A_bot_that_played_a_game_before_plays_the_next_as_a_new_one_does()
    {
        var setup = RulesSetup.BuiltIn();
        var used = new RulesGame(setup);
        used.Play(3, BotKind.Strong, maxMoves: 30);
        var again = used.Play(4, BotKind.Strong, maxMoves: 30);
        var fresh = new RulesGame(setup).Play(4, BotKind.Strong, maxMoves: 30);
        Assert.Equal((fresh.Score, fresh.Moves), (again.Score, again.Moves));
    }
}
