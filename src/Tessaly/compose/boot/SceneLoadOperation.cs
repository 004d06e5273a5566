using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// A scene loading in the background with its activation held back. The load builds the new scene's
/// objects inactive, a step per frame; once it has finished and <see cref="allowSceneActivation"/> is
/// set, the activation runs (in the frame's routine pass) and <see cref="isDone"/> becomes true. The load
/// runs as a routine of its own, so destroying the objects of the old scene does not stop it. A load or an
/// activation that throws leaves a scene that cannot be played: the game is marked as failed
/// (<see cref="GameContext.Fail"/>), so the host ends the run instead of showing the loading screen for good.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>The words of the failure a load or activation that throws marks the game with.</summary>
    public const string FailedStart = "the game could not start";

    private readonly GameContext ctx;
    private readonly IEnumerator load;
    private readonly Action activate;

    private readonly IEnumerator? settle;

    private SceneLoadOperation(GameContext ctx, IEnumerator load, Action activate, IEnumerator? settle)
    {
        this.ctx = ctx;
        this.load = load;
        this.activate = activate;
        this.settle = settle;
    }

    /// <summary>Whether the activation may run as soon as the load has finished.</summary>
    public bool allowSceneActivation { get; set; }

    /// <summary>Every object of the new scene exists (still inactive).</summary>
    public bool isLoaded { get; private set; }

    /// <summary>The new scene has been activated.</summary>
    public bool isDone { get; private set; }

    /// <summary>Starts <paramref name="load"/> now (its first step runs inside this call); runs
    /// <paramref name="activate"/> once the load has ended and activation is allowed.</summary>
    public static SceneLoadOperation Begin(GameContext ctx, IEnumerator load, Action activate) => Begin(ctx, load, activate, null);

    /// <summary>As <see cref="Begin(GameContext, IEnumerator, Action)"/>, with <paramref name="settle"/> run after
    /// the activation, its steps a frame apart (work that may follow the new scene's first frames); the load is
    /// done when it has ended.</summary>
    public static SceneLoadOperation Begin(GameContext ctx, IEnumerator load, Action activate, IEnumerator? settle)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var op = new SceneLoadOperation(ctx, load, activate, settle);
        ctx.Routines.Start(op.Run());
        return op;
    }

    /// <summary>The load or activation stopped with an exception; the scene is not played.</summary>
    public bool isFailed { get; private set; }

    private IEnumerator Run()
    {
        // The load's steps are run here rather than handed to the scheduler as a nested routine, so that a step
        // that throws is caught (an iterator cannot yield inside a try with a catch).
        var steps = new Stack<IEnumerator>();
        steps.Push(load);
        while (steps.Count > 0)
        {
            object? yielded;
            try
            {
                if (!steps.Peek().MoveNext())
                {
                    steps.Pop();
                    continue;
                }
                yielded = steps.Peek().Current;
            }
            catch (Exception e)
            {
                Failed(e);
                yield break;
            }
            if (yielded is IEnumerator nested)
            {
                steps.Push(nested);
                continue;
            }
            yield return yielded;
        }
        isLoaded = true;
        while (!allowSceneActivation)
        {
            yield return null;
        }
        try
        {
            activate();
        }
        catch (Exception e)
        {
            Failed(e);
            yield break;
        }
        while (settle is not null)
        {
            try
            {
                if (!settle.MoveNext())
                {
                    break;
                }
            }
            catch (Exception e)
            {
                Failed(e);
                yield break;
            }
            yield return settle.Current;
        }
        isDone = true;
    }

    private void Failed(Exception e)
    {
        isFailed = true;
        ctx.Fail(FailedStart, e);
    }
}
