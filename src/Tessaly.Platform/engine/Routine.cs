using System.Collections;

namespace Tessaly.Platform;

/// <summary>
/// Handle of one started frame routine. It is never recycled, so a caller may keep it as long as it
/// likes. <see cref="Stop"/> ends it; starting the same enumerator again continues where it stopped.
/// </summary>
public sealed class Routine
{
    internal static readonly Routine Ended = new();

    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour? owner;
    internal readonly IEnumerator? root;
    internal readonly RoutineScheduler? scheduler;
    internal List<Routine>? waiters;

    // The current wait: resumable from frame readyFrame on, once the deadline (frame or real clock)
    // has passed, the awaited routine has ended and the custom wait no longer waits.
    internal long readyFrame;
    internal double deadline = double.NegativeInfinity;
    internal bool deadlineIsReal;
    internal Routine? awaited;
    internal IWait? custom;

    private Routine()
    {
        IsFinished = true;
    }

    internal Routine(RoutineScheduler scheduler, IEnumerator root, Behaviour? owner)
    {
        this.scheduler = scheduler;
        this.root = root;
        this.owner = owner;
    }

    /// <summary>True from the start until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>True once the routine has run to its end or failed with an exception (not when it was stopped).</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>The behaviour that started it, if any.</summary>
    public Behaviour? Owner => owner;

    public void Stop() => scheduler?.Stop(this);
}
