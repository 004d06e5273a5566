/*
 * Puts damaged numbers into the preference store and checks what the game reads, shows, posts and
 * writes back. The first test writes an entry with Put and reads it through Settings.ReadCount;
 * most others run a whole GameRig, whose stored callback seeds the store before the scene is
 * built, so that loading already meets the damage. A rig test that provokes a repair must announce
 * the error line through Errors.Expect, or disposing the rig fails the test.
 */
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Tests.Shell;

namespace Tessaly.Tests.Play;

/// <summary>Stored counts and totals that something other than the game damaged: the game goes on with the nearest
/// sound value, logs the repair, never lowers a best score it can read and never wraps a count.</summary>
public sealed class DamagedStoreTests
{
    // How a stored value is damaged: the entry as written to the store, the value read back, whether a repair is
    // logged, and the entry afterwards.
    public static TheoryData<string, object?, int, bool, int> DamagedCounts => new()
    {
        { "best", 1234, 1234, false, 1234 },
        { "best", "1234", 1234, true, 1234 },
        { "best", " 77 ", 77, true, 77 },
        { "best", "a lot", 0, true, 0 },
        { "best", "99999999999", int.MaxValue, true, int.MaxValue },
        { "best", -5, 0, true, 0 },
        { "timeplay", "-3", 0, true, 0 },
        { "timeplay", int.MinValue, 0, true, 0 },
        { "timeplay", int.MaxValue, int.MaxValue, false, int.MaxValue },
        { "POST_SCORE_NUMBER_KEY", -1, 0, true, 0 },
        { "POST_SCORE_NUMBER_KEY", null, 0, false, 0 },
    };

    /// <summary>
    /// Text that holds a number keeps it (" 77 " gives 77), text too large stops at int.MaxValue,
    /// and negative or unreadable entries become 0. The null row deletes the key: it reads as the
    /// default 0 without a log line, yet the entry is present as 0 afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCounts))]
    public void A_damaged_count_is_read_as_the_nearest_sound_value_and_repaired_in_the_store(string key, object? stored, int read, bool logged, int after)
    {
        using var game = new ShellTestGame();
        Put(game.Ctx.Prefs, key, stored);
        Assert.Equal(read, Settings.ReadCount(key, 0));
        // No row expects -99, so an entry that is still missing after the read cannot pass.
        Assert.Equal(after, game.Ctx.Prefs.GetInt(key, -99));
        // Repaired once: the next read is quiet.
        Assert.Equal(read, Settings.ReadCount(key, 0));
        // Counted after both reads, so a single line also proves that the second read logged
        // nothing.
        var errors = ((MemoryDebugLog)game.Ctx.Log).Errors;
        Assert.Equal(logged ? 1 : 0, errors.Count);
        if (logged)
        {
            Assert.Contains($"\"{key}\"", errors[0]);
            game.Errors.Expect($"\"{key}\"");
        }
    }

    /// <summary>
    /// The posted average is the repaired total plus the final score, divided by the repaired count
    /// plus one. For (3, "-500", 120) the total is read as 0 and becomes 120, the count becomes 4,
    /// and 120 / 4 = 30. In the last row 9223372036854775800 + 120 would pass the 64-bit limit, so
    /// the total stops at 9223372036854775807, and the count stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-1, "0", 120, 120)]
    [InlineData(0, "not a number", 120, 120)]
    [InlineData(3, "-500", 120, 30)]
    [InlineData(int.MaxValue, "9223372036854775800", 120, 9223372036854775807L / int.MaxValue)]
    public void A_damaged_game_count_or_score_total_still_posts_a_sound_average(int number, string total, int final, long average)
    {
        using var rig = new GameRig(stored: p =>
        {
            p.SetInt(Orvel_LostScript.PostScoreNumberKey, number);
            p.SetString(Orvel_LostScript.ScoreTotalKey, total);
        }).Playable();
        rig.Errors.Expect("; it is replaced by");
        rig.Grid.State.Score = final;
        rig.Play.Lost.GameOver(true);
        var avg = rig.Analytics.Events.Last(e => e.Name == AnalyticsNames.EventPostScore).Parameters.Single(p => p.Name == "score_avg").Integer;
        Assert.Equal(average, avg);
        Assert.True(rig.Context.Prefs.GetInt(Orvel_LostScript.PostScoreNumberKey, 0) >= 1);
        Assert.True(long.Parse(rig.Context.Prefs.GetString(Orvel_LostScript.ScoreTotalKey, "")) >= final);
        Assert.Equal(final, Settings.GetBest());
    }

    [Fact]
    public void A_restored_score_near_the_32_bit_limit_stops_there_instead_of_turning_negative()
    {
        using var rig = new GameRig().Playable();
        var inGame = rig.Play.InGame;
        var state = rig.Grid.State;
        state.Score = int.MaxValue - 5;
        inGame.SetScoreContinue(state.Score);
        // A placement worth far more: the game's score stops at the limit and the display counts up to it.
        state.Points = new LinePoints(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue);
        // Columns 0 to 6 are filled first, so the cell set at column 7 completes row 0 and Settle
        // has a line to score.
        rig.Fill(GameRig.Row(0, 7));
        state.SetCell(0, 7, 0);
        state.Settle(rig.Grid.Geometry.Bit(0, 7), 9);
        inGame.SetNewScore(int.MaxValue, 9);
        // The score itself jumps to the limit at once; only the text counts up, hence the wait
        // before it is read.
        Assert.Equal(int.MaxValue, inGame.scoreInt);
        rig.Seconds(3);
        Assert.Equal(int.MaxValue.ToString(), inGame.scoreTxt.text);
        Assert.Equal(int.MaxValue, Settings.GetBest());

        rig.Play.Lost.GameOver(true);
        var posted = rig.Analytics.Events.Where(e => e.Name == AnalyticsNames.EventPostScore).SelectMany(e => e.Parameters).ToList();
        // A sum that wrapped would be posted as a negative number.
        Assert.All(posted, p => Assert.True(p.Integer > 0));
        // Long enough for the final count. Its step is 2147483647 / 25 = 85899345, so 25 steps
        // reach 2147483625, and a 26th step that was not cut short would pass the 32-bit limit.
        rig.Seconds(6);
        Assert.Equal(int.MaxValue.ToString(), rig.Play.Lost.scoreText.text);
    }

    [Fact]
    public void A_negative_restored_score_starts_from_0()
    {
        using var rig = new GameRig().Playable();
        rig.Errors.Expect("saved game: the score -40 is negative");
        // The save holds 64 board entries of 0 and then, between plus signs, the score -40.
        Settings.SetContinueData(string.Concat(Enumerable.Repeat("0-", 64)) + "+-40+O1-0-0++");
        Settings.SetContinue(1);
        rig.Grid.LoadDataSave();
        Assert.Equal(0, rig.Play.InGame.scoreInt);
        Assert.Equal("0", rig.Play.InGame.scoreTxt.text);
        Assert.Contains(rig.Log.Errors, e => e.Contains("-40"));
    }

    [Fact]
    public void The_game_count_at_its_limit_stays_there_and_does_not_bring_the_tutorial_back()
    {
        // The callback runs after the rig has set the count to 1, so int.MaxValue is what the game
        // loads. One more would wrap to a negative count, which must not pass for a first start.
        using var rig = new GameRig(stored: p => p.SetInt(Settings.TimePlayKey, int.MaxValue)).Playable();
        rig.Controller.Load();
        Assert.Equal(int.MaxValue, Settings.GetTimePlay());
        rig.Controller.CheckPreloadTutorial();
        Assert.Equal(Orvel_MainState.TypePlay.Normal, Orvel_MainState.typePlay);
    }

    /// <summary>
    /// In the second row a plain -1 + 1 would give a divisor of 0; the count is read as 0 instead
    /// and becomes 1 with this game.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 40, int.MaxValue)]
    [InlineData(-1, -60, 1)]
    public void The_measured_game_count_neither_wraps_nor_divides_by_zero(int games, int average, int gamesAfter)
    {
        using var rig = new GameRig(stored: p =>
        {
            p.SetInt(Settings.TimePlayDurationKey, games);
            p.SetInt(Settings.DurationAvgKey, average);
        }).Playable();
        rig.Errors.Expect("; it is replaced by");
        var timer = rig.Controller.timeCtr!;
        timer.isPaused = false;
        timer.LogDurationPlay();
        Assert.Equal(gamesAfter, rig.Context.Prefs.GetInt(Settings.TimePlayDurationKey, 0));
        // The default -1 lies outside the range, so a missing average fails too.
        Assert.InRange(rig.Context.Prefs.GetInt(Settings.DurationAvgKey, -1), 0, 3600);
        var logged = rig.Analytics.Events.Last(e => e.Name == "level_up_time_play").Parameters.Single().Number;
        // Dividing a double by zero throws nothing but gives infinity or NaN, so the logged value
        // is checked for both.
        Assert.True(double.IsFinite(logged) && logged >= 0, $"average {logged}");
    }

    [Fact]
    public void A_best_stored_as_text_is_kept_and_not_overwritten_by_a_lower_score()
    {
        using var rig = new GameRig(stored: p => p.SetString(Settings.BestKey, "500")).Playable();
        rig.Errors.Expect("stored \"best\" holds '500', not a 32-bit integer");
        rig.Play.InGame.Reset();
        Assert.Equal(500, rig.Play.InGame.bestInt);
        rig.Grid.State.Score = 120;
        rig.Play.Lost.GameOver(true);
        // GetInt gives 500 rather than the default -1, so the text entry has been replaced by a
        // number.
        Assert.Equal(500, rig.Context.Prefs.GetInt(Settings.BestKey, -1));
        Assert.False(rig.Play.Lost.newObj.activeSelf);
    }

    /// <summary>
    /// Writes the value under its own type, because text and numbers are repaired differently. Null
    /// deletes the key, and so would a value of another type such as long, so a new row must use
    /// int, string or null.
    /// </summary>
    private static void Put(IPreferenceStore prefs, string key, object? value)
    {
        switch (value)
        {
            case int number:
                prefs.SetInt(key, number);
                break;
            case string text:
                prefs.SetString(key, text);
                break;
            default:
                prefs.DeleteKey(key);
                break;
        }
    }
}
