/*
 * Runs one of five jobs over a single set of board worth tables: two ways of learning them and
 * three of measuring play with them. Run reads the options, builds or loads the tables and hands
 * them to one job. The learning jobs change that object in place and Run saves it once they
 * return, while the measuring jobs print their figures and return before the save. Train and
 * Greedy choose moves through GreedyMove, one piece at a time; Evaluate and Time ask a StrongBot
 * instead. Evaluate and Greedy spread games over threads, giving each work item its own RulesGame
 * and its own result slots, so they need no lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The <c>train-bot</c> verb: learns the board worth tables of <see cref="NTupleJudge"/> by
/// temporal-difference play of the board after each placement. Each move puts the piece of any tray where
/// the board it leaves is rated best by the tables; the board the move before left is then moved towards
/// one move more plus the discounted worth of this one, and the last board of a lost game towards 0. The games are the rules model's, dealt from seeded streams, starting in turn at each
/// of the given scores so that the hard levels are met often. One thread, so the same options give the
/// same tables. <c>--per-deal</c> learns on the boards whole deals leave instead, each deal put down where
/// the tables like its end board best (<see cref="DealTrainer"/>). <c>--eval</c> plays the strong bot with
/// the tables added to its judgement instead.
/// </summary>
internal static class TrainBot
{
    private const string Usage =
        "usage: train-bot [--deals N] [--seed S] [--start-scores X,Y…] [--alpha A] [--alpha-end A] [--gamma G]\n"
        + "                 [--max-deals D] [--tuples standard|large|larger|huge] [--from FILE] [--out FILE] [--report GAMES]\n"
        + "                 [--per-deal [--slots N] [--beam K] [--jobs J]]\n"
        + "       train-bot --eval [--from FILE] [--quick Q] [--final F] [--ahead A] [--ahead-deals N] [--seed-start S]\n"
        + "                 [--games M] [--start-score X] [--cap C] [--jobs J]\n"
        + "       train-bot --time [--from FILE] [--quick Q] [--final F] [--ahead A] [--ahead-deals N] [--seed-start S]\n"
        + "                 [--games M] [--cap C]";

    /// <summary>
    /// Returns 2 after printing the usage when an option fails to parse or a check below rejects
    /// it, and 0 when a job has finished.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        long deals = 1_000_000;
        int seed = 5_000_001, maxDeals = 2000, report = 2000, seedStart = 100001, games = 200, startScore = 0,
            cap = 3000, jobs = 5, aheadDeals = BoardValueUse.Default.AheadDeals;
        // A negative alphaEnd means that none was given; the calls to the trainers then pass alpha
        // twice, which keeps the step size constant.
        double alpha = 0.02, alphaEnd = -1, gamma = 0.997, quick = 0, final = 0, ahead = 0;
        var startScores = new[] { 0, 2000, 4300, 6500 };
        string? from = null;
        var outFile = "BoardValue.bin";
        var evalOnly = false;
        var perDeal = false;
        int slots = 64, beam = 8;
        var greedy = false;
        var timing = false;
        var tupleSet = "standard";
        try
        {
            // Starts at 1 because args[0] holds the verb itself.
            for (var i = 1; i < args.Length; i++)
            {
                // Moves i onto the value it returns, so the loop's own i++ then lands on the next
                // option: for "--seed 7" at index 1, Next returns args[2] and the loop goes on at
                // 3. When the value is missing i has not moved, so the message still names the
                // option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
                double Real() => double.Parse(Next(), CultureInfo.InvariantCulture);
                switch (args[i])
                {
                    case "--deals": deals = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = Int(); break;
                    case "--start-scores":
                        startScores = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                            .Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                        break;
                    case "--alpha": alpha = Real(); break;
                    case "--alpha-end": alphaEnd = Real(); break;
                    case "--gamma": gamma = Real(); break;
                    case "--max-deals": maxDeals = Int(); break;
                    case "--from": from = Next(); break;
                    case "--out": outFile = Next(); break;
                    case "--report": report = Int(); break;
                    case "--eval": evalOnly = true; break;
                    case "--per-deal": perDeal = true; break;
                    case "--slots": slots = Int(); break;
                    case "--beam": beam = Int(); break;
                    case "--greedy": greedy = true; break;
                    case "--time": timing = true; break;
                    case "--tuples": tupleSet = Next(); break;
                    case "--quick": quick = Real(); break;
                    case "--final": final = Real(); break;
                    case "--ahead": ahead = Real(); break;
                    case "--ahead-deals": aheadDeals = Int(); break;
                    case "--seed-start": seedStart = Int(); break;
                    case "--games": games = Int(); break;
                    case "--start-score": startScore = Int(); break;
                    case "--cap": cap = Int(); break;
                    case "--jobs": jobs = Int(); break;
                    default: throw new FormatException($"unknown option {args[i]}");
                }
            }

            // The later code leans on these bounds: Train takes remainders by the number of start
            // scores and by report, the summaries index arrays sized by games, and
            // MaxDegreeOfParallelism does not accept 0.
            if (deals < 0 || startScores.Length == 0 || alpha <= 0 || gamma is <= 0 or > 1 || maxDeals < 1 || games < 1
                || cap < 1 || jobs < 1 || report < 1 || slots < 1 || beam < 1 || aheadDeals < 1)
            {
                throw new FormatException("deals, games, cap, jobs, report, slots, beam, ahead-deals and max-deals ≥ 1, alpha > 0, 0 < gamma ≤ 1, a start score");
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var setup = RulesSetup.BuiltIn();
        NTupleJudge tables;
        if (from is null)
        {
            // The measuring jobs default to the shipped tables, while learning begins with new
            // ones. This is the one place that reads the tuple set, so --tuples has no effect
            // together with --from or with a measuring job.
            tables = evalOnly || greedy || timing ? NTupleJudge.Shipped : new NTupleJudge(Tuples(tupleSet));
        }
        else
        {
            using var file = File.OpenRead(from);
            tables = NTupleJudge.Load(file);
        }

        // The order of these tests settles what happens when several modes are given: greedy wins
        // over timing, timing over eval, and each of them over learning.
        if (greedy)
        {
            return Greedy(setup, tables, seedStart, games, startScore, cap, jobs, output);
        }

        if (timing)
        {
            return Time(setup, new BoardValueUse(quick, final, tables, ahead, aheadDeals), seedStart, games, startScore, cap, output);
        }

        if (evalOnly)
        {
            return Evaluate(setup, new BoardValueUse(quick, final, tables, ahead, aheadDeals), seedStart, games, startScore, cap, jobs, output);
        }

        if (perDeal)
        {
            DealTrainer.Train(setup, tables, deals, seed, startScores, alpha, alphaEnd < 0 ? alpha : alphaEnd, gamma, maxDeals, report,
                slots, jobs, beam, output);
        }
        else
        {
            Train(setup, tables, deals, seed, startScores, alpha, alphaEnd < 0 ? alpha : alphaEnd, gamma, maxDeals, report, output);
        }

        // Written only after the whole run, replacing a file of the same name; a run stopped
        // midway saves nothing. The block must close the file before the line below asks for its
        // length, or buffered bytes could be left out of the count.
        using (var file = File.Create(outFile))
        {
            tables.Save(file);
        }

        output.WriteLine(F($"wrote {outFile} ({new FileInfo(outFile).Length} bytes)"));
        return 0;
    }

    /// <summary>
    /// One-step temporal-difference learning, with worth meaning the discounted number of moves
    /// still to come. Game number n is dealt from seed + n and starts at score number n modulo the
    /// count of scores, so with four scores games 0 and 4 share a start score but not a seed. The
    /// loop ends in mid-game once enough deals are done.
    /// </summary>
    private static void Train(RulesSetup setup, NTupleJudge tables, long deals, int seed, int[] startScores, double alpha,
        double alphaEnd, double gamma, int maxDeals, int report, TextWriter output)
    {
        var game = new RulesGame(setup);
        var geometry = setup.Board;
        var clock = Stopwatch.StartNew();
        long done = 0;
        var played = 0;
        var progress = new TrainingReport(startScores, output);
        // A deal is three pieces and so three moves: 2,000 deals allow 6,000 moves.
        var maxMoves = maxDeals * 3;
        while (done < deals)
        {
            var start = startScores[played % startScores.Length];
            game.Start(seed + played, start);
            var hasPrevious = false;
            var previous = 0UL;
            var previousWorth = 0.0;
            while (!game.IsOver && game.Moves < maxMoves && done < deals)
            {
                // The step size runs in a straight line from alpha to alphaEnd over the deals
                // done: from 0.02 to 0.002, halfway through, it is 0.011. The product is a double
                // before the division, so nothing is lost to whole-number division.
                var step = alpha + ((alphaEnd - alpha) * done / deals);
                // The placement of any tray's piece whose board the tables rate best.
                var (bestTray, bestPosition, bestBoard, bestWorth) = GreedyMove(game, geometry, tables, null);

                if (bestTray < 0)
                {
                    break;
                }

                // The first placement of a game has no earlier board to correct, so learning
                // begins with the second.
                if (hasPrevious)
                {
                    // With gamma 0.997, a best worth of 100 and an earlier estimate of 99, delta
                    // is 1 + 99.7 − 99 = 1.7; a step of 0.02 then passes 0.034 to Learn. A
                    // positive delta means the earlier board was rated too low.
                    var delta = 1 + (gamma * bestWorth) - previousWorth;
                    progress.Step(delta);
                    tables.Learn(previous, step * delta);
                }

                // Counts a deal when its first piece goes down, the moment when all three trays
                // are full. It has to be read before Place changes the trays.
                var dealt = !game.HasPiece(0) || !game.HasPiece(1) || !game.HasPiece(2) ? 0 : 1;
                game.Place(bestTray, bestPosition);
                done += dealt;
                previous = bestBoard;
                // Rated again rather than taken from bestWorth, because the Learn call above may
                // have changed the tables since GreedyMove read them.
                previousWorth = tables.Evaluate(previous);
                hasPrevious = true;
            }

            // Only a game that is really over pulls its last board towards 0. One stopped by the
            // move limit or by the end of the run could have gone on, and teaching it 0 would mark
            // a good board as lost.
            if (hasPrevious && game.IsOver)
            {
                // The last board led to a lost game: worth nothing more.
                progress.Step(previousWorth);
                // The target is 0, so the error is minus the estimate: a worth of 5 at step 0.02
                // gives −0.1. The report above can take the worth without its sign because it adds
                // up absolute values.
                tables.Learn(previous, -(alpha + ((alphaEnd - alpha) * done / deals)) * previousWorth);
            }

            progress.Game(played % startScores.Length, game.Moves);
            played++;
            if (played % report == 0)
            {
                progress.Write(played, done, clock.Elapsed.TotalSeconds);
            }
        }

        output.WriteLine(F($"{played} games, {done} deals in {clock.Elapsed.TotalSeconds:0} s"));
    }

    /// <summary>
    /// Plays the same seeds whatever the number of jobs, and stores each result under its game
    /// number, so thread timing does not affect the move figures, only the seconds.
    /// </summary>
    private static int Evaluate(RulesSetup setup, BoardValueUse use, int seedStart, int games,
        int startScore, int cap, int jobs, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var moves = new int[games];
        // Games go out in chunks of four that share one game object and one bot, rounded up so
        // that a short last chunk is played too: 10 games make chunks 0–3, 4–7 and 8–9.
        Parallel.For(0, (games + 3) / 4, new ParallelOptions { MaxDegreeOfParallelism = jobs }, chunk =>
        {
            var game = new RulesGame(setup);
            var bot = new StrongBot(setup, null, use);
            for (var k = chunk * 4; k < Math.Min(games, (chunk * 4) + 4); k++)
            {
                game.Start(seedStart + k, startScore);
                while (!game.IsOver && game.Moves < cap)
                {
                    var move = bot.Decide(game.Board, game.TrayShape(0), game.TrayShape(1), game.TrayShape(2), game.Score);
                    if (move.Tray < 0)
                    {
                        break;
                    }

                    game.Place(move.Tray, move.Position);
                }

                moves[k] = Math.Min(cap, game.Moves);
            }
        });
        Array.Sort(moves);
        // Percentiles are read straight from the sorted array: for 200 games, indexes 20, 100 and
        // 180. Games stopped by the cap count as cap moves, so when many reach it the mean
        // understates how long the bot would last.
        output.WriteLine(F($"quick {use.Quick}, final {use.Final}, ahead {use.Ahead}: mean {moves.Average():0.0}, median {moves[games / 2]}, p10 {moves[games / 10]}, p90 {moves[games * 9 / 10]} moves over {games} games from seed {seedStart}, score {startScore} (cap {cap}), {clock.Elapsed.TotalSeconds:0} s"));
        return 0;
    }

    // The time to decide a deal of three pieces on one thread, with the learned worth and without, game
    // by game in turn on the same seeds.
    private static int Time(RulesSetup setup, BoardValueUse use, int seedStart, int games, int startScore, int cap, TextWriter output)
    {
        // Index 0 is the baseline without the learned worth and index 1 the use under test; times
        // and bots follow the same order.
        var uses = new[] { new BoardValueUse(0, 0), use };
        var times = new[] { new List<double>(), new List<double>() };
        var bots = uses.Select(u => new StrongBot(setup, null, u)).ToArray();
        var game = new RulesGame(setup);
        for (var k = 0; k < games; k++)
        {
            // Both bots start from the same seed, but their boards part at the first differing
            // decision, so the two lists may end up with different numbers of deals.
            for (var u = 0; u < 2; u++)
            {
                game.Start(seedStart + k, startScore);
                while (!game.IsOver && game.Moves < cap)
                {
                    var whole = game.HasPiece(0) && game.HasPiece(1) && game.HasPiece(2);
                    var clock = Stopwatch.GetTimestamp();
                    var move = bots[u].Decide(game.Board, game.TrayShape(0), game.TrayShape(1), game.TrayShape(2), game.Score);
                    // Decide is called afresh for every move, also with one or two pieces left.
                    // Those calls are played but not timed, since mixing them in would blur the
                    // figure for a full deal.
                    if (whole)
                    {
                        times[u].Add(Stopwatch.GetElapsedTime(clock).TotalMilliseconds);
                    }

                    if (move.Tray < 0)
                    {
                        break;
                    }

                    game.Place(move.Tray, move.Position);
                }
            }
        }

        for (var u = 0; u < 2; u++)
        {
            times[u].Sort();
            var t = times[u];
            output.WriteLine(F($"quick {uses[u].Quick}, final {uses[u].Final}, ahead {uses[u].Ahead}: a deal decided in {t[t.Count / 2]:0.00} ms median, {t[(int)(t.Count * 0.9)]:0.00} ms p90 ({t.Count} deals)"));
        }

        return 0;
    }

    // One piece at a time, each where the board it leaves is worth most: by the tables, and by the
    // linear judgement, on the same games.
    private static int Greedy(RulesSetup setup, NTupleJudge tables, int seedStart, int games, int startScore, int cap, int jobs,
        TextWriter output)
    {
        // Row 0 holds the games played by the tables and row 1 those played by the linear
        // judgement. Each work item stands for one game and one judge: item 5 is game 2 with the
        // linear judgement, and item 4 the same game with the tables.
        var result = new int[2, games];
        Parallel.For(0, games * 2, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            var k = item / 2;
            var linear = item % 2 == 1 ? new BoardJudge(setup) : null;
            var game = new RulesGame(setup);
            var geometry = setup.Board;
            game.Start(seedStart + k, startScore);
            while (!game.IsOver && game.Moves < cap)
            {
                var (tray, position, _, _) = GreedyMove(game, geometry, tables, linear);

                if (tray < 0)
                {
                    break;
                }

                game.Place(tray, position);
            }

            result[item % 2, k] = game.Moves;
        });
        for (var m = 0; m < 2; m++)
        {
            var moves = Enumerable.Range(0, games).Select(k => result[m, k]).Order().ToArray();
            output.WriteLine(F($"{(m == 0 ? "tables" : "linear")}: mean {moves.Average():0.0}, median {moves[games / 2]} moves over {games} games"));
        }

        return 0;
    }

    // The placement of any tray's piece whose board (after its lines clear) is worth most, by the linear
    // judgement when one is given, else by the tables; tray −1 when no piece fits.
    internal static (int Tray, int Position, ulong Board, double Worth) GreedyMove(RulesGame game, BoardGeometry geometry,
        NTupleJudge tables, BoardJudge? linear)
    {
        // Starting at negative infinity lets the first fitting placement win even when its worth
        // is negative, so tray −1 comes back only if nothing fits.
        var best = (Tray: -1, Position: 0, Board: 0UL, Worth: double.NegativeInfinity);
        for (var t = 0; t < 3; t++)
        {
            if (!game.HasPiece(t))
            {
                continue;
            }

            var shape = game.TrayShape(t);
            var fits = geometry.FitPositions(game.Board, shape);
            // Each set bit of fits is a position where the shape can go. Clearing the lowest bit
            // each time visits them in rising order: binary 10100 gives position 2, then 4, then
            // stops.
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                var placed = game.Board | shape.PlacedAt(p);
                // The full lines are found with the piece down and before any cell is removed.
                // Train learns on this computed board instead of reading the game's board after
                // Place, so the clearing here must agree with the game's own.
                placed &= ~geometry.FullLines(placed).Cells;
                var worth = linear?.Evaluate(placed) ?? tables.Evaluate(placed);
                // The strict comparison keeps the first of equal placements, that is the lowest
                // tray and then the lowest position, which makes the choice repeatable.
                if (worth > best.Worth)
                {
                    best = (t, p, placed, worth);
                }
            }
        }

        return best;
    }

    // The tuples a training run starts from, by name.
    private static ulong[] Tuples(string name)
    {
        // Each tuple is a mask of board cells with eight bits to a row. The larger sets call this
        // method for the smaller one and add to it: large has 13 tuples, larger 19 and huge 23.
        var list = new List<ulong>();
        switch (name)
        {
            case "standard":
                return NTupleJudge.StandardTuples();
            case "large":
                // The rows, and 3 × 4 patches at one of each set of places the symmetries join.
                for (var r = 0; r < 4; r++)
                {
                    // Row r takes bits 8r to 8r + 7, so row 2 is bits 16–23. Rows 4–7 are mirror
                    // images of these four.
                    list.Add(0xFFUL << (r * 8));
                }

                for (var r = 0; r < 3; r++)
                {
                    for (var c = 0; c < 3; c++)
                    {
                        // A patch three rows high can start at rows 0–5 and one four columns wide
                        // at columns 0–4. Mirroring turns row r into 5 − r and column c into 4 −
                        // c, so starts 0–2 in both directions reach every place.
                        list.Add(NTupleJudge.Patch(r, c, 3, 4));
                    }
                }

                return list.ToArray();
            case "larger":
                // As "large", with 3 × 3 patches too.
                list.AddRange(Tuples("large"));
                // A square patch can also be flipped over the diagonal, which swaps row and
                // column, so only starts with row ≤ column ≤ 2 are needed: six instead of nine.
                foreach (var (r, c) in new[] { (0, 0), (0, 1), (0, 2), (1, 1), (1, 2), (2, 2) })
                {
                    list.Add(NTupleJudge.Patch(r, c, 3, 3));
                }

                return list.ToArray();
            case "huge":
                // As "larger", with pairs of neighbouring rows.
                list.AddRange(Tuples("larger"));
                for (var r = 0; r < 4; r++)
                {
                    // Covers rows r and r + 1. Of the seven neighbouring pairs, mirroring turns r
                    // into 6 − r, so 0–3 are enough. Sixteen cells have 65,536 patterns against
                    // 256 for a single row.
                    list.Add(0xFFFFUL << (r * 8));
                }

                return list.ToArray();
            default:
                throw new FormatException($"unknown tuple set {name} (standard, large, larger, huge)");
        }
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is set here, so decimals
    /// are printed with a point whatever the machine's locale.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
