/*
 * Pins down when coroutines run relative to frames, updates and the state of their owner. Each
 * test builds an EngineFixture with a Probe, starts routines on it and advances the headless host
 * by hand. Probe.Steps writes its tag, step number and frame to the shared Events list, so the
 * order of the entries is the order of execution. The fixture checks logged errors when disposed,
 * so a test that provokes one must announce it through Errors.Expect.
 */
using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform.Engine;

public class RoutineTests
{
    [Fact]
    public void FirstStepRunsInsideStartAndNextFrameWaitsResumeAfterUpdates()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        f.Host.Step();                      // frame 1: start + update
        // A count of 2 means two waits: r0 in frame 1, r1 in frame 2 and r-end in frame 3. In each
        // later frame the probe's update is logged before the routine resumes.
        p.StartCoroutine(p.Steps("r", null, 2));
        Assert.Equal("r0@1", f.Events[^1]);  // ran at once, inside the call
        f.Host.Step(3);
        Assert.Equal(
            new[] { "awake", "start@1", "update@1", "r0@1", "update@2", "r1@2", "update@3", "r-end@3", "update@4" },
            f.Events);
    }

    [Fact]
    public void FrameTimeWaitsStopAtTimeScaleZeroRealTimeWaitsDoNot()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        f.Context.Time.TimeScale = 0f;
        var frame = p.StartCoroutine(p.Steps("f", new WaitForSeconds(0.5f), 1));
        var real = p.StartCoroutine(p.Steps("r", new WaitForSecondsRealtime(0.5f), 1));
        // One second passes on the host, but at scale 0 no game time does, so only the real-time
        // wait of 0.5 s can end.
        f.Host.StepSeconds(1.0);
        Assert.True(frame.IsRunning);
        Assert.True(real.IsFinished);
        f.Context.Time.TimeScale = 1f;
        // Game time starts counting from here, and 0.6 s covers the whole 0.5 s wait.
        f.Host.StepSeconds(0.6);
        Assert.True(frame.IsFinished);
    }

    [Theory]
    [InlineData(0.5, 30)]   // 0.5 s at 60 fps: due in the 30th frame after the one it began in
    [InlineData(0.0, 1)]    // a zero wait still lasts until the next frame
    [InlineData(0.01, 1)]
    public void WaitForSecondsResumesInTheFirstFrameAtOrPastItsDeadline(double seconds, int frames)
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        var r = p.StartCoroutine(p.Steps("w", new WaitForSeconds((float)seconds), 1));
        // The routine begins before any frame has run. For 0.5 s, 29 steps must leave it waiting
        // and the 30th must end it. With one expected frame this steps zero times and checks the
        // state right after the start.
        f.Host.Step(frames - 1);
        Assert.True(r.IsRunning);
        f.Host.Step();
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesTheFrameItEnds()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        var inner = p.StartCoroutine(p.Steps("i", null, 2));
        IEnumerator Outer()
        {
            yield return inner;
            f.Events.Add($"outer@{f.Context.Time.FrameCount}");
        }
        // The inner routine logs i0 in frame 0, i1 in frame 1 and its end in frame 2. The outer
        // one must resume in that same frame, directly after the end entry.
        p.StartCoroutine(Outer());
        f.Host.Step(3);
        Assert.Contains("outer@2", f.Events);
        Assert.Equal(f.Events.IndexOf("i-end@2") + 1, f.Events.IndexOf("outer@2"));
    }

    [Fact]
    public void NestedEnumeratorRunsItsFirstStepAtOnce()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        IEnumerator Outer()
        {
            f.Events.Add("outer-before");
            yield return p.Steps("n", null, 1);
            f.Events.Add("outer-after");
        }
        p.StartCoroutine(Outer());
        // Checked before any step: the nested body has already run up to its first wait when
        // StartCoroutine returns.
        Assert.Equal(new[] { "awake", "outer-before", "n0@0" }, f.Events);
        f.Host.Step(2);
        Assert.Contains("outer-after", f.Events);
    }

    [Fact]
    public void StoppedRoutineStartedAgainResumesWhereItStopped()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        // The enumerator is kept because it holds the position in the body; a second call to Steps
        // would begin again at s0.
        var body = p.Steps("s", null, 4);
        var r = p.StartCoroutine(body);
        f.Host.Step();                      // s1
        r.Stop();
        f.Host.Step(3);                     // nothing runs while stopped
        Assert.DoesNotContain(f.Events, e => e.StartsWith("s2", StringComparison.Ordinal));
        p.StartCoroutine(body);             // continues with s2 at once
        Assert.StartsWith("s2@", f.Events[^1]);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsRoutinesButDisablingDoesNot()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        var a = p.StartCoroutine(p.Steps("a", null, 100));
        p.enabled = false;
        f.Host.Step();
        Assert.True(a.IsRunning);
        // Takes effect inside the call, so the routine is already stopped without another frame.
        p.gameObject.SetActive(false);
        Assert.False(a.IsRunning);
        // A refused start logs an error and returns a routine that is not running. Without this
        // expectation the fixture would fail the test when disposed.
        f.Errors.Expect("routine not started: object");
        var b = p.StartCoroutine(p.Steps("b", null, 1));   // refused on an inactive object
        Assert.False(b.IsRunning);
    }

    [Theory]
    [InlineData(false, false)]   // deactivates its object, then ends
    [InlineData(false, true)]    // deactivates its object, then yields a nested routine
    [InlineData(true, false)]    // destroys its object, then ends
    public void RoutineThatStopsItsOwnerInsideItsStepEndsQuietly(bool destroy, bool thenNested)
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        var other = p.gameObject;
        // Lives on an object of its own, so its routine outlasts the closing of the first one.
        var after = f.AddProbe("after");
        IEnumerator Closing()
        {
            yield return null;
            if (destroy)
            {
                other.Destroy();
            }
            else
            {
                other.SetActive(false);
            }
            if (thenNested)
            {
                // The steps log through "after", but the routine that yields them belongs to the
                // object just deactivated, so n0 must never be logged.
                yield return after.Steps("n", null, 1);
            }
        }
        var r = p.StartCoroutine(Closing());
        var next = after.StartCoroutine(after.Steps("a", null, 2));
        f.Host.Step(3);
        Assert.False(r.IsRunning);
        Assert.True(next.IsFinished);            // the rest of the frame went on
        Assert.Empty(((MemoryDebugLog)f.Context.Log).Errors);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("n0", StringComparison.Ordinal));
    }

    [Fact]
    public void FailingRoutineEndsAloneAndIsLogged()
    {
        using var f = new EngineFixture();
        var p = f.AddProbe();
        IEnumerator Bad()
        {
            // Puts the failure in a resumed step, inside the frame loop, rather than inside
            // StartCoroutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        f.Errors.Expect("failed: System.InvalidOperationException: boom");
        var bad = p.StartCoroutine(Bad());
        var good = p.StartCoroutine(p.Steps("g", null, 3));
        // The good routine has three waits and ends in frame 3, well after the bad one failed in
        // frame 1.
        f.Host.Step(4);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsFinished);
        // Named by the object that ran it, with the whole trace.
        var line = Assert.Single(((MemoryDebugLog)f.Context.Log).Errors);
        Assert.StartsWith($"a routine of '{p.gameObject.name}' failed: System.InvalidOperationException: boom", line);
        Assert.Contains(nameof(Bad), line);
    }
}
