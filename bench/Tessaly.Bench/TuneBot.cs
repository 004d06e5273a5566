/*
 * Runs a search over the bot's weights from the command line, or a single scoring run. `Run` reads
 * the options, then hands lists of weights to `Play`, which spreads the games over worker threads
 * and returns a row of move counts per candidate. Between generations the search carries `mean`,
 * `spread`, the best candidate so far and one random generator. That generator is drawn from on
 * the calling thread before a generation's games start, so the candidates drawn do not depend on
 * how the games are scheduled.
 */
using System.Diagnostics;
using System.Globalization;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The <c>tune-bot</c> verb: tunes the strong bot's board judgement (<see cref="JudgeWeights"/>) with the
/// cross-entropy method. Each generation draws candidate weights around a mean, plays the same seeded games
/// with every candidate (common random numbers), and moves the mean and spread towards the best few. A
/// candidate's fitness is the mean of min(moves, cap) over its games, which may start at a later score so
/// that the hard levels deal from the first move. <c>--eval</c> only plays the starting weights.
/// </summary>
internal static class TuneBot
{
    private const string Usage =
        "usage: tune-bot [--from WEIGHTS] [--tune NAME,NAME…] [--generations G] [--population N] [--elite K]\n"
        + "                [--games M] [--seed-start S] [--fixed-seeds] [--start-score X] [--cap C] [--jobs J]\n"
        + "                [--sigma F] [--rng R] [--eval]";

    /// <summary>
    /// Returns 0 after a finished run and 2 when the options are rejected. Reading starts at index
    /// 1, so `args[0]` is skipped.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var from = JudgeWeights.Default;
        // Null until `--tune` is given, and then every weight is tuned.
        int[]? tuned = null;
        int generations = 20, population = 20, elite = 5, games = 100, seedStart = 100001, startScore = 0,
            cap = 1000, jobs = 7, rngSeed = 1;
        var sigma = 0.4;
        var fixedSeeds = false;
        var evalOnly = false;
        try
        {
            for (var i = 1; i < args.Length; i++)
            {
                // Moves the loop's own `i` onto the value, so the loop does not read it as an
                // option. With no value left `i` stays put and the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
                switch (args[i])
                {
                    case "--from": from = JudgeWeights.Parse(Next()); break;
                    case "--tune":
                        tuned = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                            .Select(n => Array.IndexOf(JudgeWeights.Names, n) is var k and >= 0 ? k : throw new FormatException($"unknown weight {n}"))
                            .ToArray();
                        break;
                    case "--generations": generations = Int(); break;
                    case "--population": population = Int(); break;
                    case "--elite": elite = Int(); break;
                    case "--games": games = Int(); break;
                    case "--seed-start": seedStart = Int(); break;
                    case "--fixed-seeds": fixedSeeds = true; break;
                    case "--start-score": startScore = Int(); break;
                    case "--cap": cap = Int(); break;
                    case "--jobs": jobs = Int(); break;
                    case "--sigma": sigma = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--rng": rngSeed = Int(); break;
                    case "--eval": evalOnly = true; break;
                    default: throw new FormatException($"unknown option {args[i]}");
                }
            }

            // Averaging needs at least one game and one elite, and `Take` would quietly return
            // fewer than `elite` from a smaller population.
            if (population < 2 || elite < 1 || elite > population || games < 1 || cap < 1 || jobs < 1)
            {
                throw new FormatException("population ≥ 2, 1 ≤ elite ≤ population, games, cap and jobs ≥ 1");
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var setup = RulesSetup.BuiltIn();
        var options = new ParallelOptions { MaxDegreeOfParallelism = jobs };
        if (evalOnly)
        {
            var clock = Stopwatch.StartNew();
            var moves = Play(setup, [from], seedStart, games, startScore, cap, options)[0];
            // Sorted so that quantiles can be read by index: with 100 games, the entries at 50, 10
            // and 90.
            Array.Sort(moves);
            output.WriteLine(F($"{from}"));
            output.WriteLine(F($"mean {moves.Average():0.0}, median {moves[moves.Length / 2]}, p10 {moves[moves.Length / 10]}, p90 {moves[moves.Length * 9 / 10]} moves over {games} games from score {startScore} (cap {cap}), {clock.Elapsed.TotalSeconds:0} s"));
            return 0;
        }

        var dims = tuned ?? Enumerable.Range(0, JudgeWeights.Count).ToArray();
        // A copy, because `mean` is changed in place while `from` stays the first `bestEver`.
        var mean = from.Values.ToArray();
        var spread = new double[mean.Length];
        foreach (var d in dims)
        {
            // Relative to the weight's size: at sigma 0.4 a weight of 5 starts with spread 2. A
            // zero weight needs a fixed spread, since a spread of 0 would never move it.
            spread[d] = mean[d] != 0 ? sigma * Math.Abs(mean[d]) : JudgeWeights.Names[d] is "room" or "mobility" ? 10 : 1.5;
        }

        var rng = new Random(rngSeed);
        var bestEver = (fitness: double.NegativeInfinity, weights: from);
        for (var g = 0; g < generations; g++)
        {
            var clock = Stopwatch.StartNew();
            var candidates = new JudgeWeights[population + 1];
            // Slot 0 plays the undisturbed mean for the report only; ranking starts at 1, so it
            // can't become an elite.
            candidates[0] = new JudgeWeights(mean);
            for (var c = 1; c <= population; c++)
            {
                var v = mean.ToArray();
                foreach (var d in dims)
                {
                    v[d] += spread[d] * Gaussian(rng);
                }

                candidates[c] = new JudgeWeights(v);
            }

            // Fresh seeds each generation, without overlap: from 100001 with 100 games, the second
            // generation starts at 100101. Fixed seeds replay the same games.
            var seeds = fixedSeeds ? seedStart : seedStart + (g * games);
            var played = Play(setup, candidates, seeds, games, startScore, cap, options);
            var fitness = played.Select(m => m.Average()).ToArray();
            var order = Enumerable.Range(1, population).OrderByDescending(c => fitness[c]).ToArray();
            var elites = order.Take(elite).ToArray();
            foreach (var d in dims)
            {
                // `m` and `s` are the elites' mean and standard deviation; a single elite gives
                // `s` = 0.
                var m = elites.Average(c => candidates[c][d]);
                var s = Math.Sqrt(elites.Average(c => Math.Pow(candidates[c][d] - m, 2)));
                mean[d] = (0.7 * m) + (0.3 * mean[d]);
                // Uses the mean just updated. The last term keeps the spread from collapsing early
                // and fades with `g`. In the first generation, mean 10 and spread 4 with `m` = 20
                // and `s` = 1 become 17 and 0.7 + 1.2 + 0.85 = 2.75.
                spread[d] = (0.7 * s) + (0.3 * spread[d]) + (0.05 * Math.Abs(mean[d]) / (g + 1));
            }

            var top = order[0];
            if (fitness[top] > bestEver.fitness)
            {
                bestEver = (fitness[top], candidates[top]);
            }

            output.WriteLine(F($"gen {g + 1}: mean weights {fitness[0]:0.0}, best {fitness[top]:0.0}, elite {elites.Average(c => fitness[c]):0.0}, seeds {seeds}…, {clock.Elapsed.TotalSeconds:0} s"));
            output.WriteLine(F($"  best {candidates[top]}"));
            // The updated mean, whereas `fitness[0]` above scored the one before the update.
            output.WriteLine(F($"  mean {new JudgeWeights(mean)}"));
            output.Flush();
        }

        output.WriteLine(F($"best seen: {bestEver.fitness:0.0} {bestEver.weights}"));
        output.WriteLine(F($"final mean: {new JudgeWeights(mean)}"));
        return 0;
    }

    // Moves of every game of every candidate, min(moves, cap), over the same seeds.
    private static int[][] Play(RulesSetup setup, JudgeWeights[] candidates, int seedStart, int games, int startScore, int cap, ParallelOptions options)
    {
        const int chunk = 4;
        // Rounded up, so 10 games make 3 chunks, the last with 2 games.
        var chunks = (games + chunk - 1) / chunk;
        var moves = candidates.Select(_ => new int[games]).ToArray();
        Parallel.For(0, candidates.Length * chunks, options, item =>
        {
            // The item number encodes candidate and chunk: with 21 candidates, item 44 is
            // candidate 2 from game 8. Items write separate cells, so no lock is needed.
            var c = item % candidates.Length;
            var first = item / candidates.Length * chunk;
            // One per item, so no two items share a game object.
            var game = new RulesGame(setup, candidates[c]);
            for (var k = first; k < Math.Min(games, first + chunk); k++)
            {
                moves[c][k] = Math.Min(cap, game.Play(seedStart + k, BotKind.Strong, cap, startScore).Moves);
            }
        });
        return moves;
    }

    /// <summary>
    /// A standard normal draw by the Box–Muller transform, taking two numbers from `rng`.
    /// </summary>
    private static double Gaussian(Random rng)
    {
        // Shifts the range from [0, 1) to (0, 1], as the logarithm of 0 is minus infinity.
        var u = 1 - rng.NextDouble();
        var v = rng.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
    }

    /// <summary>
    /// Taking a `FormattableString` delays formatting until the culture is set, so decimals print
    /// with a point on any machine.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
