/*
 * Checks tweens through the values they write and the callbacks they fire. Tests create them on
 * the fixture's context, then step the headless host, which runs at 60 frames a second, so 30
 * steps are half a second. Setters write to locals that the assertions read afterwards. Exact
 * comparisons are used for end values and tolerances for values on the way.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform.Engine;

public class TweenTests
{
    [Fact]
    public void ValueFollowsTheEaseAndCompletesOnceAtItsEnd()
    {
        using var f = new EngineFixture();
        var v = -1f;
        var done = 0;
        f.Context.Tweens.Value(0f, 10f, 1f, x => v = x).SetEase(Ease.Linear).OnComplete(() => done++);
        f.Host.Step(30);
        Assert.Equal(5f, v, 3);
        // 70 frames in all, past the 60 the tween needs. The surplus shows that completion isn't
        // reported again and that the finished tween has been dropped.
        f.Host.Step(40);
        Assert.Equal(10f, v);
        Assert.Equal(1, done);
        Assert.Equal(0, f.Context.Tweens.ActiveCount);
    }

    // Pairs whose difference added back in floating point misses the target (0.3 + (0.1 - 0.3) != 0.1).
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    public void TheLastFrameLandsExactlyOnTheTarget(Ease ease)
    {
        using var f = new EngineFixture();
        var v = 0f;
        var p2 = new Vector2(0.7f, -2.6f);
        var p3 = new Vector3(1.3f, 0.7f, -2.6f);
        var c = new Color(0.7f, 0.3f, 1f, 0.38f);
        f.Context.Tweens.Value(0.3f, 0.1f, 0.5f, x => v = x).SetEase(ease);
        f.Context.Tweens.To(() => p2, x => p2 = x, new Vector2(0.1f, 0.2f), 0.5f).SetEase(ease);
        f.Context.Tweens.To(() => p3, x => p3 = x, new Vector3(0.1f, 0.2f, 0.38f), 0.5f).SetEase(ease);
        f.Context.Tweens.To(() => c, x => c = x, new Color(0.1f, 0.2f, 0.1f, 0.1f), 0.5f).SetEase(ease);

        // Half a second takes 30 frames; the extra ones ensure the last value has been written.
        // The comparisons below have no tolerance, so an ease that ends a rounding error away from
        // the target fails.
        f.Host.Step(40);

        Assert.Equal(0, f.Context.Tweens.ActiveCount);
        Assert.Equal(0.1f, v);
        Assert.Equal(new Vector2(0.1f, 0.2f), p2);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.38f), p3);
        Assert.Equal(new Color(0.1f, 0.2f, 0.1f, 0.1f), c);
    }

    [Fact]
    public void DefaultEaseIsOutQuad() =>
        Assert.Equal(Ease.OutQuad, new GameContext().Tweens.Value(0, 1, 1, _ => { }).Ease);

    /// <summary>
    /// At 1.5 s both two-loop cases are halfway through the second pass, hence 5, but Restart ends
    /// at 10 and PingPong back at 0. With three passes, 1.25 s is a quarter of the way back, 10 -
    /// 2.5 = 7.5, and the third pass ends at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5, 5f, 10f)]
    [InlineData(LoopType.PingPong, 2, 1.5, 5f, 0f)]
    [InlineData(LoopType.PingPong, 3, 1.25, 7.5f, 10f)]
    public void LoopsRepeatOrPingPong(LoopType type, int loops, double at, float expectedAt, float expectedEnd)
    {
        using var f = new EngineFixture();
        var v = 0f;
        f.Context.Tweens.Value(0f, 10f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type);
        f.Host.StepSeconds(at);
        Assert.Equal(expectedAt, v, 2);
        // Stepping the whole length again on top of the time already spent carries the tween past
        // its end.
        f.Host.StepSeconds(loops);
        Assert.Equal(expectedEnd, v);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        using var f = new EngineFixture();
        var go = new GameObject("g");
        f.Context.Tweens.To(() => go.transform.localPosition, p => go.transform.localPosition = p, new Vector3(10, 0, 0), 1f)
            .SetDelay(0.5f).SetEase(Ease.Linear);
        // Ten frames are about 0.17 s, still inside the 0.5 s delay, so the move below happens
        // before the start value is read.
        f.Host.Step(10);
        go.transform.localPosition = new Vector3(4, 0, 0);   // moved before the tween begins
        f.Host.Step(50);                                      // 1 s in all: half-way after the delay
        // Halfway from 4 to 10 is 7. A start value read at creation would have given 5.
        Assert.Equal(7f, go.transform.localPosition.X, 1);
    }

    [Fact]
    public void FrameTimeTweensFreezeAtTimeScaleZeroRealTimeOnesRunOn()
    {
        using var f = new EngineFixture();
        var frameCalls = 0;
        var realCalls = 0;
        f.Context.Tweens.DelayedCall(0.5f, () => frameCalls++);
        f.Context.Tweens.DelayedCall(0.5f, () => realCalls++).SetRealTime();
        f.Context.Time.TimeScale = 0f;
        f.Host.StepSeconds(2);
        // Two seconds are well past both delays, but at scale zero only the real-time call has
        // come due.
        Assert.Equal((0, 1), (frameCalls, realCalls));
        f.Context.Time.TimeScale = 1f;
        f.Host.StepSeconds(0.6);
        Assert.Equal(1, frameCalls);
    }

    [Fact]
    public void KillStopsWithoutCallbackUnlessAskedToComplete()
    {
        using var f = new EngineFixture();
        var go = new GameObject("t");
        var a = 0f;
        var calls = 0;
        f.Context.Tweens.Value(0, 1, 1, x => a = x).SetTarget(go).OnComplete(() => calls++);
        // Adds 10 where the other adds 1, so a wrong total tells which callback ran.
        f.Context.Tweens.Value(0, 1, 1, _ => { }).SetTarget(go).OnComplete(() => calls += 10);
        f.Host.Step(6);
        var first = f.Context.Tweens.KillTweensOf(go);
        Assert.Equal(2, first);
        f.Host.Step(60);
        Assert.Equal(0, calls);
        var t = f.Context.Tweens.Value(0, 1, 1, x => a = x).OnComplete(() => calls++);
        // Completing on kill writes the end value and runs the callback inside this call; no frame
        // is stepped afterwards.
        t.Kill(complete: true);
        Assert.Equal((1f, 1), (a, calls));
    }

    [Fact]
    public void RoutineCanWaitForATween()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        var tween = f.Context.Tweens.DelayedCall(0.25f, () => { });
        var r = p.StartCoroutine(p.Steps("t", tween, 1));
        // 0.2 s falls short of the 0.25 s delay, and the next 0.1 s passes it. The routine yields
        // the tween itself as the thing to wait for.
        f.Host.StepSeconds(0.2);
        Assert.True(r.IsRunning);
        f.Host.StepSeconds(0.1);
        Assert.True(r.IsFinished);
    }
}
