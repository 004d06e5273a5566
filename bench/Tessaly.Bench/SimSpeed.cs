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
        for (var s = 1; s <= 200; s++)
        {
            game.Play(s, BotKind.FirstFit);
        }

        // One core.
        long moves = 0;
        var clock = Stopwatch.StartNew();
        for (var s = 1; s <= games; s++)
        {
            moves += game.Play(s, BotKind.FirstFit).Moves;
        }

        var one = clock.Elapsed.TotalSeconds;
        output.WriteLine(F($"first-fit, 1 core: {games / one:N0} games/s ({moves / one:N0} moves/s, {moves / (double)games:0.0} moves a game)"));

        // The moves alone, without the result record that Play makes once per game.
        long counted = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 1; s <= games; s++)
        {
            game.Start(s);
            while (!game.IsOver && game.FirstFitMove())
            {
                counted++;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine(F($"first-fit, allocated while playing {counted:N0} moves: {allocated:N0} bytes ({allocated / (double)counted:0.000} a move)"));

        var cores = Environment.ProcessorCount;
        var total = games * cores;
        clock.Restart();
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, c =>
        {
            var g = new RulesGame(setup);
            for (var s = 1; s <= games; s++)
            {
                g.Play((c * games) + s, BotKind.FirstFit);
            }
        });
        var all = clock.Elapsed.TotalSeconds;
        output.WriteLine(F($"first-fit, {cores} cores: {total / all:N0} games/s ({total / all / cores:N0} per core)"));

        // The strong bot: the time of each first decision of a deal (three pieces in the trays).
        var bot = new StrongBot(setup);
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

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
