using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// Builds the main scene ("MainScene"): the camera over the board, the board engine, the play objects,
/// the board's background tiles and backdrop, the shell's presentation pieces, the registry and the game
/// controller, wired together. Everything is made inactive under two roots (the world and the screen
/// canvas) and woken together at activation, after which the game controller runs its preload; the first
/// game is set up two frames later, while the loading cover still hides the board (at once when built
/// straight into the main scene).
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = "MainScene";

    /// <summary>Begins loading the main scene in the background, a few objects per frame, with its
    /// activation held back until the returned load allows it.</summary>
    public static SceneLoadOperation BeginLoad(GameContext ctx, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        using var _ = ctx.Enter();
        var load = new MainSceneLoad(ctx, options, AppValues.Load());
        return SceneLoadOperation.Begin(ctx, load.Steps(), load.ActivateScene, load.SettleSteps());
    }

    /// <summary>Builds and activates the main scene at once, for a start straight into the main scene
    /// (tests); a boot object is made when there is none.</summary>
    public static MainSceneObjects Build(GameContext ctx, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        using var _ = ctx.Enter();
        var load = new MainSceneLoad(ctx, options, AppValues.Load());
        var steps = load.Steps();
        while (steps.MoveNext())
        {
        }
        load.Activate();
        return load.Objects;
    }
}
