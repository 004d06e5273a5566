using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// A behaviour that does a little work every frame (nudges its object and turns it), and can run one of
/// two endless frame routines: one that yields a frame at a time and one that waits a short frame-time
/// interval. Its waits and delegates are made once, so a frame of it allocates nothing of its own.
/// </summary>
public sealed class Drifter : Behaviour
{
    private static readonly WaitForSeconds ShortWait = new(0.05f);

    private float phase;

    /// <summary>Number of times the routines have resumed, so the work cannot be optimised away.</summary>
    public long Steps { get; private set; }

    /// <summary>The value a tween drives.</summary>
    public float Driven { get; set; }

    protected internal override void Update()
    {
        phase += Context.Time.DeltaTime;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, MathF.Sin(phase) * 0.01f, p.Z);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e with { Z = e.Z + 0.5f };
    }

    /// <summary>Resumes every frame, for ever.</summary>
    public IEnumerator EveryFrame()
    {
        while (true)
        {
            Steps++;
            yield return null;
        }
    }

    /// <summary>Resumes every 0.05 s of frame time, for ever.</summary>
    public IEnumerator Timed()
    {
        while (true)
        {
            Steps++;
            yield return ShortWait;
        }
    }

    /// <summary>Runs to its end inside the starting call.</summary>
    public IEnumerator Immediate()
    {
        Steps++;
        yield break;
    }

    /// <summary>Waits on a nested routine that waits one frame.</summary>
    public IEnumerator Nested()
    {
        yield return EveryFrame();
    }
}
