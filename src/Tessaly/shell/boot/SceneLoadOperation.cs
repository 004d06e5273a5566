using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// A scene loading in the background with its activation held back. The load builds the new scene's
/// objects inactive, a step per frame; once it has finished and <see cref="allowSceneActivation"/> is
/// set, the activation runs (in the frame's routine pass) and <see cref="isDone"/> becomes true. The load
/// runs as a routine of its own, so destroying the objects of the old scene does not stop it.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly IEnumerator load;
    private readonly Action activate;

    private SceneLoadOperation(IEnumerator load, Action activate)
    {
        this.load = load;
        this.activate = activate;
    }

    /// <summary>Whether the activation may run as soon as the load has finished.</summary>
    public bool allowSceneActivation { get; set; }

    /// <summary>Every object of the new scene exists (still inactive).</summary>
    public bool isLoaded { get; private set; }

    /// <summary>The new scene has been activated.</summary>
    public bool isDone { get; private set; }

    /// <summary>Starts <paramref name="load"/> now (its first step runs inside this call); runs
    /// <paramref name="activate"/> once the load has ended and activation is allowed.</summary>
    public static SceneLoadOperation Begin(GameContext ctx, IEnumerator load, Action activate)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var op = new SceneLoadOperation(load, activate);
        ctx.Routines.Start(op.Run());
        return op;
    }

    private IEnumerator Run()
    {
        yield return load;
        isLoaded = true;
        while (!allowSceneActivation)
        {
            yield return null;
        }
        activate();
        isDone = true;
    }
}
