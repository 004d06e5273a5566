/*
 * Presses the back key on a pause rig and checks what each app state makes of it: quit from home,
 * pause, resume, retry after game over, or nothing. The app state and the play type are static
 * values of Orvel_MainState, so each test builds the game and rig first and then sets the state it
 * starts from. A press too soon after a handled one is ignored, which the last two tests time with
 * frames of 0.05 s.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;
using static Tessaly.App.Orvel_MainState;

namespace Tessaly.Tests.Shell;

public sealed class BackKeyTests
{
    public static TheoryData<State, State, bool> Actions => new()
    {
        { State.Home, State.Home, true },
        { State.Ingame, State.Pause, false },
        { State.Pause, State.Ingame, false },
        { State.MoreApp, State.MoreApp, false },
        { State.Waiting, State.Waiting, false },
        { State.ShowReward, State.ShowReward, false },
        { State.Exit, State.Exit, false },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Back_key_acts_by_app_state(State from, State to, bool quits)
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        state = from;

        game.Host.PressBack();

        Assert.Equal(to, state);
        Assert.Equal(quits, game.Device.QuitRequested);
        Assert.Equal(from == State.Ingame, rig.MenuShown);
    }

    [Theory]
    [InlineData(State.GameOver, true)]
    [InlineData(State.Waiting, false)]
    public void Back_key_on_the_game_over_screen_retries_like_its_button(State from, bool retries)
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        // The star effect is switched on first so that the retry has something to hide; its
        // vanishing and the fader's active image are the two signs of a retry.
        rig.Lost.starEffecrt.SetActive(true);
        state = from;

        game.Host.PressBack();

        // The retry starts the cover fade; the new game is set up under the full cover later.
        Assert.Equal(retries, rig.Fader.image.gameObject.activeSelf);
        Assert.Equal(!retries, rig.Lost.starEffecrt.activeSelf);
    }

    [Fact]
    public void Back_key_in_the_tutorial_is_refused_like_the_pause_button()
    {
        using var game = new ShellTestGame();
        PauseRig.Build();
        state = State.Ingame;
        // The play type is what sets this case apart from the Ingame row above, which does pause.
        typePlay = TypePlay.Tutorial;

        game.Host.PressBack();

        Assert.Equal(State.Ingame, state);
    }

    [Fact]
    public void A_handled_press_restarts_the_interval_and_an_ignored_one_does_not()
    {
        using var game = new ShellTestGame(0.05);
        var rig = PauseRig.Build();
        state = State.Waiting;

        game.Host.PressBack();
        // PressBack runs a frame itself, so one step and a press make 2 * 0.05 = 0.1 s, and four
        // steps and a press make 0.25 s.
        var first = rig.Back.time;
        Assert.True(first > 0f);

        // 0.1 s later: ignored, even though the waiting state would do nothing anyway.
        game.Host.Step(1);
        game.Host.PressBack();
        Assert.Equal(first, rig.Back.time);

        // 0.25 s after the ignored press (0.35 s after the handled one): handled.
        game.Host.Step(4);
        game.Host.PressBack();
        Assert.True(rig.Back.time > first + 0.3f);
    }

    [Fact]
    public void Two_presses_close_together_pause_but_do_not_resume()
    {
        using var game = new ShellTestGame(0.05);
        var rig = PauseRig.Build();
        state = State.Ingame;

        game.Host.PressBack();
        game.Host.Step(1);
        // This comes 0.1 s after the first press; if it were handled it would resume play, as
        // Pause leads to Ingame.
        game.Host.PressBack();

        Assert.Equal(State.Pause, state);
        Assert.True(rig.MenuShown);
    }
}
