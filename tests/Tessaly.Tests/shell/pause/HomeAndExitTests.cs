/*
 * Covers the ways into and out of play around the home screen: a tap on the home panel that starts
 * play, taps the panel must ignore, and the exit notice that holds the app for about two seconds.
 * Each test builds a PauseRig in its own ShellTestGame, then reads the static app state, the
 * panels and the played sounds after taps or frames.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;
using static Tessaly.App.Orvel_MainState;

namespace Tessaly.Tests.Shell;

public sealed class HomeAndExitTests
{
    [Fact]
    public void Tap_on_the_home_panel_at_home_starts_play_with_a_click_and_a_cross_fade()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        rig.Home.SetActive(true);
        rig.InGame.group.gameObject.SetActive(false);

        game.Host.Tap(new Vector2(540f, 300f));

        Assert.Equal(State.Ingame, state);
        Assert.Contains(game.Audio.Played, p => p.clip == "SoundClick");
        Assert.True(rig.InGame.group.gameObject.activeSelf);
        game.Host.Step(30);
        Assert.False(rig.Home.group.gameObject.activeSelf);
        Assert.Equal(1f, rig.InGame.group.alpha);
    }

    [Fact]
    public void Home_panel_ignores_taps_on_controls_and_outside_the_home_state()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        rig.Home.SetActive(true);
        var control = new GameObject("Control").AddComponent<ScreenRect>();
        // Anchored to the screen's corner, the control has its anchored position at the tapped
        // point (50, 50).
        control.anchorMin = control.anchorMax = Vector2.Zero;
        control.anchoredPosition = new Vector2(50f, 50f);
        control.gameObject.AddComponent<Button>();

        game.Host.Tap(new Vector2(50f, 50f));
        Assert.Equal(State.Home, state);

        state = State.MoreApp;
        game.Host.Tap(new Vector2(540f, 300f));
        Assert.Equal(State.MoreApp, state);
        // Covers both taps: neither one gave a click.
        Assert.Empty(game.Audio.Played);
    }

    [Theory]
    [InlineData(true, State.Home)]
    [InlineData(false, State.GameOver)]
    public void Exit_notice_holds_the_exit_state_for_its_duration(bool isHome, State after)
    {
        using var game = new ShellTestGame(0.1);
        var rig = PauseRig.Build();
        state = State.Ingame;

        rig.Notice.StartWait(isHome);
        Assert.Equal(State.Exit, state);
        Assert.True(rig.Notice.panel.activeSelf);

        // 19 frames of 0.1 s reach 1.9 s with the notice still up; two more reach 2.1 s, past its
        // end. The state then comes from isHome, not from the Ingame set before.
        game.Host.Step(19);
        Assert.Equal(State.Exit, state);
        game.Host.Step(2);
        Assert.Equal(after, state);
        Assert.False(rig.Notice.panel.activeSelf);
    }
}
