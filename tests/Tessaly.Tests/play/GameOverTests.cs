/*
 * Covers the end of a game: the stored best and average, the greyed board, the panel with its
 * counting score, the retry and the offer to rate. Tests either call Lost.GameOver directly after
 * setting the score, or let EndGameByPlacement end a real game by a drop. In normal play the state
 * goes from Ingame to Waiting while the sequence runs, to GameOver once retry is open, and back to
 * Ingame when the next game is set up. With isAuto set, GameOver comes at once, which lets a test
 * retry while the sequence is still running.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Play;

public class GameOverTests
{
    /// <summary>
    /// Looks for the button by name under the popup's first child, so renaming it or moving it in
    /// the popup breaks the tests that click it.
    /// </summary>
    private static GameObject RetryButton(GameRig rig) => rig.Play.Lost.popup.transform.GetChild(0).Find("Retry")!.gameObject;

    /// <summary>
    /// The step is score / 25 in whole numbers, but at least 1. So 49 takes 49 steps of 1, 50 takes
    /// 25 steps of 2, and 1001 takes 25 steps of 40 to reach 1000 and a 26th for the last point. A
    /// score of 0 has no tick.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(49, 49)]
    [InlineData(50, 25)]
    [InlineData(1000, 25)]
    [InlineData(1001, 26)]
    [InlineData(0, 0)]
    public void The_final_count_ticks_by_a_25th_and_retry_opens_1_1_s_after_the_last_tick(int score, int ticks)
    {
        using var rig = new GameRig().Playable();
        var lost = rig.Play.Lost;
        // AnimScore is called without GameOver, so the test sets the state that a real game over
        // would have left.
        Orvel_MainState.state = Orvel_MainState.State.Waiting;
        lost.score = score;
        lost.AnimScore();
        var unit = Math.Max(1, score / 25);
        // Starts with 0 and cuts the last step at the score, as in 0, 40, ..., 1000, 1001.
        var expected = Enumerable.Range(0, ticks + 1).Select(k => Math.Min(score, k * unit).ToString()).ToList();
        var shown = new List<string> { lost.scoreText.text };
        var lastTick = 0.0;
        var clock = 0.0;
        // A tick takes 0.04 s and a frame 1/60 s, so no two ticks fall in one frame and every
        // value is seen. The extra half second proves that no tick follows, yet ends well before
        // the 1.1 s are over.
        while (clock < 0.04 * ticks + 0.5)
        {
            rig.Host.Step();
            clock += rig.Host.FrameSeconds;
            if (lost.scoreText.text != shown[^1])
            {
                shown.Add(lost.scoreText.text);
                lastTick = clock;
            }
        }
        Assert.Equal(expected.Distinct(), shown);
        Assert.Equal(ticks, rig.Sounds.Count(s => s == "SoundScore"));
        Assert.True(lost.starEffecrt.activeSelf);

        // Counted from the last tick (or from the start when there is none).
        var remaining = 1.1 - (clock - lastTick);
        // Stops 0.05 s before retry opens; the 0.1 s step below then ends 0.05 s after it, so the
        // delay is pinned from both sides.
        rig.Seconds(remaining - 0.05);
        Assert.Equal(Orvel_MainState.State.Waiting, rig.State);
        rig.Seconds(0.1);
        Assert.Equal(Orvel_MainState.State.GameOver, rig.State);
        Assert.Contains("SoundBoom", rig.Sounds);
    }

    /// <summary>
    /// A score equal to the best, 150 against 150, is no new best.
    /// </summary>
    [Theory]
    [InlineData(100, 150, true, 150)]
    [InlineData(150, 150, false, 150)]
    [InlineData(200, 150, false, 200)]
    public void The_new_best_marker_shows_only_above_the_best_the_game_began_with(int storedBest, int final, bool marker, int bestAfter)
    {
        using var rig = new GameRig().Playable();
        Settings.SetBest(storedBest);
        // The best is stored after the opening, so Reset is needed for the play display to take it
        // as the best this game began with.
        rig.Play.InGame.Reset();
        rig.Grid.State.Score = final;
        rig.Play.Lost.GameOver(true);
        Assert.Equal(marker, rig.Play.Lost.newObj.activeSelf);
        Assert.Equal(bestAfter, Settings.GetBest());
        Assert.Equal(bestAfter.ToString(), rig.Play.Lost.bestText.text);
    }

    // The backdrop covers the greyed board in the look chosen now, not in the one the game began with.
    [Fact]
    public void The_backdrop_behind_the_panel_takes_the_look_chosen_before_the_game_over()
    {
        using var rig = new GameRig().Playable();
        // Each pass picks another look than the pass before, so a colour kept from an earlier game
        // over would fail.
        foreach (var look in new[] { 1, 2, 0 })
        {
            Settings.SetTheme(look);
            rig.Play.Lost.GameOver(true);
            var colour = rig.Play.Lost.backdrop!.color;
            // The expected colour borrows the actual alpha, so this compares only red, green and
            // blue; the alpha is checked on its own below.
            Assert.Equal(Color.FromHex(ThemeValues.Shipped.themes[look].cameraBackground).WithAlpha(colour.a), colour);
            Assert.Equal(PlayValues.Load().lost.backdropAlpha, colour.a);
        }
    }

    /// <summary>
    /// The average is cut to a whole number: (100 + 51) / 2 = 75.5 is posted as 75.
    /// </summary>
    [Fact]
    public void Two_games_of_100_and_51_points_log_an_average_of_75()
    {
        using var rig = new GameRig().Playable();
        foreach (var final in new[] { 100, 51 })
        {
            rig.Grid.State.Score = final;
            rig.Play.Lost.GameOver(true);
        }
        var posted = rig.Analytics.Events.Where(e => e.Name == AnalyticsNames.EventPostScore).ToList();
        Assert.Equal(4, posted.Count);
        // Each game over posts two events, first the score and then the average, so even positions
        // hold scores and odd ones averages.
        Assert.Equal(new long[] { 100, 51 }, posted.Where((_, i) => i % 2 == 0).Select(e => e.Parameters.Single(p => p.Name == "score").Integer));
        Assert.Equal(new long[] { 100, 75 }, posted.Where((_, i) => i % 2 == 1).Select(e => e.Parameters.Single(p => p.Name == "score_avg").Integer));
        Assert.Equal(2, rig.Context.Prefs.GetInt("POST_SCORE_NUMBER_KEY", 0));
        Assert.Equal("151", rig.Context.Prefs.GetString("SCORE_TOTAL_KEY", ""));
    }

    [Fact]
    public void A_game_over_greys_the_board_shows_the_panel_and_retry_starts_a_new_game()
    {
        using var rig = new GameRig().Playable();
        // Set to 1 so that the game over has something to clear; the check for 0 further down
        // would miss nothing, as its default is -1.
        rig.Context.Prefs.SetInt("continue", 1);
        rig.EndGameByPlacement();
        var lost = rig.Play.Lost;
        Assert.Equal(Orvel_MainState.State.Waiting, rig.State);
        Assert.Equal(0, rig.Context.Prefs.GetInt("continue", -1));
        Assert.True(lost.popup.activeSelf);
        // The panel is already active but fully transparent; it fades in later.
        Assert.Equal(0f, lost.group.alpha);
        Assert.Contains("SoundLose", rig.Sounds);
        var final = rig.Play.InGame.scoreInt;
        Assert.Equal(final, lost.score);

        rig.Seconds(0.35);
        var grey = rig.Board.colorControl.preloadSprite.SelectMany(s => s).ToHashSet();
        rig.Seconds(2.3);
        // Cell (1, 0) is one of the cells EndGameByPlacement fills in rows 1 to 7, where row +
        // column is odd. Row 0 is completed by the drop, so it is no use here.
        Assert.Contains(rig.Grid.grid[1, 0]!.render!.sprite!, grey);

        // Retry during the count is ignored.
        Assert.True(rig.Host.StepUntil(() => !rig.Play.InGame.gameObject.activeSelf, 300));
        Assert.Equal(1f, lost.group.alpha);
        rig.Click(RetryButton(rig));
        rig.Seconds(0.5);
        Assert.True(lost.popup.activeSelf);

        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 600));
        Assert.Equal(final.ToString(), lost.scoreText.text);
        Assert.False(rig.Play.InGame.bgGrid.activeSelf);
        rig.Click(RetryButton(rig));
        Assert.True(rig.Host.StepUntil(() => !lost.popup.activeSelf, 300));
        Assert.Equal(0, rig.Filled());
        Assert.Equal(0, rig.Play.InGame.scoreInt);
        Assert.Equal(Orvel_MainState.State.Ingame, rig.State);
        Assert.True(rig.Play.InGame.gameObject.activeSelf);
        Assert.True(rig.Play.InGame.bgGrid.activeSelf);
        // The board background was switched off at the game over, so it must come back both active
        // and fully opaque.
        Assert.Equal(1f, rig.Play.InGame.bgGrid.GetComponent<SpriteRenderer>()!.color.a);
        Assert.True(rig.Host.StepUntil(() => rig.Tray(0).state != Tessaly.Board.Orvel_NextViewer.State.Null, 120));
        // One set-up for the first game and one for the retry.
        Assert.Equal(2, Orvel_MainCanvas.timePlay);
    }

    // The bot may retry at once; whatever of the old sequence is still running when the next game is set up
    // stops there: no grey on the next game's blocks, no panel, no hidden play display, no game over.
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(2.7)]
    [InlineData(3.2)]
    public void A_retry_in_the_middle_of_the_sequence_leaves_nothing_of_it_running(double after)
    {
        using var rig = new GameRig().Playable();
        var lost = rig.Play.Lost;
        // Must be set before the game ends; otherwise the state would be Waiting and the retry
        // refused.
        lost.isAuto = true;
        rig.EndGameByPlacement();
        Assert.Equal(Orvel_MainState.State.GameOver, rig.State);
        rig.Seconds(after);
        lost.TryAgainButton();
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.Ingame, 120));
        // The old game's blocks that the grey-out had not reached yet are back in the pool; new ones come.
        var grey = rig.Board.colorControl.preloadSprite.SelectMany(s => s).ToHashSet();
        // Fresh blocks in columns 1 to 7 of row 3 give a leftover grey-out something to spoil.
        rig.Fill(GameRig.Row(3, 0));
        // Longer than what is left of the old sequence, so a step still running would show its
        // effect.
        rig.Seconds(6);

        Assert.Equal(Orvel_MainState.State.Ingame, rig.State);
        Assert.False(lost.popup.activeSelf);
        Assert.True(rig.Play.InGame.gameObject.activeSelf);
        Assert.Equal(1f, rig.Play.InGame.group.alpha);
        Assert.Equal(1f, rig.Play.InGame.bgGrid.GetComponent<SpriteRenderer>()!.color.a);
        Assert.All(GameRig.Row(3, 0), p => Assert.DoesNotContain(rig.Grid.grid[p.r, p.c]!.render!.sprite!, grey));
        // The old game's count must not write into the panel's text after the retry.
        Assert.Equal("0", lost.scoreText.text);
    }

    [Fact]
    public void A_second_retry_press_during_the_cover_fade_sets_up_one_game_and_the_next_game_over_retries_again()
    {
        using var rig = new GameRig().Playable();
        var lost = rig.Play.Lost;
        // The second round shows that whatever blocks the repeated press is released again for the
        // next game over.
        for (var game = 1; game <= 2; game++)
        {
            rig.EndGameByPlacement();
            Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 900));
            var counted = Settings.GetTimePlay();
            var setUp = Orvel_MainCanvas.timePlay;
            // The retry button, then the back key a quarter of a second later, before the cover is full.
            rig.Click(RetryButton(rig));
            rig.Seconds(0.25);
            // The state is still GameOver during the fade, so it cannot be what refuses the second
            // press.
            Assert.Equal(Orvel_MainState.State.GameOver, rig.State);
            lost.TryAgainButton();
            rig.Seconds(1.5);
            // Both the stored game count and the number of set-ups rise by exactly one, though
            // retry was pressed twice.
            Assert.Equal((counted + 1, setUp + 1), (Settings.GetTimePlay(), Orvel_MainCanvas.timePlay));
            Assert.Equal(Orvel_MainState.State.Ingame, rig.State);
            Assert.False(lost.popup.activeSelf);
            rig.Seconds(1);
        }
    }

    /// <summary>
    /// With an interval of 3 the offer comes at 3 and 6 games but not at 4, and never once a rate
    /// button was used. An interval of 0 or below means no offer; a remainder by 0 would throw.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, true)]
    [InlineData(0, 4, 3, false)]
    [InlineData(0, 6, 3, true)]
    [InlineData(1, 3, 3, false)]
    [InlineData(0, 3, 0, false)]
    [InlineData(0, 3, -2, false)]
    public void The_rate_popup_is_offered_on_whole_multiples_until_a_rate_button_was_used(int rated, int games, long every, bool offered)
    {
        using var rig = new GameRig().Playable();
        rig.Context.Prefs.SetInt("rate_inpopup_key", rated);
        Settings.SetTimePlay(games);
        FireBaseController.number_play_to_popup_rate_value = every;
        Assert.Equal(offered, rig.Play.Lost.ShouldOfferRate());
    }

    [Fact]
    public void After_the_rate_button_the_popup_is_never_offered_again()
    {
        using var rig = new GameRig().Playable();
        Settings.SetTimePlay(3);
        // With an interval of 1 every game count is a multiple, so only the click can turn the
        // offer off.
        FireBaseController.number_play_to_popup_rate_value = 1;
        Assert.True(rig.Play.Lost.ShouldOfferRate());
        rig.Play.Lost.RateClick();
        Assert.False(rig.Play.Lost.ShouldOfferRate());
        Assert.Contains(rig.Analytics.Events, e => e.Name == "rate_click");
    }

    [Fact]
    public void With_the_bot_the_game_over_state_comes_at_once()
    {
        using var rig = new GameRig().Playable();
        rig.Play.Lost.isAuto = true;
        rig.Play.Lost.GameOver(true);
        // Read without stepping a frame, so GameOver itself must have set the state and not the
        // end of the count.
        Assert.Equal(Orvel_MainState.State.GameOver, rig.State);
    }
}
