/*
 * Checks the fades of FaderControl: those of single panels, the switch between two panels, and the
 * cover that hides the whole screen. NewFader sets short durations, and the tests step the host in
 * frames of 0.05 s to look at a fade's start, middle and end. Panel fades run their first step as
 * soon as they are called, and their variants differ in when they call back. The cover follows
 * real time, so it works while the game clock is stopped.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

public sealed class FaderControlTests
{
    private const double Frame = 0.05;

    /// <summary>
    /// At 0.05 s a frame, durationFade lasts 6 frames and durationSwich 5; the time windows in the
    /// tests are worked out from these, so change them together.
    /// </summary>
    private static FaderControl NewFader()
    {
        var canvas = new GameObject("Canvas").AddComponent<ScreenRect>().Stretch();
        var values = ShellValues.Load();
        values.fader.durationFade = 0.3f;
        values.fader.durationSwich = 0.25f;
        return ShellFxBuilder.BuildFader(canvas.transform, values);
    }

    private static CanvasGroup NewPanel(string name, bool shown)
    {
        var go = new GameObject(name);
        go.SetActive(shown);
        return go.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// The flag tells when the callback runs: true for the first step, false for the last, which is
    /// what sets the Fix variants apart from the plain ones.
    /// </summary>
    public static TheoryData<string, bool> PanelFades => new()
    {
        { "FadeInPanel", true },
        { "FadeInPanelFix", false },
        { "FadeOutPanel", true },
        { "FadeOutPanelFix", false },
        { "SwichPanel", true },
        { "SwichPanelFix", false },
    };

    [Theory]
    [MemberData(nameof(PanelFades))]
    public void Panel_fades_call_back_once_at_their_first_or_last_step_and_leave_panels_ready(string op, bool callsAtOnce)
    {
        using var game = new ShellTestGame(Frame);
        var fader = NewFader();
        // A panel that fades in starts hidden, and one that fades out or is switched away starts
        // shown.
        var a = NewPanel("A", shown: !op.StartsWith("FadeIn", StringComparison.Ordinal));
        var b = NewPanel("B", shown: false);
        var calls = 0;
        FaderControl.Callback0 fn = () => calls++;

        var routine = op switch
        {
            "FadeInPanel" => fader.FadeInPanel(a, fn),
            "FadeInPanelFix" => fader.FadeInPanelFix(a, fn),
            "FadeOutPanel" => fader.FadeOutPanel(a, fn),
            "FadeOutPanelFix" => fader.FadeOutPanelFix(a, fn),
            "SwichPanel" => fader.SwichPanel(a, b, fn),
            _ => fader.SwichPanelFix(a, b, fn),
        };
        // No frame has been stepped yet, so a count of 1 here means the callback ran inside the
        // call that started the fade.
        Assert.Equal(callsAtOnce ? 1 : 0, calls);

        // Three frames are 0.15 s, inside both the 0.25 s and the 0.3 s durations, so any of the
        // fades is still partway.
        game.Host.Step(3);
        Assert.True(routine.IsRunning);
        Assert.Equal(callsAtOnce ? 1 : 0, calls);
        Assert.InRange(a.alpha, 0.01f, 0.99f);

        Assert.True(game.Host.StepUntil(() => !routine.IsRunning, 20));
        Assert.Equal(1, calls);
        Assert.Equal(1f, a.alpha);
        if (op.StartsWith("FadeIn", StringComparison.Ordinal))
        {
            Assert.True(a.gameObject.activeSelf);
        }
        else
        {
            // Faded out: hidden, at full opacity for its next showing.
            Assert.False(a.gameObject.activeSelf);
        }
        if (op.StartsWith("Swich", StringComparison.Ordinal))
        {
            Assert.True(b.gameObject.activeSelf);
            Assert.Equal(1f, b.alpha);
        }
    }

    [Fact]
    public void Fade_in_still_ends_and_calls_back_when_its_panel_is_hidden_meanwhile()
    {
        using var game = new ShellTestGame(Frame);
        var fader = NewFader();
        var menu = NewPanel("Menu", shown: false);
        var ended = false;

        fader.FadeInPanelFix(menu, () => ended = true);
        Assert.True(menu.gameObject.activeSelf);
        // Hides the panel in mid-fade. The fade must still run to its end, or whatever waits for
        // the callback would be stuck.
        menu.gameObject.SetActive(false);
        game.Host.Step(2);
        Assert.False(ended);

        game.Host.Step(8);
        Assert.True(ended);
    }

    [Fact]
    public void Fade_out_then_in_starts_from_a_hidden_panel_at_opacity_zero()
    {
        using var game = new ShellTestGame(Frame);
        var fader = NewFader();
        var menu = NewPanel("Menu", shown: true);

        fader.FadeOutPanelFix(menu, null);
        game.Host.Step(10);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(1f, menu.alpha);

        // The first step sets opacity 0 and already advances by this frame's delta: it rises from 0, not
        // from the 1 the fade-out left behind.
        fader.FadeInPanelFix(menu, null);
        Assert.True(menu.gameObject.activeSelf);
        // The upper bound is one frame's share of the shorter duration, 0.05 / 0.25 = 0.2, plus a
        // little for rounding.
        Assert.InRange(menu.alpha, 0f, (float)(Frame / 0.25) + 1e-4f);
    }

    [Fact]
    public void Cover_fade_runs_on_real_time_with_the_callback_under_the_full_cover()
    {
        using var game = new ShellTestGame(Frame);
        var fader = NewFader();
        game.Host.Step();
        // One frame has passed, so the game clock stands at 0.05 s and must still read that at the
        // end, while real time moves on and drives the fade.
        game.Ctx.Time.TimeScale = 0f;
        var cover = fader.image;
        // Null until the callback runs, so the check for 1 below also fails if it is never called.
        float? alphaAtCall = null;
        var calledAt = double.NaN;

        var start = game.Ctx.Time.RealtimeSinceStartup;
        var routine = fader.Fade(() =>
        {
            alphaAtCall = cover.color.a;
            calledAt = game.Ctx.Time.RealtimeSinceStartup - start;
            Assert.True(cover.gameObject.activeSelf);
        });
        Assert.True(cover.gameObject.activeSelf);

        Assert.True(game.Host.StepUntil(() => !routine.IsRunning, 40));
        var took = game.Ctx.Time.RealtimeSinceStartup - start;

        Assert.Equal(1f, alphaAtCall);
        // The cover takes 0.3 s to close and 0.3 s to open: the callback falls at the turn, and
        // the routine ends near 0.6 s. The margins allow for whole frames.
        Assert.InRange(calledAt, 0.3 - Frame, 0.3 + 2 * Frame);
        Assert.InRange(took, 0.6 - Frame, 0.6 + 3 * Frame);
        Assert.Equal(0.0, game.Ctx.Time.Time - Frame, 6);
        Assert.False(cover.gameObject.activeSelf);
        Assert.Equal(0f, cover.color.a);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_cover_is_the_chosen_looks_deepest_colour(int look)
    {
        using var game = new ShellTestGame(Frame);
        // The look is chosen before the fader is built and a frame is stepped, so the cover has
        // its colour when the fade begins.
        game.Ctx.Prefs.SetInt(Settings.ThemeKey, look);
        var fader = NewFader();
        game.Host.Step();
        Color? atCall = null;
        // The colour is taken in the callback, when the cover is fully opaque; later its alpha
        // would no longer match the look's colour.
        var routine = fader.Fade(() => atCall = fader.image.color);
        Assert.True(game.Host.StepUntil(() => !routine.IsRunning, 40));
        Assert.Equal(Color.FromHex(ThemeValues.Shipped.themes[look].cameraBackground), atCall);
    }
}
