namespace Tessaly.Platform;

/// <summary>
/// One running game: its clock, scheduler, tweens, input, random source, preference store, audio,
/// device, log, services and scene.
/// <para>
/// The game's managers are reached through static accessors (<c>Orvel_MainObjControl.Instant</c>,
/// <c>MainAudio.Main</c>, the configuration record, ...). Those statics do not hold values themselves:
/// they read through <see cref="Current"/>, the game whose frame is running on this thread, and keep
/// their values in <see cref="Statics{T}"/>. <see cref="Current"/> is thread-static and set by
/// <see cref="Enter"/> (the hosts enter the context around every frame and lifecycle call), so two games
/// in one process (parallel tests, a simulator on every core) never share one. Work on other threads has
/// no current game and must come back through <see cref="Dispatcher"/>.
/// </para>
/// </summary>
public sealed class GameContext : IDisposable
{
    [ThreadStatic]
    private static GameContext? current;

    private readonly Dictionary<Type, object> statics = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly PointerRouter router;
    private readonly IDisposable? folderLock;

    public GameContext(GameContextOptions? options = null)
    {
        options ??= new GameContextOptions();
        Log = options.Log ?? new MemoryDebugLog();
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Random = new GameRandom(options.Seed);
        Device = options.Device ?? new HeadlessDevice();
        Time = new Clock();
        Audio = options.Audio ?? new SilentAudioBackend(() => Time.RealtimeSinceStartup);
        Routines = new RoutineScheduler(Time, Log);
        Tweens = new TweenManager(Time);
        Input = new InputState();
        Dispatcher = new MainThreadDispatcher();
        Scene = new Scene();
        Screen = new ScreenInfo();
        Shader = new GlobalShader();
        router = new PointerRouter(this);
        Links = new LinkOpener(this);
        DataFolder = options.DataFolder;
        folderLock = options.FolderLock;
    }

    /// <summary>The game whose code runs on this thread; throws when there is none.</summary>
    public static GameContext Current =>
        current ?? throw new InvalidOperationException("no game is running on this thread");

    /// <summary>The game whose code runs on this thread, or null.</summary>
    public static GameContext? CurrentOrNull => current;

    public Clock Time { get; }

    public RoutineScheduler Routines { get; }

    public TweenManager Tweens { get; }

    public InputState Input { get; }

    public GameRandom Random { get; }

    public IPreferenceStore Prefs { get; }

    public IAudioBackend Audio { get; }

    public IDevice Device { get; }

    public IDebugLog Log { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public Scene Scene { get; }

    public ScreenInfo Screen { get; }

    public GlobalShader Shader { get; }

    /// <summary>Opens web addresses and makes a missing browser visible.</summary>
    public LinkOpener Links { get; }

    /// <summary>The folder with the game's files, or null when the game keeps nothing on disk.</summary>
    public string? DataFolder { get; }

    /// <summary>The camera that draws the world and maps the pointer; set by the scene builder.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Pictures of a scene not shown yet (one loading behind a loading screen): a host that copies
    /// pictures to the graphics card takes a few of them a frame, so that their first drawing finds them there.
    /// Only the game's own thread touches it.</summary>
    public Queue<Texture2D> PicturesAhead { get; } = new();

    /// <summary>Whether the app is in the background (minimised, focus lost, or closing).</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>What stopped the game so that it cannot go on (its start stopped half way), or null. The hosts
    /// end the run once it is set: one line on standard error, exit code 1.</summary>
    public GameFailure? Failure { get; private set; }

    /// <summary>Marks the game as unable to go on; the first failure is the one kept. The cause and its stack go
    /// to the debug log; the host reports the failure in one line.</summary>
    public void Fail(string what, Exception cause)
    {
        ArgumentException.ThrowIfNullOrEmpty(what);
        ArgumentNullException.ThrowIfNull(cause);
        if (Failure is not null)
        {
            return;
        }
        Failure = new GameFailure(what, cause);
        Log.Log($"{what}: {cause}");
    }

    /// <summary>Makes this the current game on this thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>The one instance of T that belongs to this game, created on first use.</summary>
    public T Statics<T>() where T : class, new()
    {
        if (!statics.TryGetValue(typeof(T), out var value))
        {
            value = new T();
            statics[typeof(T)] = value;
        }
        return (T)value;
    }

    /// <summary>Registers a service layer (remote configuration, analytics, ads ...) for this game.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The topmost screen control (button, touch area or image that takes presses) at a screen
    /// point, or null: what a press there would reach first.</summary>
    public Component? TopControlAt(System.Numerics.Vector2 screen) => router.TopScreenControl(screen);

    /// <summary>
    /// Runs one frame after <paramref name="realDelta"/> seconds of real time, in this order: work handed
    /// over from other threads; input; presses routed to controls; every behaviour's Start (first frame
    /// only) and Update; frame routines that are due; tweens and delayed calls. The host draws afterwards.
    /// </summary>
    public void Frame(double realDelta)
    {
        using var _ = Enter();
        Time.Advance(realDelta);
        Dispatcher.RunPending(Log);
        Input.BeginFrame();
        router.Route(Input);
        Scene.RunFrameCalls();
        Routines.Tick();
        Tweens.Tick();
        Audio.Update();
    }

    /// <summary>The app goes to the background: every behaviour is told (OnApplicationPause(true)).</summary>
    public void GoToBackground()
    {
        if (IsInBackground)
        {
            return;
        }
        using var _ = Enter();
        IsInBackground = true;
        Scene.BroadcastPause(true);
    }

    /// <summary>How the app was away the last time it came back: hidden (a phone app in the background, a
    /// minimised window) or only out of focus, and for how long. Read by the components that answer the
    /// return (OnApplicationPause(false)).</summary>
    public Absence LastAbsence { get; private set; } = Absence.Hidden;

    /// <summary>The app comes back from the background (OnApplicationPause(false)) after being hidden.</summary>
    public void ComeBack() => ComeBack(Absence.Hidden);

    /// <summary>The app comes back from the background (OnApplicationPause(false)) after <paramref name="absence"/>.</summary>
    public void ComeBack(Absence absence)
    {
        if (!IsInBackground)
        {
            return;
        }
        using var _ = Enter();
        IsInBackground = false;
        LastAbsence = absence;
        Scene.BroadcastPause(false);
    }

    /// <summary>Ends the game as every quit must: to the background first (so an unfinished game is
    /// saved), then the quit notice.</summary>
    public void Shutdown()
    {
        GoToBackground();
        using var _ = Enter();
        Scene.BroadcastQuit();
    }

    public void Dispose()
    {
        foreach (var s in services.Values)
        {
            (s as IDisposable)?.Dispose();
        }
        (Prefs as IDisposable)?.Dispose();
        (Log as IDisposable)?.Dispose();
        folderLock?.Dispose();
    }

    /// <summary>Restores the previous current game when disposed.</summary>
    public readonly struct Scope(GameContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
