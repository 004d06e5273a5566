using System.Diagnostics;
using System.Globalization;
using Tessaly.App;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Tessaly.Desktop;

/// <summary>
/// The game in a resizable window: the portrait picture letterboxed into any window shape, the mouse as the
/// primary pointer, Escape as the back key, F11 for full screen, sound when the machine has an audio device.
/// Losing focus or minimising sends the app to the background, where the game stands still until the window
/// is in front again (<see cref="FrameDriver"/>). Closing the window (also destroying it from outside), a quit
/// asked by the game, <c>--frames</c>, SIGTERM or Ctrl+C shut the game down (background first, so an
/// unfinished game is saved) before it quits. A failure inside a frame is written to the debug log and the
/// game runs on.
/// </summary>
internal static class WindowHost
{
    /// <summary>Names a second screenshot of the last frame (with <c>--screenshot</c>), drawn again with every
    /// layer in full: nothing left out under an opaque layer, nothing blended in one pass.</summary>
    public const string FullLayersShot = "TESSALY_FULL_LAYERS_SHOT";

    /// <summary>Opens the window (or takes over the one opened early, <see cref="HostEnvironment.Window"/>) and
    /// runs the game until it quits; returns the exit code. The caller has made sure a display exists (raylib
    /// cannot report its absence without crashing).</summary>
    public static int Run(LaunchOptions options, HostEnvironment env)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(env);
        RL.SetTraceLogLevel(R.TraceLogLevel.Warning);
        // The game is set up (data folder, store, services, the boot scene and its pictures) on worker threads
        // while the window opens. The game's own thread takes the game over before its first frame; no other
        // thread touches it after that. The sound device is opened on a worker once the first picture is up:
        // opened any earlier, it would take processor time from the window's opening, and nothing sounds before.
        var device = new Task<RaylibAudioBackend?>(OpenSoundDevice);
        var setUp = Task.Run(() => GameLauncher.Create(options.Game, clock => new LateAudioBackend(device, clock), artCache: true));
        return env.Window is { } early
            ? early.Take(() => Show(early.Values, device, setUp, options, env))
            : Show(null, device, setUp, options, env);
    }

    /// <summary>Opens the window with <see cref="DesktopValues"/>, or shows the hidden one opened with
    /// <paramref name="opened"/>, and runs the game in it; on the window's drawing thread.</summary>
    private static int Show(DesktopValues? opened, Task<RaylibAudioBackend?> device, Task<GameContext> setUp,
        LaunchOptions options, HostEnvironment env)
    {
        GameContext? ctx = null;
        try
        {
            var values = opened ?? DesktopValues.Load();
            if (opened is null)
            {
                RL.SetConfigFlags(EarlyWindow.Flags);
                ComposeTable.Skipped(() => RL.InitWindow(values.windowWidth, values.windowHeight, values.title));
            }
            if (!RL.IsWindowReady())
            {
                env.Error.WriteLine("tessaly: the window could not be opened");
                return 1;
            }
            // Sized for the screen it is on before it shows: a portrait window taller than a laptop's screen
            // would open with its bottom under the panel.
            FitToScreen(values);
            if (opened is not null)
            {
                RL.ClearWindowState(R.ConfigFlags.HiddenWindow);
            }
            X11ErrorWatch.Install();
            try
            {
                RL.SetWindowMinSize(values.minWindowWidth, values.minWindowHeight);
                // Escape is the game's back key, never a way out.
                RL.SetExitKey(R.KeyboardKey.Null);
                // The first frame's largest texture is made while the set-up is still under way.
                var atlas = new TextureAtlas(values.atlasPageSize, values.atlasPadding);
                try
                {
                    atlas.OpenFirstPage();
                    ctx = setUp.GetAwaiter().GetResult();
                }
                catch
                {
                    atlas.Dispose();
                    throw;
                }
                try
                {
                    var game = ctx;
                    return RunLoop(ctx, options, values, env, atlas, () =>
                    {
                        device.Start(TaskScheduler.Default);
                        StartUpWarming.CompileGameCode();
                        // Noted by the game's own loop, which is still running if anyone is to read it.
                        device.ContinueWith(
                            t =>
                            {
                                if (t.Result is null)
                                {
                                    game.Dispatcher.Post(() => game.Log.Log("no sound device: the game plays without sound"));
                                }
                            },
                            CancellationToken.None,
                            TaskContinuationOptions.OnlyOnRanToCompletion,
                            TaskScheduler.Default);
                    });
                }
                finally
                {
                    ctx.Dispose();
                }
            }
            finally
            {
                RL.CloseWindow();
            }
        }
        finally
        {
            if (ctx is null)
            {
                // The window failed, or the set-up did: what the set-up opened is closed all the same.
                CloseAfterFailure(setUp);
            }
            // The sounds go before the device that plays them, also when the game could not be set up. A device
            // never asked for (the window closed before its first picture) has nothing to close.
            if (device.Status != TaskStatus.Created && device.GetAwaiter().GetResult() is { } sound)
            {
                sound.Dispose();
                RL.CloseAudioDevice();
            }
        }
    }

    private static void FitToScreen(DesktopValues values)
    {
        var monitor = RL.GetCurrentMonitor();
        var (sw, sh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var (w, h) = WindowFit.Fit(sw, sh, values.windowWidth, values.windowHeight, values.minWindowWidth, values.minWindowHeight);
        if ((w, h) != (RL.GetScreenWidth(), RL.GetScreenHeight()))
        {
            RL.SetWindowSize(w, h);
            var at = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)at.X + (sw - w) / 2, (int)at.Y + Math.Max(0, (sh - h) / 2));
        }
    }

    /// <summary>raylib's sound device (it needs no window) with the game's sound on it, or null without a device.</summary>
    private static RaylibAudioBackend? OpenSoundDevice()
    {
        AlsaQuiet.Install();
        // A missing device is the game's to report (one line of the debug log, a note in the pause menu),
        // not the sound library's warning on standard output.
        RL.SetTraceLogLevel(R.TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            RL.SetTraceLogLevel(R.TraceLogLevel.Warning);
        }
        if (!RL.IsAudioDeviceReady())
        {
            return null;
        }
        // The clips are made on worker threads while the loading screen runs, so the first time each sound
        // plays it only has to be handed to the device.
        _ = Tessaly.App.SoundBank.PrepareAsync();
        return new RaylibAudioBackend();
    }

    /// <summary>Waits for a set-up that was not taken over and closes its game; a set-up that failed has
    /// closed what it opened itself.</summary>
    private static void CloseAfterFailure(Task<GameContext> setUp)
    {
        try
        {
            setUp.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // Its own failure is the one reported (when the window did not fail first).
        }
    }

    /// <param name="atlas">The renderer's atlas, made before the set-up was done; the renderer owns it.</param>
    /// <param name="firstPresented">Called once the first frame is on the screen, for the work that can wait until then.</param>
    private static int RunLoop(GameContext ctx, LaunchOptions options, DesktopValues values, HostEnvironment env, TextureAtlas atlas,
        Action firstPresented)
    {
        // The text faces are found and rasterised on worker threads from here on, while the loading screen (which
        // has no text) shows: started any earlier, they would take processor time from the window's opening.
        using var renderer = new SceneRenderer(values, ctx.Log, atlas: atlas);
        using var signals = ShutdownSignals.ForLoop();
        var pointer = new PointerFeed();
        using var rawButtons = RawButtonWatch.Open();
        var driver = new FrameDriver(ctx);
        var work = new FrameWork();
        var watch = new StartUpWatch();
        var trace = FrameTrace.FromEnvironment();
        var frameRate = int.MinValue;
        long frames = 0;
        var exitCode = 0;
        var captured = false;
        string? reason = null;
        var box = default(Letterbox);
        // The screen the game is drawn for, kept while the window is as tall as wide or taller.
        var tall = (width: ctx.Screen.width, height: ctx.Screen.height);
        var hand = false;
        Task<Texture2D>? icon = null;
        // Made once: a lambda written inside the loop would be a new closure and delegate every frame.
        Action feedInput = () =>
        {
            KeyFeed.Feed(ctx.Input);
            // The button being up ends a press whose release was missed (made while the app was in the
            // background); the feed passes on only the first release of a press.
            pointer.Feed(
                ctx.Input,
                box,
                RL.GetMousePosition(),
                RL.IsMouseButtonPressed(R.MouseButton.Left),
                RL.IsMouseButtonReleased(R.MouseButton.Left),
                !RL.IsMouseButtonDown(R.MouseButton.Left),
                rawButtons?.Take(),
                RL.IsCursorOnScreen());
            rawButtons?.Clear();
        };
        while (reason is null)
        {
            if (ctx.Time.TargetFrameRate != frameRate)
            {
                frameRate = ctx.Time.TargetFrameRate;
                RL.SetTargetFPS(Math.Max(0, frameRate));
            }
            if (RL.IsWindowResized())
            {
                ctx.Log.Log($"window is now {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
            }
            if (!RL.IsWindowMinimized())
            {
                (ctx.Screen.width, ctx.Screen.height) = ScreenShape.For(RL.GetScreenWidth(), RL.GetScreenHeight(), tall.width, tall.height);
            }
            box = Fit(ctx);
            var minimized = RL.IsWindowMinimized() || RL.IsWindowHidden();
            trace?.Begin();
            var workStart = Stopwatch.GetTimestamp();
            if (!driver.Run(RL.IsWindowFocused(), minimized, RL.GetFrameTime(), feedInput))
            {
                // Clicks made while the game stood still are not the game's.
                rawButtons?.Clear();
                pointer.Forget();
            }
            ShowCursor(ctx, ref hand);
            trace?.GameDone(ctx.Scene.Roots.Count);
            frames++;
            var last = options.Frames is { } limit && frames >= limit;
            RL.BeginDrawing();
            if (!minimized || last)
            {
                Draw(ctx, renderer, box);
            }
            // The screenshot's own writing is not the frame's work.
            work.Add(Stopwatch.GetElapsedTime(workStart).TotalMilliseconds, frames);
            if (last && options.Screenshot is { } file)
            {
                exitCode = Capture(file, env, ctx.Log);
                captured = true;
                if (Environment.GetEnvironmentVariable(FullLayersShot) is { Length: > 0 } fullFile)
                {
                    // The same frame again with every layer drawn in full, to hold the drawing's shortcuts against.
                    renderer.FullLayers = true;
                    Draw(ctx, renderer, box);
                    Capture(fullFile, env, ctx.Log);
                }
            }
            if (trace is not null)
            {
                trace.Drawn();
                Rlgl.DrawRenderBatchActive();
                trace.Flushed();
            }
            // Read just before the window library's own poll (in EndDrawing): see RawButtonWatch.
            rawButtons?.Collect();
            RL.EndDrawing();
            watch.Presented(ctx, Quads.TakeFilled(), RL.GetScreenWidth(), RL.GetScreenHeight());
            if (frames == 1)
            {
                // The loading screen is up; the sound device and the title bar's icon follow, made on workers.
                firstPresented();
                icon = Task.Run(() => Tessaly.App.AppIconArt.Draw(Tessaly.App.ArtValues.Load(), 64));
            }
            else if (icon is { IsCompleted: true })
            {
                SetIcon(icon, ctx.Log);
                icon = null;
            }
            if (X11ErrorWatch.TakeReport() is { } errors)
            {
                // Errors about a window destroyed from outside are expected on the way out.
                if (X11ErrorWatch.WindowLost)
                {
                    ctx.Log.Log(errors);
                }
                else
                {
                    ctx.Log.LogError(errors);
                }
            }
            reason = ctx.Failure is not null ? ctx.Failure.What
                : last ? $"{frames} frames shown"
                : X11ErrorWatch.WindowLost ? "the window was destroyed"
                : RL.WindowShouldClose() ? "the window was closed"
                : ctx.Device.QuitRequested ? "the game asked to quit"
                : signals.Requested ? "a signal asked to quit"
                : null;
        }
        if (watch.Summary() is { } summary)
        {
            ctx.Log.Log(summary);
        }
        ctx.Log.Log($"quitting: {reason}");
        ctx.Log.Log(work.Report());
        if (trace?.Write() is { } traceFailure)
        {
            ctx.Log.LogError(traceFailure);
        }
        if (!captured && options.Screenshot is { } lastFile)
        {
            if (X11ErrorWatch.WindowLost)
            {
                env.Error.WriteLine($"tessaly: the window was destroyed; no screenshot written to {Path.GetFullPath(lastFile)}");
                exitCode = 1;
            }
            else
            {
                // Closed some other way: the picture of the last state is drawn once more and saved.
                box = Fit(ctx);
                RL.BeginDrawing();
                Draw(ctx, renderer, box);
                exitCode = Capture(lastFile, env, ctx.Log);
                RL.EndDrawing();
            }
        }
        if (ctx.Failure is { } failure)
        {
            env.Error.WriteLine(GameLauncher.FailureLine(failure));
            exitCode = 1;
        }
        return GameLauncher.ShutDown(ctx, env.Error) ? exitCode : 1;
    }

    private static Letterbox Fit(GameContext ctx) =>
        Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), ctx.Screen.width, ctx.Screen.height);

    private static void Draw(GameContext ctx, SceneRenderer renderer, in Letterbox box)
    {
        using (ctx.Enter())
        {
            // Like a failed game frame, a failed drawing is written to the debug log and the game runs on, so
            // that it still quits the usual way and saves an unfinished game.
            try
            {
                renderer.Draw(ctx, box, RL.GetScreenWidth(), RL.GetScreenHeight());
            }
            catch (Exception e)
            {
                ctx.Log.LogFault($"drawing frame {ctx.Time.FrameCount}", e);
            }
        }
    }

    // A hand over what can be taken or pressed: an interactable button, or a world touch area (a tray) that
    // says it would take a press now.
    private static void ShowCursor(GameContext ctx, ref bool hand)
    {
        // A tray's answer reads the game's state, which lives in the game's context.
        using var entered = ctx.Enter();
        var target = ctx.Input.hoverTarget;
        var wanted = target switch
        {
            Button b => b.interactable && b.isActiveAndEnabled,
            TouchArea a => a.gameObject.GetComponent<ScreenRect>() is null && (a.canPress?.Invoke() ?? true),
            _ => false,
        };
        if (wanted != hand)
        {
            hand = wanted;
            RL.SetMouseCursor(wanted ? R.MouseCursor.PointingHand : R.MouseCursor.Default);
        }
    }

    // The game's own icon in the title bar and the task bar, from its finished drawing.
    private static unsafe void SetIcon(Task<Texture2D> drawing, IDebugLog log)
    {
        try
        {
            var picture = drawing.GetAwaiter().GetResult();
            var image = RL.GenImageColor(picture.width, picture.height, new R.Color(0, 0, 0, 0));
            // Both store their rows top first, four bytes a pixel.
            picture.pixels.AsSpan().CopyTo(new Span<Color32>(image.Data, picture.width * picture.height));
            RL.SetWindowIcon(image);
            RL.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            log.LogError($"the window icon could not be drawn: {e.Message}");
        }
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG; returns the exit code.</summary>
    private static int Capture(string file, HostEnvironment env, IDebugLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(file);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full))
            {
                log.Log($"screenshot written to {full}");
                return 0;
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
        env.Error.WriteLine($"tessaly: could not write the screenshot to {full}");
        return 1;
    }
}

/// <summary>
/// The time each frame's own work takes (the game's frame and the drawing, not the wait for the display):
/// the slowest and how many passed 20 ms, after the first second of start-up. Logged when the window closes.
/// </summary>
internal sealed class FrameWork
{
    private const double SlowMs = 20;
    private const long StartUpFrames = 60;

    private long counted;
    private long slow;
    private double slowest;
    private double total;
    private string slowFrames = "";

    public void Add(double milliseconds, long frame)
    {
        if (frame <= StartUpFrames)
        {
            return;
        }

        counted++;
        total += milliseconds;
        slowest = Math.Max(slowest, milliseconds);
        if (milliseconds > SlowMs)
        {
            slow++;
            if (slowFrames.Length < 80)
            {
                slowFrames += string.Create(CultureInfo.InvariantCulture, $" {frame}:{milliseconds:0}");
            }
        }
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"frame work after start-up: {counted} frames, mean {(counted == 0 ? 0 : total / counted):0.00} ms, slowest {slowest:0.00} ms, {slow} over {SlowMs:0} ms{(slow > 0 ? " (frame:ms" + slowFrames + ")" : "")}");
}
