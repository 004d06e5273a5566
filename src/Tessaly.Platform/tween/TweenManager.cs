using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// Creates and advances tweens and delayed calls. Tweens advance once per frame, after the frame
/// routines; a tween created during a frame is first applied in that frame's tween pass, except one
/// created by a callback of that pass (a completion chaining the next tween), which is first applied in
/// the next frame's. Either way its time counts from the frame it was created in.
/// </summary>
public sealed class TweenManager(Clock clock)
{
    private readonly List<Tween> active = new();

    public int ActiveCount => active.Count;

    // Every blend hands over the target itself at the end (t = 1): from + (to - from) × 1 is not always to
    // in floating point (0.3 to 0.1 ends a little off), and a tween's last frame must land on its target.

    /// <summary>Drives a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to
    /// <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(duration, null, t => setter(t == 1f ? to : from + (to - from) * t), clock));

    /// <summary>Drives a float read from <paramref name="getter"/> when the tween begins.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var from = 0f;
        return Add(new Tween(duration, () => from = getter(), t => setter(t == 1f ? to : from + (to - from) * t), clock));
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Add(new Tween(duration, () => from = getter(), t => setter(t == 1f ? to : from + (to - from) * t), clock));
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var from = Vector2.Zero;
        return Add(new Tween(duration, () => from = getter(), t => setter(t == 1f ? to : from + (to - from) * t), clock));
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var from = Color.white;
        return Add(new Tween(duration, () => from = getter(), t => setter(t == 1f ? to : LerpUnclamped(from, to, t)), clock));
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of frame time (or real
    /// time with <see cref="Tween.SetRealTime"/>).</summary>
    public Tween DelayedCall(float seconds, Action action) =>
        Add(new Tween(seconds, null, null, clock).SetEase(Ease.Linear).OnComplete(action));

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Advances every tween; called once per frame by the game loop.</summary>
    public void Tick()
    {
        using (var snapshot = new Snapshot<Tween>(active))
        {
            foreach (var t in snapshot.Items)
            {
                t.Advance(clock.Time, clock.RealtimeSinceStartup);
            }
        }
        active.RemoveAll(t => !t.IsActive);
    }

    private Tween Add(Tween t)
    {
        active.Add(t);
        return t;
    }

    // Overshooting eases (back, elastic) go past the ends, so colours are blended unclamped here.
    private static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
