using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// Steps a game with no window on a fake clock: every frame advances real time by the same fixed step
/// (and frame time by that step times the time scale), as fast as the machine allows. Tests drive it
/// like a player: press, move, release.
/// </summary>
public sealed class HeadlessHost(GameContext context, double frameSeconds = 1.0 / 60.0)
{
    public GameContext Context { get; } = context;

    public double FrameSeconds { get; set; } = frameSeconds;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Context.Frame(FrameSeconds);
        }
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Runs frames until the condition holds (checked before each frame); returns false when
    /// <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            using (Context.Enter())
            {
                if (condition())
                {
                    return true;
                }
            }
            Context.Frame(FrameSeconds);
        }
        using (Context.Enter())
        {
            return condition();
        }
    }

    public void PointerDown(Vector2 screen)
    {
        Context.Input.QueuePointerMove(screen);
        Context.Input.QueuePointerDown(screen);
        Step();
    }

    public void PointerMove(Vector2 screen)
    {
        Context.Input.QueuePointerMove(screen);
        Step();
    }

    public void PointerUp(Vector2 screen)
    {
        Context.Input.QueuePointerMove(screen);
        Context.Input.QueuePointerUp(screen);
        Step();
    }

    /// <summary>Press, then release a frame later, at the same point.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to
    /// <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }
        PointerUp(to);
    }

    public void PressBack()
    {
        Context.Input.QueueBack();
        Step();
    }
}
