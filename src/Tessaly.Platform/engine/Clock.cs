namespace Tessaly.Platform;

/// <summary>
/// The game's two clocks. Frame time is the real frame delta (capped at <see cref="MaximumDeltaTime"/>)
/// multiplied by <see cref="TimeScale"/>, so it stops when the scale is 0; real time ignores the scale.
/// Every value is fixed for the length of one frame: the host advances the clock once, then the frame runs.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest frame delta the game ever sees; a long stall (window dragged, process
    /// stopped, focus lost) does not make timers and animations jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale applied to frame time; 0 stops it. Negative values are treated as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f ? value : 0f;
    }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Scaled delta of this frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled (but capped) delta of this frame, in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Sum of every frame's scaled delta.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the game started, as of the start of this frame.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Number of the current frame; the first frame the game runs is frame 1.</summary>
    public long FrameCount { get; private set; }

    private float timeScale = 1f;

    /// <summary>Starts a new frame that follows <paramref name="realDelta"/> seconds of real time.</summary>
    public void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }
        RealtimeSinceStartup += realDelta;
        var capped = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
