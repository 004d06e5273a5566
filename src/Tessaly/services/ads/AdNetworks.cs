using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The ad networks of a game: those the host registered, else the embedded test network (one instance
/// serving both roles), registered on first use so every part of the game sees the same one.
/// </summary>
public static class AdNetworks
{
    public static IAdNetwork Banner(GameContext ctx) => ctx.GetService<IAdNetwork>() ?? Test(ctx);

    public static IVideoAdNetwork Video(GameContext ctx) => ctx.GetService<IVideoAdNetwork>() ?? Test(ctx);

    /// <summary>The test network of this game, made and registered in both roles when there is none yet.</summary>
    public static TestAdNetwork Test(GameContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (ctx.GetService<TestAdNetwork>() is { } existing)
        {
            return existing;
        }
        var network = new TestAdNetwork(ctx, new TestAdSettings { AdvertiserUrl = BuildSettings.AdvertiserUrl });
        ctx.SetService(network);
        if (ctx.GetService<IAdNetwork>() is null)
        {
            ctx.SetService<IAdNetwork>(network);
        }
        if (ctx.GetService<IVideoAdNetwork>() is null)
        {
            ctx.SetService<IVideoAdNetwork>(network);
        }
        return network;
    }
}
