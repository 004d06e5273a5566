/*
 * Checks that a canvas controller fades its dimming overlay in and out, and that a press drops it
 * at once. The constructor builds a canvas with a child CanvasGroup inside an entered GameContext.
 * The tests call the controller, move time on through the headless host, then read the group's
 * alpha and the overlay's active flag.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.App;

public sealed class DimmingOverlayTests : IDisposable
{
    private readonly GameContext ctx = new();
    private readonly HeadlessHost host;
    private readonly GameContext.Scope scope;
    private readonly Orvel_MainCanvas controller;
    private readonly CanvasGroup group;

    public DimmingOverlayTests()
    {
        host = new HeadlessHost(ctx, 1.0 / 64);
        scope = ctx.Enter();
        var root = new GameObject("canvas");
        // The canvas stays inactive until its blur field is set, so the component does not go live
        // while that reference is still null.
        root.SetActive(false);
        controller = root.AddComponent<Orvel_MainCanvas>();
        var blur = new GameObject("blur");
        blur.transform.SetParent(root.transform, false);
        group = blur.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        blur.SetActive(false);
        controller.blur = blur;
        root.SetActive(true);
    }

    public void Dispose()
    {
        scope.Dispose();
        ctx.Dispose();
    }

    [Fact]
    public void Fading_in_shows_the_overlay_at_three_quarters_and_fading_out_hides_it()
    {
        controller.FadeIn();
        Assert.True(controller.blur.activeSelf);
        host.StepSeconds(0.25);
        // At 64 steps a second, 0.25 s is 16 whole steps, by which the alpha must have reached
        // 0.75.
        Assert.Equal(0.75f, group.alpha, 4);

        controller.FadeOut();
        host.StepSeconds(0.1);
        // The object has to stay active while it fades, and is switched off by the time alpha is
        // 0, 0.25 s after FadeOut.
        Assert.True(controller.blur.activeSelf);
        host.StepSeconds(0.15);
        Assert.Equal(0f, group.alpha, 4);
        Assert.False(controller.blur.activeSelf);
    }

    [Theory]
    [InlineData(Orvel_MainState.State.Home)]
    [InlineData(Orvel_MainState.State.Pause)]
    [InlineData(Orvel_MainState.State.GameOver)]
    public void A_press_anywhere_hides_the_overlay_at_once_in_any_state(Orvel_MainState.State state)
    {
        Orvel_MainState.state = state;
        controller.FadeIn();
        host.Step(3);

        host.PointerDown(new Vector2(10f, 10f));

        Assert.False(controller.blur.activeSelf);
    }
}
