using System.Data.Common;
using Microsoft.Data.Sqlite;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Records;
using Tessaly.Services;

namespace Tessaly.Desktop;

/// <summary>
/// The composition root of one game, shared by the window and the headless runner: the data folder, the
/// preference store, the debug log, the service layers and the device, then the scene.
/// </summary>
internal static class GameLauncher
{
    /// <summary>
    /// A new game with its scene built. <paramref name="audio"/> receives the game's clock when it needs one
    /// (null: a silent backend). Disposing the returned context flushes the analytics file and closes the store and log.
    /// With <paramref name="artCache"/> the pictures are read from (or, the first time, written to) the data
    /// folder's picture cache; either way they are made on worker threads while the scene is built.
    /// </summary>
    /// <exception cref="IOException">The data folder or one of its files cannot be used.</exception>
    public static GameContext Create(GameOptions options, Func<Func<double>, IAudioBackend>? audio = null, bool artCache = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = DataFolder.Resolve(options.DataDir);
        // Taken before any file of the folder is opened: a second game on the same folder stops here.
        var notes = new List<string>();
        var folderLock = DataFolder.Lock(folder, notes.Add);
        FileDebugLog log;
        SqlitePreferenceStore prefs;
        try
        {
            log = new FileDebugLog(Path.Combine(folder, DataFolder.DebugLogFile));
            notes.ForEach(log.LogError);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        try
        {
            prefs = OpenStore(Path.Combine(folder, DataFolder.PreferencesFile));
        }
        catch
        {
            log.Dispose();
            folderLock.Dispose();
            throw;
        }
        // From here on a write the store refuses (the disk fills up mid-run) is reported once and play goes on.
        var store = new GuardedPreferenceStore(prefs, log);
        var device = new DesktopDevice(log);
        GameContext? ctx = null;
        Func<double> clock = () => ctx?.Time.RealtimeSinceStartup ?? 0d;
        ctx = new GameContext(new GameContextOptions
        {
            Seed = options.Seed,
            Prefs = store,
            Log = log,
            Device = device,
            Audio = audio?.Invoke(clock) ?? new SilentAudioBackend(clock),
            DataFolder = folder,
            FolderLock = folderLock,
        });
        try
        {
            device.Attach(ctx.Dispatcher);
            ctx.SetService<IAnalyticsService>(Analytics(options, folder, store, log));
            ctx.SetService<IRemoteConfigService>(new RestRemoteConfigService(options.RemoteConfig, log: log));
            if (options.TestAds is { } testAds)
            {
                AdNetworks.Test(ctx).Settings = testAds with { AdvertiserUrl = BuildSettings.AdvertiserUrl };
            }
            ctx.SetService<INotificationScheduler>(NotificationSetup.Create(folder, log));
            ctx.SetService(GameHistory.Open(Path.Combine(folder, HistoryStore.FileName), log, DateTimeOffset.Now));
            log.Log($"tessaly starting: seed {options.Seed}, data folder {folder}");
            using (ctx.Enter())
            {
                _ = ArtBook.For(ctx).PaintAhead(artCache ? Path.Combine(folder, DataFolder.ArtCacheFile) : null);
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

    /// <summary>
    /// Ends the game the usual way (to the background, which saves an unfinished game, then quit), and tries
    /// once more the writes the store refused during the run. A store or file that no longer takes writes (a
    /// full disk) is reported in one line on <paramref name="error"/>; returns whether everything was kept.
    /// </summary>
    public static bool ShutDown(GameContext ctx, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            ctx.Shutdown();
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            error.WriteLine($"tessaly: the unfinished game could not be saved: {Describe(e)}");
            return false;
        }
        if (ctx.Prefs is not GuardedPreferenceStore store || store.UnwrittenCount == 0)
        {
            return true;
        }
        // Writes refused during the run (the save on the way out among them) get one more try.
        try
        {
            store.Flush();
            return true;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            var count = store.UnwrittenCount;
            error.WriteLine($"tessaly: the game's progress could not be saved ({count} setting{(count == 1 ? "" : "s")} not kept): {Describe(e)}");
            return false;
        }
    }

    /// <summary>The one line that reports a game that cannot go on.</summary>
    public static string FailureLine(GameFailure failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        return $"tessaly: {failure.What}: {Describe(failure.Cause)}";
    }

    /// <summary>A failure of the store or of a file in words, for a one-line message.</summary>
    public static string Describe(Exception e) => e is SqliteException sqlite
        ? $"the preference store cannot be written ({SqlitePreferenceStore.Reason(sqlite)})"
        : e.Message;

    /// <summary>
    /// The local record (<c>analytics.jsonl</c>), and with a collection address (the flag, else the build
    /// setting) the upload beside it, sent with the installation's id, made once and kept in the store.
    /// </summary>
    private static IAnalyticsService Analytics(GameOptions options, string folder, IPreferenceStore prefs, IDebugLog log)
    {
        var path = Path.Combine(folder, DataFolder.AnalyticsFile);
        IAnalyticsService local;
        try
        {
            local = new JsonlAnalyticsService(path, log: log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record is for the player and the developer; a game plays on without it.
            var why = SideFile.NotAFile(path) is { } what ? "is " + what
                : $"cannot be written ({(e is UnauthorizedAccessException ? "permission denied" : LogText.Clip(e.Message))})";
            log.LogError($"the analytics record {path} {why}; events are not recorded in it this run");
            local = new TeeAnalyticsService();
        }
        var address = options.AnalyticsUrl ?? BuildSettings.AnalyticsAddress;
        if (string.IsNullOrWhiteSpace(address))
        {
            return local;
        }
        if (!SafeUrl.TryParseHttp(address, out var endpoint))
        {
            log.LogError("analytics: the collection address is not an http or https address; events stay local: " + address);
            return local;
        }
        var clientId = prefs.GetString(Settings.AnalyticsClientIdKey, "");
        if (string.IsNullOrEmpty(clientId))
        {
            clientId = Guid.NewGuid().ToString("N");
            prefs.SetString(Settings.AnalyticsClientIdKey, clientId);
        }
        try
        {
            var upload = new MeasurementUploadService(endpoint, clientId, Path.Combine(folder, DataFolder.AnalyticsQueueFile), log);
            if (local is JsonlAnalyticsService record)
            {
                // An event reaches the record after the queue: a game killed in between has it queued for upload.
                record.WriteAfter = upload.WhenStored;
            }
            log.Log("analytics: uploading to " + endpoint.GetLeftPart(UriPartial.Path));
            return new TeeAnalyticsService(local, upload);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.LogError("analytics: the upload queue cannot be opened; events stay local: " + e.Message);
            return local;
        }
    }

    /// <summary>The store at <paramref name="path"/>, checked to take writes: a game on a store it cannot write
    /// would run on without keeping its progress.</summary>
    /// <exception cref="IOException">The store cannot be opened or written; the message says why in one line.</exception>
    private static SqlitePreferenceStore OpenStore(string path)
    {
        SqlitePreferenceStore? store = null;
        try
        {
            store = new SqlitePreferenceStore(path);
            store.CheckWritable();
            return store;
        }
        catch (SqliteException e)
        {
            store?.Dispose();
            var what = store is null ? "cannot be used" : "cannot be written";
            throw new IOException($"the preference store {path} {what} ({SqlitePreferenceStore.Reason(e)})", e);
        }
    }
}
