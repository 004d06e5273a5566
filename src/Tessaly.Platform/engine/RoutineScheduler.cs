using System.Collections;
using System.Runtime.CompilerServices;

namespace Tessaly.Platform;

/// <summary>
/// Runs frame routines: C# iterators that yield waits.
/// <list type="bullet">
/// <item>Starting a routine runs its first step at once, inside the starting call.</item>
/// <item>Yielding null waits one frame; <see cref="WaitForSeconds"/> waits frame time;
/// <see cref="WaitForSecondsRealtime"/> waits real time; a <see cref="Routine"/> waits until that routine
/// ends or is stopped; an <see cref="IEnumerator"/> runs as a nested routine whose first step runs at once;
/// an <see cref="IWait"/> waits until it no longer waits. Any other value waits one frame.</item>
/// <item>A wait begun in frame f is first checked in frame f + 1, in the routine pass that follows every
/// component's per-frame call. Routines are resumed in the order they were started.</item>
/// <item>When a routine ends, the routines waiting on it resume at once, inside that step.</item>
/// <item>Stopping a routine keeps its enumerators; starting the same enumerator again resumes it.</item>
/// </list>
/// </summary>
public sealed class RoutineScheduler(Clock clock, IDebugLog log)
{
    private readonly List<Routine> running = new();
    private readonly ConditionalWeakTable<IEnumerator, Stack<IEnumerator>> stoppedStacks = new();

    public int RunningCount => running.Count;

    /// <summary>Starts a routine, owned by <paramref name="owner"/> when given.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        var r = new Routine(this, body, owner) { IsRunning = true };
        if (stoppedStacks.TryGetValue(body, out var kept))
        {
            stoppedStacks.Remove(body);
            foreach (var e in kept.Reverse())
            {
                r.stack.Push(e);
            }
        }
        else
        {
            r.stack.Push(body);
        }
        running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning)
        {
            return;
        }
        r.IsRunning = false;
        running.Remove(r);
        if (r.root is not null && r.stack.Count > 0)
        {
            stoppedStacks.AddOrUpdate(r.root, new Stack<IEnumerator>(r.stack.Reverse()));
        }
        r.stack.Clear();
        ReleaseWaiters(r, resumeNow: false);
    }

    internal void StopOwnedBy(Behaviour owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (i < running.Count && running[i].owner == owner)
            {
                Stop(running[i]);
            }
        }
    }

    internal void StopEnumerator(IEnumerator body, Behaviour owner)
    {
        foreach (var r in running.ToArray())
        {
            if (r.owner == owner && r.root == body)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Called once per frame by the game loop.</summary>
    public void Tick()
    {
        using var snapshot = new Snapshot<Routine>(running);
        foreach (var r in snapshot.Items)
        {
            if (r.IsRunning && IsDue(r))
            {
                Step(r);
            }
        }
    }

    private bool IsDue(Routine r)
    {
        if (clock.FrameCount < r.readyFrame || r.awaited is not null)
        {
            return false;
        }
        var now = r.deadlineIsReal ? clock.RealtimeSinceStartup : clock.Time;
        if (now < r.deadline)
        {
            return false;
        }
        return r.custom is null || !r.custom.KeepWaiting;
    }

    private void Step(Routine r)
    {
        r.deadline = double.NegativeInfinity;
        r.custom = null;
        r.awaited = null;
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // A failing routine ends alone; the rest of the frame goes on.
                log.LogFault(r.owner is { } owner ? $"a routine of '{owner.gameObject.name}'" : "a routine", ex);
                Finish(r);
                return;
            }
            if (!r.IsRunning)
            {
                // The step stopped its own routine (it deactivated or destroyed its owner): the stack
                // was saved at the stop, and nothing of what it yielded is acted on.
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    r.awaited = other;
                    (other.waiters ??= new()).Add(r);
                    r.readyFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.deadline = clock.Time + w.Seconds;
                    r.deadlineIsReal = false;
                    break;
                case WaitForSecondsRealtime w:
                    r.deadline = clock.RealtimeSinceStartup + w.Seconds;
                    r.deadlineIsReal = true;
                    break;
                case IWait w:
                    r.custom = w;
                    break;
            }
            r.readyFrame = clock.FrameCount + 1;
            return;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.IsFinished = true;
        r.stack.Clear();
        running.Remove(r);
        ReleaseWaiters(r, resumeNow: true);
    }

    private void ReleaseWaiters(Routine r, bool resumeNow)
    {
        if (r.waiters is null)
        {
            return;
        }
        var waiters = r.waiters;
        r.waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsRunning && w.awaited == r)
            {
                w.awaited = null;
                if (resumeNow)
                {
                    Step(w);
                }
                else
                {
                    w.readyFrame = clock.FrameCount;
                }
            }
        }
    }
}
