using Tessaly.Platform;
using Tessaly.Shell;

namespace Tessaly.Desktop;

/// <summary>
/// The composition root of one game, shared by the window and the headless runner: the data folder, the
/// preference store, the debug log, the service layers and the device, then the scene.
/// </summary>
internal static class GameLauncher
{
    /// <summary>
    /// A new game with its scene built. <paramref name="audio"/> receives the game's clock when it needs one
    /// (null: a silent backend). <paramref name="decoder"/> turns downloaded bytes into pictures (null: downloads
    /// give no picture). Disposing the returned context flushes the analytics file and closes the store and log.
    /// </summary>
    /// <exception cref="IOException">The data folder or one of its files cannot be used.</exception>
    public static GameContext Create(GameOptions options, Func<Func<double>, IAudioBackend>? audio = null, IImageDecoder? decoder = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = DataFolder.Resolve(options.DataDir);
        var log = new FileDebugLog(Path.Combine(folder, DataFolder.DebugLogFile));
        SqlitePreferenceStore prefs;
        try
        {
            prefs = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile));
        }
        catch
        {
            log.Dispose();
            throw;
        }
        var device = new DesktopDevice(log, decoder);
        GameContext? ctx = null;
        Func<double> clock = () => ctx?.Time.RealtimeSinceStartup ?? 0d;
        ctx = new GameContext(new GameContextOptions
        {
            Seed = options.Seed,
            Prefs = prefs,
            Log = log,
            Device = device,
            Audio = audio?.Invoke(clock) ?? new SilentAudioBackend(clock),
            DataFolder = folder,
        });
        try
        {
            device.Attach(ctx.Dispatcher);
            ctx.SetService<IAnalyticsService>(new JsonlAnalyticsService(Path.Combine(folder, DataFolder.AnalyticsFile), log: log));
            ctx.SetService<IRemoteConfigService>(new RestRemoteConfigService(options.RemoteConfig, log: log));
            log.Log($"tessaly starting: seed {options.Seed}, data folder {folder}");
            using (ctx.Enter())
            {
                GameScene.Build(ctx, options with { DataDir = folder });
            }
            return ctx;
        }
        catch
        {
            // Closes whatever was opened so far: services, store and log.
            ctx.Dispose();
            throw;
        }
    }
}
