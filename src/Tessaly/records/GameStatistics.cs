namespace Tessaly.Records;

/// <summary>One bar of the score histogram: the scores from <see cref="From"/> up to (not including) <see cref="To"/>.</summary>
public readonly record struct ScoreBin(int From, int To, int Games);

/// <summary>
/// The player's figures, all derived from the recorded games (<c>history.db</c>): the statistics screen and
/// <c>tessaly stats</c> show these.
/// </summary>
public sealed class GameStatistics
{
    /// <summary>Games the mean and median are taken over.</summary>
    public const int RecentForMean = 100;

    /// <summary>Games the bar chart shows.</summary>
    public const int RecentForChart = 30;

    /// <summary>Games in the list of recent games.</summary>
    public const int RecentForList = 10;

    /// <summary>Bars of the histogram at most.</summary>
    public const int HistogramBins = 10;

    /// <summary>Games played: the kept ones and those the keeping rule dropped.</summary>
    public long GamesPlayed { get; private init; }

    /// <summary>The best score of a normal game (0 before any).</summary>
    public int Best { get; private init; }

    /// <summary>The mean score of the last <see cref="RecentForMean"/> games (0 before any).</summary>
    public double MeanRecent { get; private init; }

    /// <summary>The median score of the last <see cref="RecentForMean"/> games (0 before any).</summary>
    public double MedianRecent { get; private init; }

    /// <summary>The scores of the last <see cref="RecentForChart"/> games, oldest first.</summary>
    public IReadOnlyList<int> LastScores { get; private init; } = [];

    /// <summary>The kept games' scores in bins of one round width.</summary>
    public IReadOnlyList<ScoreBin> Histogram { get; private init; } = [];

    /// <summary>The most placements in one game.</summary>
    public int LongestGame { get; private init; }

    /// <summary>Placements that cleared 1 … 7 lines at once (index 0 … 6) and 8 or more (index 7), over the kept games.</summary>
    public IReadOnlyList<long> LinesAtOnce { get; private init; } = new long[8];

    /// <summary>Game time played over the kept games.</summary>
    public TimeSpan TimePlayed { get; private init; }

    /// <summary>Local days in a row, up to today (or up to yesterday while today's is not played yet), on which a daily game was played.</summary>
    public int DailyStreak { get; private init; }

    /// <summary>The best score of a daily game (0 before any).</summary>
    public int BestDaily { get; private init; }

    /// <summary>Whether today's deal (today's UTC date) has been played.</summary>
    public bool DailyPlayedToday { get; private init; }

    /// <summary>The best score of each date's deal.</summary>
    public IReadOnlyDictionary<DateOnly, int> DailyBests { get; private init; } = new Dictionary<DateOnly, int>();

    /// <summary>Relaxed games kept (played with undo; their scores count for no best but their own).</summary>
    public int RelaxedGames { get; private init; }

    /// <summary>The best score of a relaxed game (0 before any).</summary>
    public int BestRelaxed { get; private init; }

    /// <summary>Hints asked for over the kept games.</summary>
    public long HintsUsed { get; private init; }

    /// <summary>The last <see cref="RecentForList"/> games, newest first.</summary>
    public IReadOnlyList<GameSummary> RecentGames { get; private init; } = [];

    /// <summary>The figures of <paramref name="games"/> (oldest first) at <paramref name="now"/>;
    /// <paramref name="dropped"/> more games were played and are no longer kept.</summary>
    public static GameStatistics From(IReadOnlyList<GameSummary> games, long dropped, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(games);
        var recent = games.Skip(Math.Max(0, games.Count - RecentForMean)).Select(g => g.Score).ToArray();
        var lines = new long[8];
        long tenths = 0;
        var longest = 0;
        var best = 0;
        var bestDaily = 0;
        var dailyBests = new Dictionary<DateOnly, int>();
        var dailyDays = new HashSet<DateOnly>();
        var today = DailyDeal.DateAt(now);
        var playedToday = false;
        var relaxed = 0;
        var bestRelaxed = 0;
        long hints = 0;
        foreach (var g in games)
        {
            hints += g.HintsUsed;
            if (g.Mode == GameMode.Relaxed)
            {
                relaxed++;
                bestRelaxed = Math.Max(bestRelaxed, g.Score);
            }

            for (var i = 0; i < 8; i++)
            {
                lines[i] += g.LineCounts[i];
            }
            tenths += g.GameTime;
            longest = Math.Max(longest, g.Moves);
            if (g.Mode == GameMode.Normal)
            {
                best = Math.Max(best, g.Score);
            }
            if (g.Mode == GameMode.Daily)
            {
                bestDaily = Math.Max(bestDaily, g.Score);
                dailyDays.Add(DateOnly.FromDateTime(g.Started.DateTime));
                if (g.DailyDate is { } date)
                {
                    dailyBests[date] = Math.Max(dailyBests.GetValueOrDefault(date), g.Score);
                    playedToday |= date == today;
                }
            }
        }
        return new GameStatistics
        {
            GamesPlayed = games.Count + dropped,
            Best = best,
            MeanRecent = recent.Length == 0 ? 0 : recent.Average(),
            MedianRecent = Median(recent),
            LastScores = games.Skip(Math.Max(0, games.Count - RecentForChart)).Select(g => g.Score).ToArray(),
            Histogram = Bins(games.Select(g => g.Score).ToArray()),
            LongestGame = longest,
            LinesAtOnce = lines,
            TimePlayed = TimeSpan.FromSeconds(tenths / 10.0),
            DailyStreak = Streak(dailyDays, DateOnly.FromDateTime(now.DateTime)),
            BestDaily = bestDaily,
            DailyPlayedToday = playedToday,
            DailyBests = dailyBests,
            RelaxedGames = relaxed,
            BestRelaxed = bestRelaxed,
            HintsUsed = hints,
            RecentGames = games.Skip(Math.Max(0, games.Count - RecentForList)).Reverse().ToArray(),
        };
    }

    private static double Median(int[] scores)
    {
        if (scores.Length == 0)
        {
            return 0;
        }
        var sorted = scores.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + (double)sorted[mid]) / 2;
    }

    // Days in a row ending today, or ending yesterday when today has none yet (the streak is still alive).
    private static int Streak(HashSet<DateOnly> days, DateOnly today)
    {
        var day = days.Contains(today) ? today : today.AddDays(-1);
        var streak = 0;
        while (days.Contains(day))
        {
            streak++;
            day = day.AddDays(-1);
        }
        return streak;
    }

    // Bins from 0 of a round width (1, 2 or 5 times a power of ten) so that at most HistogramBins cover the best score.
    private static ScoreBin[] Bins(int[] scores)
    {
        if (scores.Length == 0)
        {
            return [];
        }
        var max = scores.Max();
        long width = 1;
        for (var step = 0; (long)width * HistogramBins <= max; step++)
        {
            width = (step % 3) switch { 0 => width * 2, 1 => width * 5 / 2, _ => width * 2 };
        }
        var count = (int)(max / width) + 1;
        var bins = new int[count];
        foreach (var s in scores)
        {
            bins[(int)(Math.Max(0, s) / width)]++;
        }
        return bins.Select((n, i) => new ScoreBin((int)(i * width), (int)Math.Min(int.MaxValue, (i + 1) * width), n)).ToArray();
    }
}
