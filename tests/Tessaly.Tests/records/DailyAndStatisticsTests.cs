/*
 * Checks the daily deal, which turns a date into one fixed game, and the statistics worked out
 * from a list of game summaries. The deal tests let a bot play a DailyDeal start and compare the
 * placements. The statistics tests build summaries with the Game helper, pass them oldest first to
 * GameStatistics.From with the number of dropped games and the current time, and compare the
 * figures with values worked out by hand.
 */
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Records;

namespace Tessaly.Tests.Records;

public sealed class DailyAndStatisticsTests
{
    [Fact]
    public void A_date_deals_one_game_everywhere_and_another_date_another()
    {
        var date = new DateOnly(2027, 1, 4);
        // The seed is the program's promise to every copy: it may never change for a date.
        Assert.Equal(0x4535233F, DailyDeal.Seed(date));
        var morning = BotRecorder.Play(DailyDeal.Start(date, new DateTimeOffset(2027, 1, 4, 0, 5, 0, TimeSpan.Zero)), BotKind.FirstFit);
        // 23:55 at eight hours behind UTC is already 07:55 on 5 January in UTC, yet the deal
        // follows the date passed in, not the start time.
        var evening = BotRecorder.Play(DailyDeal.Start(date, new DateTimeOffset(2027, 1, 4, 23, 55, 0, TimeSpan.FromHours(-8))), BotKind.FirstFit);
        Assert.Equal(morning.Placements, evening.Placements);
        Assert.Equal(morning.Score, evening.Score);
        var next = BotRecorder.Play(DailyDeal.Start(date.AddDays(1), RecordFixture.Start), BotKind.FirstFit);
        // Three placements are enough to tell the two deals apart, so they differ from the opening
        // on.
        Assert.NotEqual(morning.Placements.Take(3), next.Placements.Take(3));
        Assert.Equal(RulesSetup.BuiltInPoints, morning.Start.Points);
        Assert.True(RecordVerifier.Verify(morning).Holds);
    }

    [Fact]
    public void The_deal_of_the_day_is_the_UTC_date_not_the_local_one()
    {
        // 23:30 in New York on 4 January is 04:30 UTC on 5 January.
        Assert.Equal(new DateOnly(2027, 1, 5), DailyDeal.DateAt(new DateTimeOffset(2027, 1, 4, 23, 30, 0, TimeSpan.FromHours(-5))));
    }

    /// <summary>
    /// Fills in what a test does not care about. The start also serves as the end, and 600 tenths
    /// make each game one minute long unless told otherwise.
    /// </summary>
    private static GameSummary Game(long id, int score, int moves = 10, GameMode mode = GameMode.Normal, string started = "2027-01-04T10:00:00+01:00",
        DateOnly? daily = null, int[]? lines = null, int tenths = 600) =>
        new(id, DateTimeOffset.Parse(started), DateTimeOffset.Parse(started), mode, daily, 1, score, moves, lines ?? new int[8], 0, tenths, false);

    [Fact]
    public void The_figures_come_from_the_kept_games()
    {
        var games = new List<GameSummary>
        {
            Game(1, 500, moves: 40, lines: [3, 1, 0, 0, 0, 0, 0, 1]),
            Game(2, 100, moves: 90, lines: [2, 0, 0, 0, 0, 0, 0, 0]),
            Game(3, 9_000, mode: GameMode.Daily, daily: new DateOnly(2027, 1, 3)),
            Game(4, 300),
        };
        var stats = GameStatistics.From(games, dropped: 6, new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.FromHours(1)));
        // The count takes in games no longer kept: 4 in the list and 6 dropped. The mean and
        // median below rest on the 4 alone.
        Assert.Equal(10, stats.GamesPlayed);
        // The best is the normal games'; the daily one has its own.
        Assert.Equal(500, stats.Best);
        Assert.Equal(9_000, stats.BestDaily);
        Assert.Equal((500 + 100 + 9_000 + 300) / 4.0, stats.MeanRecent);
        // Sorted, the scores are 100, 300, 500 and 9,000; with an even count the median is the
        // mean of the middle two, 300 and 500.
        Assert.Equal(400, stats.MedianRecent);
        Assert.Equal([500, 100, 9_000, 300], stats.LastScores);
        Assert.Equal(90, stats.LongestGame);
        // The games' line counts are added place by place: 3 + 2 in the first, 1 + 0 in the
        // second, and the last 1 from game 1.
        Assert.Equal([5L, 1, 0, 0, 0, 0, 0, 1], stats.LinesAtOnce);
        Assert.Equal(TimeSpan.FromMinutes(4), stats.TimePlayed);
        // The recent games run newest first, while LastScores above runs oldest first.
        Assert.Equal([4L, 3, 2, 1], stats.RecentGames.Select(g => g.Id));
        // Bins of 1,000 from 0: at most ten of them reach the highest score.
        Assert.Equal(10, stats.Histogram.Count);
        // A bin holds its lower bound but not its upper: 9,000 falls into 9,000 to 10,000. The
        // 100, 300 and 500 share the first bin.
        Assert.Equal(new ScoreBin(0, 1000, 3), stats.Histogram[0]);
        Assert.Equal(new ScoreBin(9000, 10000, 1), stats.Histogram[9]);
    }

    [Fact]
    public void Only_the_last_100_games_make_the_mean_and_median_and_the_last_30_the_chart()
    {
        var games = Enumerable.Range(1, 150).Select(i => Game(i, i)).ToList();
        var stats = GameStatistics.From(games, 0, RecordFixture.Start);
        // The last 100 scores are 51 to 150, whose mean and median are both (51 + 150) / 2 =
        // 100.5.
        Assert.Equal(100.5, stats.MeanRecent);
        Assert.Equal(100.5, stats.MedianRecent);
        Assert.Equal(Enumerable.Range(121, 30), stats.LastScores);
        // The histogram takes all 150 games, not the last 100. Bins of 10 would need more than ten
        // to reach 150, bins of 20 do not.
        Assert.Equal(150, stats.Histogram.Sum(b => b.Games));
        Assert.All(stats.Histogram, b => Assert.Equal(20, b.To - b.From));
    }

    [Theory]
    // Local days with a daily game, today, the streak, whether today's deal is played.
    [InlineData("2027-01-02,2027-01-03,2027-01-04", "2027-01-04T20:00:00+01:00", 3, true)]
    [InlineData("2027-01-02,2027-01-03", "2027-01-04T20:00:00+01:00", 2, false)]   // today not yet played: still alive
    [InlineData("2027-01-01,2027-01-03", "2027-01-04T20:00:00+01:00", 1, false)]   // a day missed
    [InlineData("2027-01-02", "2027-01-04T20:00:00+01:00", 0, false)]
    [InlineData("", "2027-01-04T20:00:00+01:00", 0, false)]
    public void The_streak_counts_local_days_in_a_row(string days, string now, int streak, bool playedToday)
    {
        // An empty string gives no games at all, because empty entries are removed; otherwise each
        // day becomes one daily game.
        var games = days.Split(',', StringSplitOptions.RemoveEmptyEntries).Select((d, i) =>
            Game(i + 1, 100, mode: GameMode.Daily, started: d + "T21:00:00+01:00", daily: DateOnly.Parse(d))).ToList();
        var stats = GameStatistics.From(games, 0, DateTimeOffset.Parse(now));
        // A run may end today or yesterday. With the last game on 2 January and today the 4th, the
        // 3rd was missed and the streak is 0.
        Assert.Equal(streak, stats.DailyStreak);
        Assert.Equal(playedToday, stats.DailyPlayedToday);
    }

    [Fact]
    public void Each_date_has_its_own_best_and_no_games_give_zeros()
    {
        var date = new DateOnly(2027, 1, 4);
        var stats = GameStatistics.From(
            [Game(1, 70, mode: GameMode.Daily, daily: date), Game(2, 90, mode: GameMode.Daily, daily: date), Game(3, 50, mode: GameMode.Daily, daily: date.AddDays(-1))],
            0, RecordFixture.Start);
        Assert.Equal(90, stats.DailyBests[date]);
        Assert.Equal(50, stats.DailyBests[date.AddDays(-1)]);
        // Daily games do not count for the normal best, so it stays 0 with three of them in the
        // list.
        Assert.Equal(0, stats.Best);

        var none = GameStatistics.From([], 0, RecordFixture.Start);
        // With no games the mean and median must be 0, not the result of a division by zero.
        Assert.Equal((0L, 0, 0.0, 0.0, 0), (none.GamesPlayed, none.Best, none.MeanRecent, none.MedianRecent, none.DailyStreak));
        Assert.Empty(none.Histogram);
    }
}
