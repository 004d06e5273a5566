using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// Temporal-difference learning of the board worth on the boards a whole deal leaves, the way the strong
/// bot uses it: each deal is put down in the order and placements whose end board the tables rate best
/// (a beam over the orders: the best few boards after each piece are carried to the next), and the end
/// board of the deal before is moved towards the pieces put down plus the discounted worth of this one
/// (towards the pieces put down alone when the game ends in the deal). Many games run side by side, one
/// deal each per round, all judged by the tables as they were at the start of the round; the changes are
/// then made in the games' order, so the same options give the same tables whatever the number of threads.
/// </summary>
internal static class DealTrainer
{
    public static void Train(RulesSetup setup, NTupleJudge tables, long deals, int seed, int[] startScores, double alpha,
        double alphaEnd, double gamma, int maxDeals, int report, int slots, int jobs, int beam, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var players = new Player[slots];
        var nextGame = 0;
        for (var s = 0; s < slots; s++)
        {
            players[s] = new Player(setup, tables, beam);
            players[s].Start(nextGame, seed + nextGame, startScores[nextGame % startScores.Length]);
            nextGame++;
        }

        var discount = Math.Pow(gamma, 3);
        long done = 0;
        var finished = 0;
        var progress = new TrainingReport(startScores, output);
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        var maxMoves = maxDeals * 3;
        while (done < deals)
        {
            Parallel.For(0, slots, options, s => players[s].PlayDeal(discount, maxMoves));
            var step = alpha + ((alphaEnd - alpha) * done / deals);
            for (var s = 0; s < slots; s++)
            {
                var p = players[s];
                done++;
                if (p.HasUpdate)
                {
                    tables.Learn(p.UpdateBoard, step * p.UpdateDelta);
                    progress.Step(p.UpdateDelta);
                }

                if (p.Finished)
                {
                    progress.Game(p.GameIndex % startScores.Length, p.Moves);
                    finished++;
                    p.Start(nextGame, seed + nextGame, startScores[nextGame % startScores.Length]);
                    nextGame++;
                    if (finished % report == 0)
                    {
                        progress.Write(finished, done, clock.Elapsed.TotalSeconds);
                    }
                }
            }
        }

        output.WriteLine(F($"{finished} games, {done} deals in {clock.Elapsed.TotalSeconds:0} s"));
    }

    /// <summary>One game of the side-by-side training and the search of its deals.</summary>
    private sealed class Player
    {
        private static readonly int[] Orders = [0, 1, 2, 0, 2, 1, 1, 0, 2, 1, 2, 0, 2, 0, 1, 2, 1, 0];

        private readonly RulesGame game;
        private readonly BoardGeometry geometry;
        private readonly NTupleJudge tables;
        private readonly int beam;
        private int width;

        // The beam's width when the narrow one finds no order that puts all three down.
        private const int Widest = 512;
        private readonly ShapeMask[] pieces = new ShapeMask[3];

        // The beam: boards after each piece of an order, their worth and the placements that led there.
        private readonly ulong[][] boards;
        private readonly double[][] worths;
        private readonly int[][] firstAt;
        private readonly int[][] secondAt;
        private readonly int[] counts = new int[3];

        private ulong previous;
        private bool hasPrevious;

        public Player(RulesSetup setup, NTupleJudge tables, int beam)
        {
            game = new RulesGame(setup);
            geometry = setup.Board;
            this.tables = tables;
            this.beam = beam;
            var most = Math.Max(beam, Widest);
            boards = [new ulong[most], new ulong[most]];
            worths = [new double[most], new double[most]];
            firstAt = [new int[most], new int[most]];
            secondAt = [new int[most], new int[most]];
        }

        public int GameIndex { get; private set; }

        public bool Finished { get; private set; }

        public int Moves => game.Moves;

        public bool HasUpdate { get; private set; }

        public ulong UpdateBoard { get; private set; }

        public double UpdateDelta { get; private set; }

        public void Start(int index, int seed, int score)
        {
            GameIndex = index;
            game.Start(seed, score);
            hasPrevious = false;
            Finished = false;
        }

        public void PlayDeal(double discount, int maxMoves)
        {
            HasUpdate = false;
            var previousWorth = hasPrevious ? tables.Evaluate(previous) : 0;
            if (game.IsOver || !game.HasPiece(0) || !game.HasPiece(1) || !game.HasPiece(2))
            {
                // The deal could not be made: the game ended on the board before.
                Terminal(0, previousWorth);
                return;
            }

            for (var i = 0; i < 3; i++)
            {
                pieces[i] = game.TrayShape(i);
            }

            width = beam;
            var (order, first, second, third) = BestSequence();
            if (order < 0)
            {
                width = Widest;
                (order, first, second, third) = BestSequence();
            }

            var placed = 0;
            if (order >= 0)
            {
                game.Place(Orders[order], first);
                game.Place(Orders[order + 1], second);
                game.Place(Orders[order + 2], third);
                placed = 3;
            }
            else
            {
                // No order puts all three down: the game ends in this deal, pieces put down greedily.
                while (!game.IsOver && Greedy())
                {
                    placed++;
                }
            }

            if (order < 0 || game.IsOver)
            {
                Terminal(placed, previousWorth);
                return;
            }

            // The board the deal left (the game has dealt again on it).
            var end = game.Board;
            var worth = tables.Evaluate(end);
            if (hasPrevious)
            {
                HasUpdate = true;
                UpdateBoard = previous;
                UpdateDelta = 3 + (discount * worth) - previousWorth;
            }

            previous = end;
            hasPrevious = true;
            Finished = game.Moves >= maxMoves;
        }

        private void Terminal(int placed, double previousWorth)
        {
            if (hasPrevious)
            {
                HasUpdate = true;
                UpdateBoard = previous;
                UpdateDelta = placed - previousWorth;
            }

            Finished = true;
        }

        private bool Greedy()
        {
            var (tray, position, _, _) = TrainBot.GreedyMove(game, geometry, tables, null);
            if (tray < 0)
            {
                return false;
            }

            game.Place(tray, position);
            return true;
        }

        // The order (an index into Orders) and the three placements whose end board is worth most, by a
        // beam over each order; order −1 when none puts all three down.
        private (int Order, int First, int Second, int Third) BestSequence()
        {
            var best = (Order: -1, First: 0, Second: 0, Third: 0);
            var bestWorth = double.NegativeInfinity;
            for (var o = 0; o < Orders.Length; o += 3)
            {
                if (Repeats(o))
                {
                    continue;
                }

                counts[0] = 0;
                var start = game.Board;
                ref readonly var a = ref pieces[Orders[o]];
                var fits = geometry.FitPositions(start, a);
                while (fits != 0)
                {
                    var p = BitOperations.TrailingZeroCount(fits);
                    fits &= fits - 1;
                    var b = PlaceAt(start, a, p);
                    Offer(0, b, tables.Evaluate(b), p, 0);
                }

                counts[1] = 0;
                ref readonly var second = ref pieces[Orders[o + 1]];
                for (var k = 0; k < counts[0]; k++)
                {
                    var from = boards[0][k];
                    fits = geometry.FitPositions(from, second);
                    while (fits != 0)
                    {
                        var p = BitOperations.TrailingZeroCount(fits);
                        fits &= fits - 1;
                        var b = PlaceAt(from, second, p);
                        Offer(1, b, tables.Evaluate(b), firstAt[0][k], p);
                    }
                }

                ref readonly var third = ref pieces[Orders[o + 2]];
                for (var k = 0; k < counts[1]; k++)
                {
                    var from = boards[1][k];
                    fits = geometry.FitPositions(from, third);
                    while (fits != 0)
                    {
                        var p = BitOperations.TrailingZeroCount(fits);
                        fits &= fits - 1;
                        var worth = tables.Evaluate(PlaceAt(from, third, p));
                        if (worth > bestWorth)
                        {
                            bestWorth = worth;
                            best = (o, firstAt[1][k], secondAt[1][k], p);
                        }
                    }
                }
            }

            return best;
        }

        // An order whose pieces are the same as an earlier order's, in the same sequence.
        private bool Repeats(int o)
        {
            for (var e = 0; e < o; e += 3)
            {
                if (pieces[Orders[e]].Cells == pieces[Orders[o]].Cells && pieces[Orders[e + 1]].Cells == pieces[Orders[o + 1]].Cells
                    && pieces[Orders[e + 2]].Cells == pieces[Orders[o + 2]].Cells)
                {
                    return true;
                }
            }

            return false;
        }

        // Keeps the board among the best few at this depth.
        private void Offer(int depth, ulong board, double worth, int first, int second)
        {
            var n = counts[depth];
            var at = n;
            if (n == width)
            {
                if (worth <= worths[depth][n - 1])
                {
                    return;
                }

                at = n - 1;
            }
            else
            {
                counts[depth] = n + 1;
            }

            // Sorted best first.
            while (at > 0 && worths[depth][at - 1] < worth)
            {
                boards[depth][at] = boards[depth][at - 1];
                worths[depth][at] = worths[depth][at - 1];
                firstAt[depth][at] = firstAt[depth][at - 1];
                secondAt[depth][at] = secondAt[depth][at - 1];
                at--;
            }

            boards[depth][at] = board;
            worths[depth][at] = worth;
            firstAt[depth][at] = first;
            secondAt[depth][at] = second;
        }

        private ulong PlaceAt(ulong board, in ShapeMask shape, int position)
        {
            var placed = board | shape.PlacedAt(position);
            return placed & ~geometry.FullLines(placed).Cells;
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
