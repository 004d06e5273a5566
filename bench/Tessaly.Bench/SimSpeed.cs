using System.Diagnostics;
using System.Globalization;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The <c>sim</c> verb: the rules model's speed. First-fit games per second on one core and on every core,
/// the bytes allocated per move, and the strong bot's time to decide a deal (median and 90th percentile on
/// one core) with how long its games last.
/// </summary>
internal static class SimSpeed
{
    public static int Run(int games, int strongGames, TextWriter output)
    {
        var setup = RulesSetup.BuiltIn();
        var game = new RulesGame(setup);
        var mask = new MaskFirstFit(setup);

        // Warm up: until the loops below run their optimised code (tiered compilation recompiles a method
        // only after it has been called often and a quiet spell has passed), every timed loop is first run
        // for a second. Without it a run of 20,000 games is mostly first-call code.
        WarmUp(() => PlayRules(game, 1, 200));
        WarmUp(() => PlayMask(mask, 1, 200));
        WarmUp(() => CountMoves(game, 1, 200));
        WarmUp(() => Parallel.For(0, 2, c => PlayRules(new RulesGame(setup), 1, 50)));

        // One core, the rules model and the minimal mask program in turn over the same seeds, in 40 rounds;
        // on a busy machine the median of the rounds' ratios says more than the ratio of the sums.
        var rulesTime = 0.0;
        var maskTime = 0.0;
        long moves = 0;
        long maskMoves = 0;
        const int Rounds = 40;
        var ratios = new double[Rounds];
        var share = Math.Max(1, games / Rounds);
        for (var round = 0; round < Rounds; round++)
        {
            var from = (round * share) + 1;
            var t = Stopwatch.GetTimestamp();
            moves += PlayRules(game, from, share);
            var r = Stopwatch.GetElapsedTime(t).TotalSeconds;
            t = Stopwatch.GetTimestamp();
            maskMoves += PlayMask(mask, from, share);
            var m = Stopwatch.GetElapsedTime(t).TotalSeconds;
            rulesTime += r;
            maskTime += m;
            ratios[round] = m / r;
        }

        Array.Sort(ratios);
        var played = share * Rounds;
        output.WriteLine(F($"first-fit, 1 core: {played / rulesTime:N0} games/s ({moves / rulesTime:N0} moves/s, {moves / (double)played:0.0} moves a game)"));
        output.WriteLine(F($"minimal mask first-fit, 1 core: {played / maskTime:N0} games/s ({maskMoves / maskTime:N0} moves/s){(maskMoves == moves ? "" : " (NOT THE SAME GAMES)")}"));
        output.WriteLine(F($"rules model / minimal, games per second: {maskTime / rulesTime:0.00} over the whole run; by round {ratios[Rounds / 2]:0.00} median, {ratios[Rounds / 4]:0.00} to {ratios[3 * Rounds / 4]:0.00} between the quartiles"));

        // The moves alone, without the result record that Play makes once per game.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var counted = CountMoves(game, 1, games);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine(F($"first-fit, allocated while playing {counted:N0} moves: {allocated:N0} bytes ({allocated / (double)counted:0.000} a move)"));

        var cores = Environment.ProcessorCount;
        var total = games * cores;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, c =>
            PlayRules(new RulesGame(setup), (c * games) + 1, games));
        var all = clock.Elapsed.TotalSeconds;
        output.WriteLine(F($"first-fit, {cores} cores: {total / all:N0} games/s ({total / all / cores:N0} per core)"));

        // The strong bot: the time of each first decision of a deal (three pieces in the trays).
        var bot = new StrongBot(setup);
        var warm = new RulesGame(setup);
        var warmSeed = 1_000_000;
        WarmUp(() =>
        {
            warm.Start(warmSeed++);
            for (var m = 0; m < 12 && !warm.IsOver && warm.StrongMove(); m++)
            {
            }
        });
        var times = new List<double>();
        var lengths = new List<int>();
        for (var s = 1; s <= strongGames; s++)
        {
            game.Start(s);
            while (!game.IsOver && game.Moves < 3000)
            {
                var full = game.HasPiece(0) && game.HasPiece(1) && game.HasPiece(2);
                var t = Stopwatch.GetTimestamp();
                var move = bot.Decide(game.Board, game.TrayShape(0), game.TrayShape(1), game.TrayShape(2), game.Score);
                if (full)
                {
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }

                if (move.Tray < 0)
                {
                    break;
                }

                game.Place(move.Tray, move.Position);
            }

            lengths.Add(game.Moves);
        }

        times.Sort();
        lengths.Sort();
        output.WriteLine(F($"strong, 1 core: a deal decided in {times[times.Count / 2]:0.00} ms median, {times[(int)(times.Count * 0.9)]:0.00} ms p90, {times[^1]:0.00} ms max ({times.Count:N0} deals)"));
        output.WriteLine(F($"strong: median {lengths[lengths.Count / 2]:N0} moves over {strongGames} games (capped at 3,000)"));
        return 0;
    }

    private static long PlayRules(RulesGame game, int from, int count)
    {
        long moves = 0;
        for (var s = from; s < from + count; s++)
        {
            moves += game.Play(s, BotKind.FirstFit).Moves;
        }

        return moves;
    }

    private static long PlayMask(MaskFirstFit game, int from, int count)
    {
        long moves = 0;
        for (var s = from; s < from + count; s++)
        {
            moves += game.Play(s).Moves;
        }

        return moves;
    }

    private static long CountMoves(RulesGame game, int from, int count)
    {
        long counted = 0;
        for (var s = from; s < from + count; s++)
        {
            game.Start(s);
            while (!game.IsOver && game.FirstFitMove())
            {
                counted++;
            }
        }

        return counted;
    }

    /// <summary>Runs <paramref name="work"/> again and again for a second.</summary>
    internal static void WarmUp(Action work)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1)
        {
            work();
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
