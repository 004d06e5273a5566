/*
 * Covers the base the engine tests lean on: rounding and interpolation, the clock, work posted
 * from other threads, and the current game context. The clock is advanced by hand with chosen
 * intervals, while the dispatcher test needs a host to step a frame. Contexts are entered in
 * nested scopes, and leaving one restores whatever was current before.
 */
using Tessaly.Platform;

namespace Tessaly.Tests.Platform.Engine;

public class TimeAndMathTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(6.51f, 7)]
    public void RoundingGoesToNearestWithHalvesToEven(float value, int expected) =>
        Assert.Equal(expected, Mathf.RoundToInt(value));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void LerpClampsItsFraction(float t, float expected) => Assert.Equal(expected, Mathf.Lerp(0f, 10f, t));

    [Fact]
    public void ClockKeepsFrameAndRealTimeApartAndCapsLongFrames()
    {
        var c = new Clock { TimeScale = 0.5f };
        c.Advance(0.1);
        // Scaled time is 0.1 * 0.5 = 0.05, while the unscaled delta keeps the full 0.1.
        Assert.Equal(0.05f, c.DeltaTime, 5);
        Assert.Equal(0.1f, c.UnscaledDeltaTime, 5);
        c.TimeScale = 0f;
        c.Advance(5.0);                        // a stall: real time moves, deltas are capped
        Assert.Equal(0f, c.DeltaTime);
        Assert.Equal(c.MaximumDeltaTime, c.UnscaledDeltaTime);
        Assert.Equal(5.1, c.RealtimeSinceStartup, 6);
        // Only the first advance counts here: the second ran at scale zero. Real time took both in
        // full, 0.1 + 5.0.
        Assert.Equal(0.05, c.Time, 5);
        Assert.Equal(2, c.FrameCount);
    }

    [Fact]
    public void DispatchedWorkRunsAtTheStartOfTheNextFrameOnTheGameThread()
    {
        using var f = new EngineFixture();
        var ran = new List<long>();
        var worker = new Thread(() => f.Context.Dispatcher.Post(() => ran.Add(GameContext.Current.Time.FrameCount)));
        worker.Start();
        worker.Join();
        // Joining the worker guarantees the work has been posted, so an empty list shows that Post
        // queues it and doesn't run it on the calling thread.
        Assert.Empty(ran);
        f.Host.Step();
        Assert.Equal(new long[] { 1 }, ran);
    }

    [Fact]
    public void TwoGamesNeverShareTheirCurrentContext()
    {
        using var a = new GameContext();
        using var b = new GameContext();
        using (a.Enter())
        {
            using (b.Enter())
            {
                Assert.Same(b, GameContext.Current);
            }
            Assert.Same(a, GameContext.Current);
            // Statics are held per context, so the same type asked of two games gives two objects.
            Assert.NotSame(a.Statics<List<int>>(), b.Statics<List<int>>());
        }
        Assert.Null(GameContext.CurrentOrNull);
    }
}
