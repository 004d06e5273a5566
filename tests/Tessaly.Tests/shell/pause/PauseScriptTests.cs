/*
 * Drives the pause menu through its public methods on a PauseRig, then checks the game state, the
 * menu's visibility, the stored sound setting and what the device was asked to do. Each test
 * creates its ShellTestGame before the rig, because the rig's objects and preferences live in that
 * game. The values `state` and `typePlay` are static, so a test sets the ones it depends on before
 * acting. Fades move forward as the test steps the host's frames.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;
using static Tessaly.App.Orvel_MainState;

namespace Tessaly.Tests.Shell;

public sealed class PauseScriptTests
{
    /// <summary>
    /// Play type, starting state and whether the menu opens. The Tutorial row starts from Ingame,
    /// which opens in Normal play, so the play type alone causes that refusal.
    /// </summary>
    public static TheoryData<TypePlay, State, bool> PauseRequests => new()
    {
        { TypePlay.Normal, State.Ingame, true },
        { TypePlay.Normal, State.Home, true },
        { TypePlay.Normal, State.GameOver, true },
        { TypePlay.Normal, State.MoreApp, true },
        { TypePlay.Tutorial, State.Ingame, false },
        { TypePlay.Normal, State.Waiting, false },
    };

    [Theory]
    [MemberData(nameof(PauseRequests))]
    public void Pause_is_refused_only_in_the_tutorial_and_while_waiting(TypePlay type, State from, bool opens)
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        typePlay = type;
        state = from;

        rig.Pause.PauseGame();

        Assert.Equal(opens ? State.Pause : from, state);
        Assert.Equal(opens, rig.MenuShown);
        // No frame has been stepped yet, so an accepted request must raise isFading within the
        // call itself.
        Assert.Equal(opens, rig.Pause.isFading);
    }

    [Fact]
    public void Pause_and_resume_are_refused_while_the_menu_fades()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        state = State.Ingame;

        rig.Pause.PauseGame();
        // Three frames leave the fade unfinished, so the UnPause that follows must change nothing.
        game.Host.Step(3);
        rig.Pause.UnPause();
        Assert.Equal(State.Pause, state);

        Assert.True(game.Host.StepUntil(() => !rig.Pause.isFading, 60));
        Assert.Equal(1f, rig.Pause.group.alpha);
        rig.Pause.UnPause();
        Assert.Equal(State.Ingame, state);
        game.Host.Step(3);
        // The state is already Ingame while the menu still fades out, so it is the running fade
        // that refuses this request.
        rig.Pause.PauseGame();
        Assert.Equal(State.Ingame, state);

        Assert.True(game.Host.StepUntil(() => !rig.Pause.isFading, 60));
        Assert.False(rig.MenuShown);
        // The hidden menu is left at alpha 1, so alpha can't tell whether it is shown; activeSelf
        // can.
        Assert.Equal(1f, rig.Pause.group.alpha);
    }

    [Fact]
    public void Releasing_a_press_on_the_open_menu_resumes()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        state = State.Ingame;
        rig.Pause.PauseGame();
        // The tap would be ignored during the fade, since resuming is refused until it ends.
        game.Host.StepUntil(() => !rig.Pause.isFading, 60);

        // A corner of the dimmed screen, away from the panel.
        game.Host.Tap(new System.Numerics.Vector2(20f, 20f));

        Assert.Equal(State.Ingame, state);
    }

    [Fact]
    public void Sound_switch_click_is_heard_only_when_switching_on()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        var button = rig.Pause.soundIgame;

        // Nothing is stored yet and sound starts on, so this first click switches it off.
        rig.Pause.SoundClick();
        Assert.Equal(0, game.Ctx.Prefs.GetInt("sound", -1));
        Assert.Equal(0f, game.Ctx.Audio.MasterVolume);
        Assert.Same(rig.Pause.soundOff, button.sprite);

        rig.Pause.SoundClick();
        Assert.Equal(1, game.Ctx.Prefs.GetInt("sound", -1));
        Assert.Equal(1f, game.Ctx.Audio.MasterVolume);
        Assert.Same(rig.Pause.soundOn, button.sprite);

        // Both clicks play the clip, the first at master volume 0 and the second at 1, so the new
        // volume must be applied before the clip is played.
        var clicks = game.Audio.Played.Where(p => p.clip == "SoundClick").Select(p => p.masterVolume);
        Assert.Equal([0f, 1f], clicks);
    }

    [Fact]
    public void Stored_sound_off_starts_silent_with_the_off_picture()
    {
        using var game = new ShellTestGame();
        // Must come before Build, whose constructor calls CheckSound to apply the stored value.
        game.Ctx.Prefs.SetInt("sound", 0);
        var rig = PauseRig.Build();

        Assert.Equal(0f, game.Ctx.Audio.MasterVolume);
        Assert.Same(rig.Pause.soundOff, rig.Pause.soundIgame.sprite);
    }

    [Theory]
    [InlineData("https://tessaly.example/privacy", true)]
    [InlineData("http://tessaly.example/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Privacy_policy_opens_only_web_addresses(string url, bool opened)
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        Tessaly.Services.FireBaseController.url_privacy_policy_value = url;

        rig.Pause.PrivacyPolicy();

        Assert.Equal(opened ? 1 : 0, game.Device.OpenedUrls.Count);
        // A refused address leaves a log line and an opened one leaves none, so
        // "javascript:alert(1)" gives zero opened addresses and a logged refusal.
        Assert.Equal(!opened, ((MemoryDebugLog)game.Ctx.Log).Lines.Any(l => l.Contains("privacy policy address refused")));
    }

    [Fact]
    public void Quit_asks_the_device_to_quit()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();

        rig.Pause.Exit();

        Assert.True(game.Device.QuitRequested);
    }

    [Fact]
    public void Restart_is_refused_while_the_intro_wave_runs()
    {
        using var game = new ShellTestGame();
        var rig = PauseRig.Build();
        state = State.Pause;
        game.Ctx.Prefs.SetInt("continue", 1);
        // The screen sits on an inactive object without frame calls of its own, so the flag stays
        // set while the host steps.
        rig.Screen.gridMoving = true;

        rig.Pause.Restart();
        // Thirty frames give a wrongly accepted restart time to show up in the fader, the
        // preference or the state.
        game.Host.Step(30);

        Assert.False(rig.Fader.image.gameObject.activeSelf);
        Assert.Equal(1, game.Ctx.Prefs.GetInt("continue"));
        Assert.Equal(State.Pause, state);
    }
}
