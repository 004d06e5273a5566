namespace Tessaly.Shell;

/// <summary>A still scene that shows the board's pictures off while the real main scene is built.</summary>
public static class ShowcaseScene
{
    /// <summary>Builds the showcase into <paramref name="ctx"/>'s scene; the caller has entered the context.</summary>
    public static void Build(GameContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
    }
}
