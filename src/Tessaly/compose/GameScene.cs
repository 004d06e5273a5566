using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Records;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>The one place a host asks for the game's scene.</summary>
public static class GameScene
{
    /// <summary>
    /// Creates every object of the game in <paramref name="ctx"/>'s scene. The caller has entered the
    /// context (<see cref="GameContext.Enter"/>); the first frame has not run yet.
    /// </summary>
    public static void Build(GameContext ctx, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(options);
        // Every designer-values file is read before anything is built, so a file that does not match its
        // fields stops the start with its problems listed rather than somewhere in the middle of a game.
        ReadValues();
        using (ctx.Enter())
        {
            GameRecorder.Current.NextDaily = options.Daily;
            GameRecorder.Current.NextReplay = options.Replay;
        }
        // The boot scene opens on the loading screen and loads the main scene behind it. A bot run given served
        // values plays them from its first move, as the simulator does, so its games do not depend on when
        // the fetch happened to end.
        BootSceneBuilder.Build(ctx, AppValues.Load(), () => MainSceneBuilder.BeginLoad(ctx, options),
            waitForServedValues: options.Autoplay && options.RemoteConfig is not null);
    }

    /// <summary>
    /// Reads every designer-values file the scene's build reads and drops what it read: a host can call it on
    /// a worker thread as it starts, so that the reading code of each file (tens of milliseconds the first
    /// time in a process) is ready when <see cref="Build"/> comes to it. Safe beside a build on another
    /// thread. A file that does not match its fields throws here as it would in <see cref="Build"/>.
    /// </summary>
    public static void ReadValues()
    {
        foreach (var read in ValueReads)
        {
            read();
        }
    }

    /// <summary>The reading of each designer-values file the scene's build reads, one by one (see
    /// <see cref="ReadValues"/>): a host can start each on a thread of its own. The services' values are read
    /// once for the whole run, so theirs is kept.</summary>
    public static IReadOnlyList<Action> ValueReads { get; } =
    [
        () => _ = ArtValues.Load(),
        () => _ = AppValues.Load(),
        () => _ = BoardValues.Load(),
        () => _ = PlayValues.Load(),
        () => _ = ShellValues.Load(),
        () => _ = Services.ServiceValues.Current,
    ];
}
