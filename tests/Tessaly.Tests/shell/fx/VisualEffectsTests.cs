/*
 * Runs the shell's visual effects frame by frame and checks how they move, turn and fade: the
 * trophy's rise and rocking, the pulsing icon and image, and the spinning object. Each test picks
 * its own frame time, builds its objects in that game, lets frames run and reads transforms or
 * colours back. The expected frame counts are durations divided by that frame time, so a change to
 * the step given to ShellTestGame means reworking the loops and ranges with it.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

public sealed class VisualEffectsTests
{
    [Fact]
    public void Trophy_without_swings_still_rises_pauses_and_falls_back()
    {
        using var game = new ShellTestGame(0.05);
        var rect = new GameObject("Trophy").AddComponent<ScreenRect>();
        rect.anchoredPosition = new Vector2(10f, 20f);
        var values = ShellValues.Load();
        // With no swings the peak is the rest height plus the move, 20 + 50 = 70, and the scale
        // must still reach 1.5 on the way.
        values.cup.timeShake = 0;
        values.cup.durationMove = 0.3f;
        values.cup.distanceMove = 50f;
        values.cup.waitMoveDown = 0.2f;
        values.cup.scale = 1.5f;
        var cup = CupShaker.AddTo(rect, values);
        // These changes come after AddTo has seen the trophy at (10, 20). The run must start from
        // that remembered place and undo the tilt and the scale of 0.4, rather than take the
        // current values as its rest pose.
        rect.transform.localScale = new Vector3(0.4f, 0.4f, 1f);
        rect.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
        rect.anchoredPosition = new Vector2(99f, 99f);

        cup.StartShake();
        var top = 0f;
        var topScale = 0f;
        for (var i = 0; i < 40; i++)
        {
            game.Host.Step();
            // The first three frames, up to 0.15 s, are left out: a leftover height of 99 would
            // beat the true peak of 70.
            if (i < 3)
            {
                continue;
            }
            // Once the motion has begun (0.11 s): upright, as there is no rocking, and below the top.
            Assert.Equal(0f, rect.transform.localEulerAngles.Z);
            top = MathF.Max(top, rect.anchoredPosition.Y);
            topScale = MathF.Max(topScale, rect.transform.localScale.X);
        }

        Assert.Equal(new Vector2(10f, 20f), cup.normalPos);
        Assert.Equal(70f, top, 3);
        Assert.Equal(1.5f, topScale, 3);
        Assert.Equal(new Vector2(10f, 20f), rect.anchoredPosition);
        Assert.Equal(1f, rect.transform.localScale.X, 4);
    }

    [Fact]
    public void Trophy_rocks_out_to_both_angles_and_back_upright()
    {
        using var game = new ShellTestGame(0.02);
        var rect = new GameObject("Trophy").AddComponent<ScreenRect>();
        var values = ShellValues.Load();
        values.cup.timeShake = 2;
        values.cup.duration = 0.4f;
        values.cup.fromAngle = 10f;
        values.cup.toAngle = -10f;
        var cup = CupShaker.AddTo(rect, values);

        cup.StartShake();
        float min = 0f, max = 0f;
        for (var i = 0; i < 100; i++)
        {
            game.Host.Step();
            min = MathF.Min(min, rect.transform.localEulerAngles.Z);
            max = MathF.Max(max, rect.transform.localEulerAngles.Z);
        }

        Assert.Equal(10f, max, 3);
        Assert.Equal(-10f, min, 3);
        Assert.Equal(0f, rect.transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Pulsing_icon_waits_after_every_pass_and_hides_its_badge_after_passes_four_six_eight()
    {
        using var game = new ShellTestGame(0.05);
        var badge = new GameObject("Badge");
        var iconObject = new GameObject("Icon");
        // Kept inactive until the image, badge and timings are in place, so the pulse starts with
        // SetActive(true).
        iconObject.SetActive(false);
        var icon = new EffectIcon
        {
            image = iconObject.AddComponent<Image>(),
            download = badge,
            fromAlpha = 0.2f,
            toAlpha = 0.9f,
            duration = 0.2f,
            waitDelay = 0.3f,
            numberFade = 1,
        };
        iconObject.AddComponentInstance(icon);
        iconObject.SetActive(true);

        // Every pass ends with a swap of the two opacities; count passes by those swaps.
        var passes = 0;
        var from = icon.fromAlpha;
        var lastPassFrame = 0;
        var hiddenAfter = new SortedSet<int>();
        for (var frame = 1; frame <= 200 && passes < 9; frame++)
        {
            game.Host.Step();
            // A swap shows as a change of fromAlpha because the two ends differ, 0.2 and 0.9; with
            // equal ends no pass would be counted.
            if (icon.fromAlpha != from)
            {
                from = icon.fromAlpha;
                passes++;
                // The first pass has no earlier end to measure from. Later gaps are 0.5 s / 0.05 s
                // = 10 frames, with one more allowed where a wait ends a frame late.
                if (passes > 1)
                {
                    // A pass of 0.2 s and a wait of 0.3 s between the ends of two passes.
                    Assert.InRange(frame - lastPassFrame, 10, 11);
                }
                lastPassFrame = frame;
            }
            // However many frames the badge stays hidden, the set keeps one entry per pass count.
            // The badge must be back by the frame in which the next pass ends, or 5, 7 or 9 would
            // appear as well.
            if (!badge.activeSelf)
            {
                hiddenAfter.Add(passes);
            }
        }

        Assert.Equal([4, 6, 8], hiddenAfter);
    }

    [Fact]
    public void Pulsing_icon_keeps_a_colour_given_to_its_image_while_it_pulses()
    {
        using var game = new ShellTestGame(0.05);
        var iconObject = new GameObject("Icon");
        iconObject.SetActive(false);
        var image = iconObject.AddComponent<Image>();
        image.color = new Color(0.2f, 0.2f, 0.5f, 1f);
        iconObject.AddComponentInstance(new EffectIcon { image = image, download = new GameObject("Badge"), fromAlpha = 0.8f, duration = 0.2f });
        iconObject.SetActive(true);
        game.Host.Step(3);

        // A downloaded picture shows in its own colours, in place of the placeholder's tint.
        image.color = Color.white.WithAlpha(image.color.a);
        // Another 13 frames, 0.65 s, cover more than three pass lengths, so a tint remembered from
        // the start would have come back by now.
        game.Host.Step(13);

        Assert.Equal((1f, 1f, 1f), (image.color.r, image.color.g, image.color.b));
        Assert.InRange(image.color.a, 0.8f, 1f);
    }

    [Fact]
    public void Pulsing_image_without_loop_stops_at_its_target_and_keeps_its_ends()
    {
        using var game = new ShellTestGame(0.05);
        var go = new GameObject("Light");
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var light = new UILightEffectController { image = image, fromAlpha = 0f, toAlpha = 0.8f, duration = 0.2f, loop = false };
        go.AddComponentInstance(light);
        go.SetActive(true);

        // 20 frames are 1 s, five times the fade of 0.2 s. The ends stay (0, 0.8), whereas the
        // looping icon above swaps its two after each pass.
        game.Host.Step(20);

        Assert.Equal(0.8f, image.color.a);
        Assert.Equal(0.5f, image.color.r);
        Assert.Equal((0f, 0.8f), (light.fromAlpha, light.toAlpha));
    }

    [Fact]
    public void Spin_without_random_direction_turns_by_minus_speed_per_second()
    {
        using var game = new ShellTestGame(0.1);
        var spin = ShellTestGame.Attach(new RotateY { speed = 90f });

        // 10 frames of 0.1 s are one second, so a speed of 90 gives 90 degrees; a rotateRight of 1
        // goes with the negative sense.
        game.Host.Step(10);

        Assert.Equal(1, spin.rotateRight);
        Assert.Equal(-90f, spin.transform.localEulerAngles.Y, 3);
    }
}
