using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Play;

/// <summary>
/// A whole game screen built by the main scene's own load (every builder, wired as the game wires it) and
/// woken as the game wakes it, with the controller's preload and first reset done before the first frame. Steps a 60 Hz fake clock; the rig stays entered into its game, so statics read through it.
/// </summary>
internal sealed class GameRig : IDisposable
{
    private readonly GameContext.Scope scope;

    /// <param name="firstStart">A fresh data folder: the tutorial runs.</param>
    public GameRig(bool firstStart = false, bool autoplay = false, int timeScale = 1, int seed = 3,
        Action<IPreferenceStore>? stored = null)
    {
        Context = new GameContext(new GameContextOptions { Seed = seed });
        scope = Context.Enter();
        if (!firstStart)
        {
            Settings.SetTimePlay(1);
        }
        stored?.Invoke(Context.Prefs);
        Analytics = new MemoryAnalyticsService();
        Analytics.SetAnalyticsCollectionEnabled(true);
        Context.SetService<IAnalyticsService>(Analytics);
        Host = new HeadlessHost(Context, 1.0 / 60.0);
        Errors = new ExpectedErrors(Log);

        new GameObject("Boot").AddComponent<Orvel_Bootrap>();
        // The main scene as the game builds it, all of its steps at once, then woken as the game wakes it.
        var load = new MainSceneLoad(Context, new GameOptions { Seed = seed, Autoplay = autoplay, TimeScale = timeScale }, AppValues.Load());
        var steps = load.Steps();
        while (steps.MoveNext())
        {
        }
        var scene = load.Objects;
        Camera = scene.Camera;
        Board = scene.Board;
        Fx = scene.Shell;
        Play = scene.Play;
        Screen = scene.Screen;
        Controller = scene.Controller;
        load.Activate();
    }

    public GameContext Context { get; }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public MemoryAnalyticsService Analytics { get; }

    public MemoryDebugLog Log => (MemoryDebugLog)Context.Log;

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors { get; }

    public BoardObjects Board { get; }

    public ShellFx Fx { get; }

    public PlayObjects Play { get; }

    public ScreenCtr Screen { get; }

    public Orvel_MainCanvas Controller { get; }

    public Orvel_Grid Grid => Board.grid;

    public PlaneView Plane => Play.PlaneView;

    public Orvel_NextViewer Tray(int i) => Board.trays[i];

    public Orvel_MainState.State State => Orvel_MainState.state;

    /// <summary>The names of the sounds played so far, in order.</summary>
    public List<string> Sounds => ((SilentAudioBackend)Context.Audio).Played.Select(p => p.clip).ToList();

    /// <summary>Lets the opening run out (intro wave, first deal, home-screen decision) until the board
    /// takes touches.</summary>
    public GameRig Playable()
    {
        Assert.True(Host.StepUntil(() => State == Orvel_MainState.State.Ingame
            && Enumerable.Range(0, 3).All(i => !Tray(i).isMoving), 600));
        return this;
    }

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen2(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point under which the finger holds the piece at <paramref name="held"/>.</summary>
    public Vector2 FingerFor(Vector2 held) => Screen2(held - new Vector2(0f, Plane.distanceTouch));

    /// <summary>Empties the board and the trays, then puts pieces of the given shapes in trays 0, 1, 2
    /// (null leaves a tray empty), as they would lie after a deal without turns.</summary>
    public void Deal(Types? t0, Types? t1, Types? t2)
    {
        Board.nextViewerCtr.SetAllBlock();
        var shapes = new[] { t0, t1, t2 };
        for (var i = 0; i < 3; i++)
        {
            if (shapes[i] is not { } type)
            {
                continue;
            }
            var tray = Tray(i);
            tray.SetPattem(Board.pattemCreater.CreatePattem(type, tray.Position, tray.scale), type, false);
            tray.state = Orvel_NextViewer.State.Show;
        }
        Board.nextViewerCtr.CheckImpossiblePattem();
        Assert.True(Host.StepUntil(() => Enumerable.Range(0, 3).All(i => !Tray(i).isMoving), 120));
    }

    /// <summary>Fills board cells in colour 0: the game's state gets them and the board shows them.</summary>
    public void Fill(IEnumerable<(int r, int c)> cells)
    {
        foreach (var (r, c) in cells)
        {
            Grid.State.SetCell(r, c, 0);
            Grid.ShowCells(Grid.Geometry.Bit(r, c));
        }
    }

    public static IEnumerable<(int r, int c)> Row(int r, params int[] except) =>
        Enumerable.Range(0, 8).Where(c => !except.Contains(c)).Select(c => (r, c));

    public static IEnumerable<(int r, int c)> Col(int c, params int[] except) =>
        Enumerable.Range(0, 8).Where(r => !except.Contains(r)).Select(r => (r, c));

    public int Filled()
    {
        var n = 0;
        for (var r = 0; r < Grid.numberRow; r++)
        {
            for (var c = 0; c < Grid.numberCol; c++)
            {
                n += Grid.grid[r, c] is null ? 0 : 1;
            }
        }
        return n;
    }

    /// <summary>Presses on tray <paramref name="i"/>, moves the finger so that the reference block is
    /// held over cell (row, col), waits for the pickup to end there, and releases.</summary>
    public void DropOn(int i, int row, int col)
    {
        PickUp(i);
        var offset = Plane.listBlockLocalPos[0];
        var held = new Vector2(col, row) - offset;
        Host.PointerMove(FingerFor(held));
        Seconds(Plane.duration + 0.05);
        Host.PointerMove(FingerFor(held));
        Host.PointerUp(FingerFor(held));
    }

    /// <summary>Lays a board on which the single block in tray 0 completes row 0 and then no piece of the
    /// square in tray 1 fits anywhere, and drops it: the game is over in that frame.</summary>
    public void EndGameByPlacement()
    {
        Fill(Row(0, 0));
        for (var r = 1; r < 8; r++)
        {
            Fill(Row(r).Where(p => (p.r + p.c) % 2 == 1));
        }
        Deal(Types.O0, Types.O1, null);
        DropOn(0, 0, 0);
    }

    /// <summary>Taps the middle of a screen control.</summary>
    public void Click(GameObject control)
    {
        var b = control.GetComponent<ScreenRect>()!.ScreenBounds;
        Host.Tap(b.center);
    }

    /// <summary>Presses on tray <paramref name="i"/>.</summary>
    public void PickUp(int i) => Host.PointerDown(Screen2(Tray(i).Position));

    public void Dispose()
    {
        try
        {
            Errors.Verify();
        }
        finally
        {
            scope.Dispose();
            Context.Dispose();
        }
    }
}
