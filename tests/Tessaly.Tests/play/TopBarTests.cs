/*
 * Drives the in-game top bar through a headless rig and checks where its buttons and score texts
 * are while it pauses, resumes and restarts. Most tests take the bar from PlayRig, start one of
 * its moves, let game time pass with rig.Seconds, and then read active flags, positions and
 * scales. The last one clicks real buttons on a GameRig, so the game state, the stored sound
 * setting and the audio volume are covered too. Times are taken just before and just after a
 * moment at which something must change, so the waits in a test add up and their order matters.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Play;

public class TopBarTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.01, so a slide that ends a rounding error off its
    /// goal passes; the message shows both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{expected} != {actual}");

    [Fact]
    public void Pausing_slides_score_and_best_away_and_brings_sound_then_replay_out_of_the_pause_button()
    {
        using var rig = new PlayRig();
        var bar = rig.InGame;
        var t = bar.timeMoveTopbar;
        bar.MoveOutTopbar();
        // The move has steps at thirds of t. The waits add up to t/3 - 0.02, t/3 + 0.01, 2t/3 +
        // 0.01 and t + 0.01, so each check falls just beside the step it tests.
        rig.Seconds(t / 3 - 0.02);
        Assert.False(bar.soundObj.activeSelf);
        rig.Seconds(0.03);
        Assert.True(bar.soundObj.activeSelf);
        Assert.True(bar.soundObj.transform.localScale.X < 0.2f);
        Assert.False(bar.replayObj.activeSelf);
        rig.Seconds(t / 3);
        Assert.True(bar.replayObj.activeSelf);
        Assert.True(bar.pauseObj.activeSelf);
        rig.Seconds(t / 3);
        Assert.False(bar.pauseObj.activeSelf);
        Assert.True(bar.playObj.activeSelf);

        // The play button takes over at t, but the slides may still run then; one more t lets them
        // all come to rest.
        rig.Seconds(t);
        Near(bar.scoreMoveOutTransform.localPosition, bar.scoreObj.transform.localPosition);
        Near(bar.bestScoreMoveTransform.localPosition, bar.bestScoreObj.transform.localPosition);
        Near(bar.replayTransform.localPosition, bar.replayObj.transform.localPosition);
        Near(bar.soundTransform.localPosition, bar.soundObj.transform.localPosition);
        Near(Vector3.One, bar.replayObj.transform.localScale);
        Near(Vector3.One, bar.soundObj.transform.localScale);
    }

    // Frame by frame while the buttons slide out of the pause button and back in: the sound and replay
    // buttons, where both are shown at more than a fifth of their size, never lie over each other.
    [Fact]
    public void The_top_bar_buttons_never_overlap_while_they_slide()
    {
        using var rig = new PlayRig();
        var bar = rig.InGame;
        var t = bar.timeMoveTopbar;
        var size = bar.soundObj.GetComponent<ScreenRect>()!.sizeDelta.X;
        var closest = float.MaxValue;
        void Watch(double seconds)
        {
            // One step a frame at 60 a second, so a brief overlap in the middle of a slide is seen
            // too.
            for (var f = 0; f < seconds * 60; f++)
            {
                rig.Seconds(1 / 60.0);
                var (s, r) = (bar.soundObj.transform, bar.replayObj.transform);
                if (bar.soundObj.activeSelf && bar.replayObj.activeSelf && s.localScale.X > 0.2f && r.localScale.X > 0.2f)
                {
                    // Two buttons centred on a line touch when their centres are half of each
                    // scaled width apart. With size 100 and scales 1 and 0.5 that is 75, so
                    // centres 80 apart leave a gap of 5 and centres 70 apart give -5.
                    var reach = size / 2f * (s.localScale.X + r.localScale.X);
                    closest = MathF.Min(closest, MathF.Abs(s.localPosition.X - r.localPosition.X) - reach);
                }
            }
        }
        bar.MoveOutTopbar();
        Watch(2 * t);
        bar.MoveInTopbar();
        Watch(2 * t);
        Assert.True(closest >= 0f, $"the buttons overlapped by {-closest:0} pixels");
    }

    [Fact]
    public void Resuming_shrinks_the_buttons_into_the_pause_place_and_brings_score_and_best_back()
    {
        using var rig = new PlayRig();
        var bar = rig.InGame;
        var t = bar.timeMoveTopbar;
        bar.MoveOutTopbar();
        rig.Seconds(2 * t);
        bar.MoveInTopbar();
        // The play button must last until t: it is still there at t - 0.02 and gone at t + 0.01.
        rig.Seconds(t - 0.02);
        Assert.True(bar.playObj.activeSelf);
        rig.Seconds(0.03);
        Assert.False(bar.playObj.activeSelf);
        Assert.True(bar.pauseObj.activeSelf);
        rig.Seconds(t);
        Near(bar.scoreTransform.localPosition, bar.scoreObj.transform.localPosition);
        Near(bar.bestScoreTransform.localPosition, bar.bestScoreObj.transform.localPosition);
        // The buttons stay shown, at scale 0, on the pause place.
        Assert.True(bar.soundObj.activeSelf);
        Near(Vector3.Zero, bar.soundObj.transform.localScale);
        Near(bar.pauseTransform.localPosition, bar.replayObj.transform.localPosition);
    }

    [Fact]
    public void A_restart_from_the_pause_menu_puts_the_bar_back_after_a_fifth_of_a_second()
    {
        using var rig = new PlayRig();
        var bar = rig.InGame;
        bar.MoveOutTopbar();
        rig.Seconds(2 * bar.timeMoveTopbar);
        bar.SetTopbarDefault();
        // Brackets the fifth of a second: 0.18 is before it and 0.22 after it.
        rig.Seconds(0.18);
        Assert.True(bar.soundObj.activeSelf);
        rig.Seconds(0.04);
        // Unlike a resume, which leaves the buttons active at scale 0, a restart switches them
        // off.
        Assert.False(bar.soundObj.activeSelf);
        Assert.False(bar.replayObj.activeSelf);
        Assert.False(bar.playObj.activeSelf);
        Assert.True(bar.pauseObj.activeSelf);
        Near(bar.pauseTransform.localPosition, bar.soundObj.transform.localPosition);
        Near(bar.scoreTransform.localPosition, bar.scoreObj.transform.localPosition);
        Near(bar.bestScoreTransform.localPosition, bar.bestScoreObj.transform.localPosition);
    }

    [Fact]
    public void The_top_bar_buttons_pause_switch_the_sound_and_resume()
    {
        using var rig = new GameRig().Playable();
        var bar = rig.Play.InGame;
        rig.Click(bar.pauseObj);
        Assert.Equal(Orvel_MainState.State.Pause, rig.State);
        rig.Seconds(1.5);
        Assert.True(bar.soundObj.activeSelf);

        // The sound button must act without leaving the pause, so the state is checked again
        // before the stored setting, the volume and the icon.
        rig.Click(bar.soundObj);
        Assert.Equal(Orvel_MainState.State.Pause, rig.State);
        var icon = bar.soundObj.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        Assert.Equal(0, Settings.GetSound());
        Assert.Equal(0f, rig.Context.Audio.MasterVolume);
        Assert.Same(ArtBook.Current.SoundOffIcon, icon.sprite);

        rig.Click(bar.playObj);
        Assert.Equal(Orvel_MainState.State.Ingame, rig.State);
        rig.Seconds(1.5);
        Assert.True(bar.pauseObj.activeSelf);
        Assert.False(bar.playObj.activeSelf);
    }
}
