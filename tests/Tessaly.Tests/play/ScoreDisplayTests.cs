/*
 * Checks the points given for cleared lines and the way the score and best texts count up to a new
 * total. Most tests reset the display, raise the score in the game's state, tell the display, then
 * step fixed 10 ms frames and read the texts. The total is taken over at once, while the shown
 * number follows in timed steps and pulls the best along. Each test makes its rig first, because
 * the static settings, configuration and board state are read through the game it enters.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Play;

public class ScoreDisplayTests
{
    // The game's state scores the points (a gain of nothing or less leaves it alone) and the display is told.
    private static void Gain(PlayRig rig, int points)
    {
        if (points > 0)
        {
            BoardCalls.State.Score += points;
        }
        // Called after the state has changed, because the display takes its total from there. It
        // is called for zero and negative points too, so the display's own handling of them is
        // exercised.
        rig.InGame.UpScoreTxt(points);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 15)]
    [InlineData(2, 40)]
    [InlineData(3, 80)]
    [InlineData(4, 120)]
    [InlineData(5, 180)]
    [InlineData(6, 500)]
    [InlineData(7, 1000)]
    [InlineData(8, 1000)]
    [InlineData(13, 1000)]
    public void Points_for_lines_cleared_at_once(int lines, int points)
    {
        using var rig = new PlayRig();
        Assert.Equal(points, GameDefine.GetScore(lines));
    }

    // The built-in points for seven lines equal the flat points for eight or more: only distinct configured
    // values show that each count reads its own.
    [Fact]
    public void Each_count_of_lines_reads_its_own_configured_value()
    {
        using var rig = new PlayRig();
        FireBaseController.score_line_1_value = 11;
        FireBaseController.score_line_2_value = 22;
        FireBaseController.score_line_3_value = 33;
        FireBaseController.score_line_4_value = 44;
        FireBaseController.score_line_5_value = 55;
        FireBaseController.score_line_6_value = 66;
        FireBaseController.score_line_7_value = 77;

        // The range runs from 0 to 8 lines: none gives 0, one to seven read their configured
        // values, and eight falls to the flat amount.
        Assert.Equal([0, 11, 22, 33, 44, 55, 66, 77, GameDefine.pointsForManyLines], Enumerable.Range(0, 9).Select(GameDefine.GetScore));
        // If the flat amount were also 77, the list above could not tell seven lines from eight.
        Assert.NotEqual(77, GameDefine.pointsForManyLines);
    }

    [Fact]
    public void A_changed_configuration_value_applies_from_the_next_call_cut_to_32_bits()
    {
        using var rig = new PlayRig();
        FireBaseController.score_line_3_value = 95;
        Assert.Equal(95, GameDefine.GetScore(3));
        // This is 4294967303, or 2^32 + 7. Keeping the low 32 bits leaves 7.
        FireBaseController.score_line_1_value = 0x1_0000_0007L;
        Assert.Equal(7, GameDefine.GetScore(1));
    }

    /// <summary>
    /// The step is a whole-number twelfth of the gain, but at least 1. For 4 and 11 the division
    /// gives 0, so they go one by one. For 25 it gives 2, which reaches 24 after twelve steps, and
    /// the last step is cut to land on 25.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(11, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 })]
    [InlineData(25, new[] { 0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 25 })]
    public void A_gain_counts_up_in_steps_of_a_twelfth(int gain, int[] shown)
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        Gain(rig, gain);
        Assert.Equal(gain, rig.InGame.scoreInt);
        var seen = rig.Watch(3, () => rig.InGame.scoreTxt.text);
        Assert.Equal(shown.Select(v => v.ToString()), seen);
        Assert.False(rig.InGame.scoreRuning);
    }

    // The points told are the count's cue only: the total shown is the game's score.
    [Fact]
    public void The_display_counts_to_the_games_score_whatever_points_it_is_told()
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        BoardCalls.State.Score = 7;
        // Both arguments disagree with the state's 7 on purpose, so a total built from either
        // would show.
        rig.InGame.SetNewScore(500, 4);
        Assert.Equal(7, rig.InGame.scoreInt);
        rig.Seconds(2);
        Assert.Equal("7", rig.InGame.scoreTxt.text);
        Assert.Equal(7, rig.InGame.bestInt);
    }

    [Fact]
    public void The_count_waits_a_fifth_of_a_second_then_steps_every_80_ms()
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        BoardCalls.State.Score += 11;
        rig.InGame.SetNewScore(0, 11);
        // The first step is due at 0.2 + 0.08 = 0.28 s, so 0.27 s still shows 0 and 0.29 s shows
        // 1. The eleventh is due at 1.08 s, just inside the 1.09 s reached at the end.
        rig.Seconds(0.27);
        Assert.Equal("0", rig.InGame.scoreTxt.text);
        rig.Seconds(0.02);
        Assert.Equal("1", rig.InGame.scoreTxt.text);
        rig.Seconds(0.8);
        Assert.Equal("11", rig.InGame.scoreTxt.text);
    }

    [Fact]
    public void Points_during_a_count_jump_to_the_new_total_then_count_from_the_previous_total()
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        Gain(rig, 10);
        // Steps fall at 0.28, 0.36 and 0.44 s, so the count is cut while showing 3.
        rig.Seconds(0.45);
        Assert.Equal("3", rig.InGame.scoreTxt.text);
        Gain(rig, 5);
        Assert.Equal("15", rig.InGame.scoreTxt.text);
        var seen = rig.Watch(3, () => rig.InGame.scoreTxt.text);
        // The text jumps to 15, then the new count starts from the earlier total of 10, not from
        // the 3 that was showing.
        Assert.Equal(new[] { "15", "11", "12", "13", "14", "15" }, seen);
    }

    [Fact]
    public void The_best_follows_the_count_and_is_stored_when_it_ends()
    {
        using var rig = new PlayRig();
        Settings.SetBest(5);
        rig.InGame.Reset();
        Assert.Equal("5", rig.InGame.bestTxt.text);
        Gain(rig, 8);
        var best = rig.Watch(2, () => rig.InGame.bestTxt.text);
        // The best text stays at 5 while the count passes 1 to 5, then moves with it. The watch
        // records changes, so those steps leave no entries.
        Assert.Equal(new[] { "5", "6", "7", "8" }, best);
        Assert.Equal(8, rig.InGame.bestInt);
        Assert.Equal(8, Settings.GetBest());
    }

    [Fact]
    public void A_best_raised_by_a_cut_count_is_stored_by_the_next_to_finish()
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        Gain(rig, 10);
        rig.Seconds(0.45);
        rig.InGame.ResetScore();
        BoardCalls.State.Score = 0;
        // The cut count had raised the best in memory to 3 without storing it, so the store still
        // holds 0.
        Assert.Equal(0, Settings.GetBest());
        Assert.Equal(3, rig.InGame.bestInt);
        Gain(rig, 1);
        rig.Seconds(1);
        // The next game reaches 1, yet its finished count stores 3: what is written is the best
        // held in memory, not the score just counted.
        Assert.Equal(3, Settings.GetBest());
    }

    [Fact]
    public void Reset_score_during_a_count_stops_it_and_the_next_gain_jumps_first()
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        Gain(rig, 10);
        rig.Seconds(0.45);
        rig.InGame.ResetScore();
        BoardCalls.State.Score = 0;
        Assert.Equal("0", rig.InGame.scoreTxt.text);
        // The running flag outlives the reset although nothing counts any more. That is why the
        // next gain is treated as arriving during a count and shows its total at once.
        Assert.True(rig.InGame.scoreRuning);
        rig.Seconds(1);
        Assert.Equal("0", rig.InGame.scoreTxt.text);

        Gain(rig, 3);
        Assert.Equal("3", rig.InGame.scoreTxt.text);
        rig.Seconds(0.27);
        Assert.Equal("3", rig.InGame.scoreTxt.text);
        rig.Seconds(0.02);
        // After the jump to 3 the usual 0.28 s passes, and the count then starts from the previous
        // total of 0.
        Assert.Equal("1", rig.InGame.scoreTxt.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_gain_of_nothing_or_less_is_ignored(int gain)
    {
        using var rig = new PlayRig();
        rig.InGame.Reset();
        Gain(rig, gain);
        Assert.Equal(0, rig.InGame.scoreInt);
        Assert.False(rig.InGame.scoreRuning);
    }

    [Fact]
    public void A_restored_score_shows_at_once_and_leaves_the_best_alone()
    {
        using var rig = new PlayRig();
        Settings.SetBest(120);
        rig.InGame.Reset();
        BoardCalls.State.Score = 350;
        rig.InGame.SetScoreContinue(350);
        Assert.Equal("350", rig.InGame.scoreTxt.text);
        Assert.Equal("120", rig.InGame.bestTxt.text);
        // Waits long enough for a count to have shown itself: a restored 350 must not lift the
        // best of 120, even later.
        rig.Seconds(2);
        Assert.Equal("120", rig.InGame.bestTxt.text);
        Assert.Equal(120, Settings.GetBest());
    }

    [Fact]
    public void Reset_with_no_stored_best_shows_and_stores_zero_and_restores_the_board_background()
    {
        using var rig = new PlayRig();
        var bg = rig.InGame.bgGrid.GetComponent<SpriteRenderer>()!;
        bg.color = bg.color.WithAlpha(0.1f);
        rig.InGame.bgGrid.SetActive(false);
        rig.InGame.Reset();
        Assert.Equal("0", rig.InGame.bestTxt.text);
        Assert.True(rig.Context.Prefs.HasKey("best"));
        // The fallback of -1 separates a stored 0 from a missing value.
        Assert.Equal(0, rig.Context.Prefs.GetInt("best", -1));
        Assert.True(rig.InGame.bgGrid.activeSelf);
        Assert.Equal(1f, bg.color.a);
    }

    [Fact]
    public void Reset_best_zeroes_the_store_but_not_the_text()
    {
        using var rig = new PlayRig();
        Settings.SetBest(77);
        rig.InGame.Reset();
        rig.InGame.ResetBest();
        Assert.Equal(0, Settings.GetBest());
        Assert.Equal(0, rig.InGame.bestInt);
        // The text keeps the old 77 although the value in memory and the stored one are both 0.
        Assert.Equal("77", rig.InGame.bestTxt.text);
    }
}
