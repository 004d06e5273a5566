/*
 * Checks the effect coroutines of Orvel_EffectControl frame by frame. A test makes a game with a
 * fixed frame length, starts an effect on a runner and steps the host, comparing values after
 * known times. StartCoroutine runs an effect up to its first yield at once, so some values are
 * checked before any further step. Many tests step one frame beforehand, so that this first part
 * already sees a full frame's delta. The effects differ in whether they advance before or after
 * showing a value, and in which clock they follow.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

public sealed class EffectControlTests
{
    /// <summary>
    /// The curve is 8t⁴ in the first half and its mirror image in the second: 8 × 0.25⁴ = 0.03125,
    /// and 1 - 0.03125 = 0.96875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.03125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.96875f)]
    [InlineData(1f, 1f)]
    public void Quart_ease_in_out(float t, float expected) =>
        Assert.Equal(expected, Orvel_EffectControl.quartEaseInOut(t), 5);

    [Fact]
    public void Scale_follows_the_eased_ratio_of_the_elapsed_time()
    {
        using var game = new ShellTestGame(0.25);
        var runner = ShellTestGame.NewRunner();
        var target = new GameObject("Target").transform;
        var done = 0;

        // Frames of 0.25 s give ratios 0.25 and 0.5, eased to 0.03125 and 0.5, so a scale growing
        // from 1 to 2 reads 1.03125 and then 1.5. The spare frames later show that the callback
        // runs just once.
        runner.StartCoroutine(Orvel_EffectControl.Scale(target, new Vector3(2f, 2f, 2f), 1f, () => done++));
        game.Host.Step();
        Assert.Equal(1.03125f, target.localScale.X, 5);
        game.Host.Step();
        Assert.Equal(1.5f, target.localScale.X, 5);
        game.Host.Step(4);
        Assert.Equal(2f, target.localScale.X, 5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Sprite_fade_out_starts_near_full_opacity_whatever_it_was_and_hides_at_the_end()
    {
        using var game = new ShellTestGame(0.1);
        game.Host.Step();
        var runner = ShellTestGame.NewRunner();
        var obj = new GameObject("Sprite");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 0.3f);

        runner.StartCoroutine(Orvel_EffectControl.FadeOutSprite(obj, 1f));
        // The first part of the fade has already taken one frame of 0.1 s off an opacity of 1. The
        // sprite's own 0.3 is ignored, while its colour channels stay.
        Assert.Equal(0.9f, sprite.color.a, 4);
        Assert.Equal(0.4f, sprite.color.g);

        game.Host.Step(8);
        Assert.True(obj.activeSelf);
        // The exact frame of hiding is left open by up to four steps, since ten additions of 0.1
        // need not reach 1 exactly.
        Assert.True(game.Host.StepUntil(() => !obj.activeSelf, 4));
        Assert.InRange(sprite.color.a, 0f, 0.1f);
    }

    [Fact]
    public void Local_move_shows_its_start_first_and_stops_at_the_target_once_its_object_is_hidden()
    {
        using var game = new ShellTestGame(0.1);
        game.Host.Step();
        var runner = ShellTestGame.NewRunner();
        var obj = new GameObject("Mover");
        var done = 0;

        // This move applies its position before adding the frame's time, so x is still 0 here and
        // 3 after three frames at 1 unit per 0.1 s.
        runner.StartCoroutine(Orvel_EffectControl.MoveLocal(obj, new Vector3(10f, 0f, 0f), 1f, () => done++));
        Assert.Equal(0f, obj.transform.localPosition.X);
        game.Host.Step(3);
        Assert.Equal(3f, obj.transform.localPosition.X, 4);

        // Hiding the object ends the move early, but at the target and with its callback, so code
        // waiting for the end is not left hanging.
        obj.SetActive(false);
        game.Host.Step();
        Assert.Equal(10f, obj.transform.localPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Anchor_move_advances_before_applying_and_stops_at_the_target()
    {
        using var game = new ShellTestGame(0.1);
        game.Host.Step();
        var runner = ShellTestGame.NewRunner();
        var rect = new GameObject("Rect").AddComponent<ScreenRect>();
        var done = 0;

        // Unlike the local move, this one adds the frame's time first and has moved before the
        // next frame. The 0.35 s are no whole number of frames, so the last step must be cut to
        // land on 100 exactly.
        runner.StartCoroutine(Orvel_EffectControl.MoveAnchor(rect, new Vector2(0f, 100f), 0.35f, () => done++));
        Assert.True(rect.anchoredPosition.Y > 0f);
        game.Host.Step(5);
        Assert.Equal(new Vector2(0f, 100f), rect.anchoredPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Rotation_blends_each_angle_on_its_own_rather_than_the_short_way()
    {
        using var game = new ShellTestGame(0.25);
        game.Host.Step();
        var runner = ShellTestGame.NewRunner();
        var obj = new GameObject("Turner");
        // From 350 to 10 the plain blend passes (350 + 10) / 2 = 180 halfway; the short way round
        // would pass 0 instead.
        obj.transform.localEulerAngles = new Vector3(0f, 0f, 350f);

        runner.StartCoroutine(Orvel_EffectControl.RotateLocalZ(obj, new Vector3(0f, 0f, 10f), 1f));
        game.Host.Step();
        Assert.Equal(180f, obj.transform.localEulerAngles.Z, 3);
        game.Host.Step(4);
        Assert.Equal(10f, obj.transform.localEulerAngles.Z);
    }

    [Fact]
    public void Canvas_fades_and_shake_run_on_real_time_while_the_game_clock_is_stopped()
    {
        using var game = new ShellTestGame(0.1);
        game.Host.Step();
        // Stops the game clock after the first frame. An effect that followed scaled time would
        // never move from here on.
        game.Ctx.Time.TimeScale = 0f;
        var runner = ShellTestGame.NewRunner();
        var graphic = new GameObject("Graphic");
        var image = graphic.AddComponent<Image>();
        var shaken = new GameObject("Shaken");
        shaken.transform.position = new Vector3(1f, 2f, 0f);
        var waited = runner.StartCoroutine(Orvel_EffectControl.WaitForRealSeconds(0.5f));

        runner.StartCoroutine(Orvel_EffectControl.FadeInCanvasTo(graphic, 0.5f, 0.6f));
        // The strength is negative, so the offsets are checked by size: at most 0.2 either way. At
        // the end the shaken object must be back exactly where it was, with no drift left over.
        runner.StartCoroutine(Orvel_EffectControl.StartShakeGO(shaken, -0.2f, 0.5f));
        game.Host.Step(2);
        Assert.InRange(image.color.a, 0.01f, 0.59f);
        var offset = shaken.transform.position - new Vector3(1f, 2f, 0f);
        Assert.True(offset != Vector3.Zero);
        Assert.InRange(MathF.Abs(offset.X), 0f, 0.2f);
        Assert.InRange(MathF.Abs(offset.Z), 0f, 0.2f);

        // Eight frames make 0.8 s of real time, past the 0.5 s of the wait, the fade and the
        // shake.
        game.Host.Step(6);
        Assert.Equal(0.6f, image.color.a);
        Assert.Equal(new Vector3(1f, 2f, 0f), shaken.transform.position);
        Assert.False(waited.IsRunning);
    }

    [Fact]
    public void Material_fades_set_their_start_at_once_and_end_exactly()
    {
        using var game = new ShellTestGame(0.1);
        game.Host.Step();
        var runner = ShellTestGame.NewRunner();
        var obj = new GameObject("Mesh");
        var sprite = obj.AddComponent<SpriteRenderer>();

        runner.StartCoroutine(Orvel_EffectControl.FadeIn(obj, 0.3f));
        // Read before another frame runs, so the start value has to be written within
        // StartCoroutine itself; otherwise the mesh would show at its old opacity for a frame.
        Assert.Equal(0f, sprite.material.GetFloat("_alpha", -1f));
        game.Host.Step(5);
        Assert.Equal(1f, sprite.material.GetFloat("_alpha", -1f));

        Orvel_EffectControl.FadeOutNow(obj);
        Assert.Equal(0f, sprite.material.GetFloat("_alpha", -1f));
    }
}
