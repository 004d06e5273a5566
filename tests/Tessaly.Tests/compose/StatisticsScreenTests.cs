/*
 * Plays seven bot games, keeps them in a history on disk and checks that the statistics screen
 * shows totals worked out afresh from the same records. The history must be registered as a
 * service of the rig, and filled, before the screen is opened. The screen is then read through its
 * label objects, found by name under its content panel. The folder field holds the history file
 * and goes when the test is disposed, after the rig.
 */
using System.Globalization;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Records;
using Tessaly.Tests.Play;
using Tessaly.Tests.Records;

namespace Tessaly.Tests.Compose;

/// <summary>The statistics screen of the whole game shows the figures of the games kept in its history.</summary>
public sealed class StatisticsScreenTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-stats-screen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Shown(StatisticsScreen screen, string name) =>
        screen.panel.transform.Find("Content")!.Find(name)!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// Groups thousands the invariant way, so 12345 becomes "12,345" whatever the machine's
    /// culture.
    /// </summary>
    private static string N(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    [Fact]
    public void The_figures_shown_are_those_of_the_kept_games_the_relaxed_games_and_hints_among_them()
    {
        // Normal, relaxed and daily games, some with hints: the two seeds of the highest first-fit scores are
        // played relaxed, so the best relaxed game outscores every normal one.
        var seeds = Enumerable.Range(1, 6).ToArray();
        // This first pass only ranks the seeds by score. The games that are kept are played again
        // below, once the mode of each seed is known.
        var topTwo = seeds.OrderByDescending(s => BotRecorder.Play(RecordFixture.StartOf(s), BotKind.FirstFit).Score).Take(2).ToHashSet();
        var games = new List<GameRecord>();
        foreach (var seed in seeds)
        {
            var record = BotRecorder.Play(RecordFixture.StartOf(seed, topTwo.Contains(seed) ? GameMode.Relaxed : GameMode.Normal), BotKind.FirstFit);
            // Seeds 1 to 6 give 1, 2, 0, 1, 2, 0 hints. With the daily game's 4 the screen must
            // show 10.
            record.HintsUsed = seed % 3;
            games.Add(record);
        }
        var daily = BotRecorder.Play(DailyDeal.Start(new DateOnly(2027, 1, 2), RecordFixture.Start), BotKind.FirstFit);
        daily.HintsUsed = 4;
        games.Add(daily);
        Assert.All(games, g => Assert.True(g.Finished));

        using var rig = new GameRig().Playable();
        var history = GameHistory.Open(Path.Combine(folder, HistoryStore.FileName), rig.Log, RecordFixture.Start);
        rig.Context.SetService(history);
        foreach (var g in games)
        {
            history.Keep(g, setBest: false);
        }

        var screen = StatisticsScreen.Current!;
        screen.Open();
        Assert.True(screen.IsOpen);

        var normal = games.Where(g => g.Start.Mode == GameMode.Normal).ToArray();
        var relaxed = games.Where(g => g.Start.Mode == GameMode.Relaxed).ToArray();
        // Guards the fixture itself: were a normal game the highest, a best figure that wrongly
        // took in relaxed games could go unnoticed.
        Assert.True(relaxed.Max(g => g.Score) > normal.Max(g => g.Score), "the fixture's best relaxed game must outscore the normal ones");
        Assert.Equal(
            [N(games.Count), N(normal.Max(g => g.Score)), N(relaxed.Length), N(relaxed.Max(g => g.Score)), N(games.Sum(g => g.HintsUsed)),
                $"{N(games.Max(g => g.Moves))} moves"],
            [Shown(screen, "games_played_value"), Shown(screen, "best_value"), Shown(screen, "relaxed_games_value"),
                Shown(screen, "best_relaxed_value"), Shown(screen, "hints_used_value"), Shown(screen, "longest_game_value")]);
        // Only the start is compared, so the label may carry more text after the score.
        Assert.StartsWith(N(daily.Score), Shown(screen, "best_daily_value"), StringComparison.Ordinal);

        // The recent games, newest first, each with its mode and score.
        var summaries = history.Summaries();
        // Summaries come oldest first, hence the reversal. Only as many as the screen lists have a
        // line to find.
        foreach (var s in summaries.Reverse().Take(StatisticsScreen.ListedGames))
        {
            var line = Shown(screen, $"Game{s.Id}");
            Assert.EndsWith(N(s.Score), line, StringComparison.Ordinal);
            Assert.Equal(s.Mode == GameMode.Relaxed, line.Contains("Relaxed", StringComparison.Ordinal));
            Assert.Equal(s.Mode == GameMode.Daily, line.Contains("Daily", StringComparison.Ordinal));
        }
    }
}
