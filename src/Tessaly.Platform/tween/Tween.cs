namespace Tessaly.Platform;

/// <summary>
/// A value driven from a start to an end over a duration, computed from the time since it began (so a
/// test can set a time and read the value). Configure fluently right after creating it:
/// <c>SetEase</c>, <c>SetLoops</c>, <c>SetDelay</c>, <c>SetRealTime</c>, <c>OnComplete</c>.
/// The start value is read when the tween begins (after its delay). Frame time by default; real time
/// on request. The default ease is <see cref="Ease.OutQuad"/>. A handle is never recycled.
/// </summary>
public sealed class Tween : IWait
{
    private readonly Action? begin;
    private readonly Action<float>? apply;
    private Action? onComplete;
    private Action? onUpdate;
    private bool begun;
    private readonly double createdFrameTime;
    private readonly double createdRealTime;

    internal Tween(float duration, Action? begin, Action<float>? apply, Clock clock)
    {
        createdFrameTime = clock.Time;
        createdRealTime = clock.RealtimeSinceStartup;
        Duration = duration < 0f ? 0f : duration;
        this.begin = begin;
        this.apply = apply;
    }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of rounds; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool UsesRealTime { get; private set; }

    /// <summary>What the tween animates, for <see cref="TweenManager.KillTweensOf"/>.</summary>
    public object? Target { get; private set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    bool IWait.KeepWaiting => IsActive;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Runs on real time, so it also moves while the time scale is 0.</summary>
    public Tween SetRealTime(bool real = true)
    {
        UsesRealTime = real;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and calls
    /// its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Brings the tween to the given clock readings (its own clock is chosen by
    /// <see cref="UsesRealTime"/>); time is counted from the frame it was created in.
    /// Returns false once it is over.</summary>
    internal bool Advance(double frameTime, double realTime)
    {
        if (!IsActive)
        {
            return false;
        }
        var elapsed = UsesRealTime ? realTime - createdRealTime - Delay : frameTime - createdFrameTime - Delay;
        if (elapsed < 0)
        {
            return true;
        }
        if (!begun)
        {
            begun = true;
            begin?.Invoke();
        }
        if (Loops > 0 && elapsed >= (double)Duration * Loops)
        {
            Finish();
            return false;
        }
        if (Duration <= 0f)
        {
            Finish();
            return false;
        }
        var round = (long)Math.Floor(elapsed / Duration);
        var local = (float)((elapsed - round * (double)Duration) / Duration);
        var reversed = LoopType == LoopType.PingPong && (round & 1) == 1;
        apply?.Invoke(Easing.Evaluate(Ease, reversed ? 1f - local : local));
        onUpdate?.Invoke();
        return true;
    }

    private void Finish()
    {
        if (!begun)
        {
            begun = true;
            begin?.Invoke();
        }
        var endsReversed = LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0;
        apply?.Invoke(endsReversed ? 0f : 1f);
        onUpdate?.Invoke();
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }
}
