using System.Diagnostics;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// <c>soak GAMES [TIMESCALE]</c>: the headless game as <c>tessaly --headless --autoplay</c> builds it (data
/// folder, preference store, analytics file, debug log, silent sound), played by the bot for GAMES games.
/// At game 1, 10, 100, 1,000, … and at the end it prints the live managed heap after a full, compacting
/// collection, so growth with the number of games shows as a rising column.
/// </summary>
internal static class Soak
{
    public static int Run(int games, int timeScale, TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-soak-").FullName;
        var options = new GameOptions { Seed = 11, Autoplay = true, TimeScale = timeScale, Games = int.MaxValue, DataDir = folder };
        var ctx = GameLauncher.Create(options);
        try
        {
            var host = new HeadlessHost(ctx);
            GameOverCounter counter;
            // The main scene, with the counter, loads behind the loading screen.
            if (!host.StepUntil(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, maxFrames: 3600))
            {
                throw new InvalidOperationException("the game did not reach play within a minute of frames");
            }
            using (ctx.Enter())
            {
                counter = ctx.Scene.Find("GameOverCounter")?.GetComponent<GameOverCounter>()
                    ?? throw new InvalidOperationException("the scene has no game-over counter");
            }
            output.WriteLine($"soak of {games:N0} games, bot clock {timeScale}x, data folder {folder}");
            output.WriteLine("game        live heap after full GC   frames        seconds");
            var clock = Stopwatch.StartNew();
            long frames = 0;
            var next = 1;
            while (counter.GamesOver < games)
            {
                host.Step(60);
                frames += 60;
                if (counter.GamesOver >= next || counter.GamesOver >= games)
                {
                    Report(output, counter.GamesOver, frames, clock.Elapsed.TotalSeconds);
                    while (next <= counter.GamesOver)
                    {
                        next = next < 1000 ? next * 10 : next + (next < 10_000 ? 1000 : 10_000);
                    }
                }
            }
            ctx.Shutdown();
            return 0;
        }
        finally
        {
            ctx.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Report(TextWriter output, int game, long frames, double seconds)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"{game,-11:N0} {heap / 1048576.0,10:F2} MB            {frames,-13:N0} {seconds,7:F0}");
        output.Flush();
    }
}
