using System.Collections;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Play;

/// <summary>
/// The automatic player: speeds up the game clock, takes over the drag controller and plays for ever,
/// dropping the first usable piece on the first cell where it fits and retrying after each game over.
/// It plays through the same pickup, drag, landing cell and commit as a person. With <see cref="strong"/>
/// the strong bot of the rules model chooses the piece and the cell instead; its search runs on a worker
/// while the bot's first wait passes, so no frame waits for it, and the bot takes the move only once the
/// search is done, so a seed plays the same game however fast the machine is.
/// </summary>
public sealed partial class AutoPlay : Behaviour
{
    public Orvel_Grid grid = null!;
    public Orvel_NextViewerControl nextViewerCtr = null!;
    public PlaneView planeView = null!;

    /// <summary>The game clock's speed factor while the bot runs.</summary>
    public int timeScale = 1;

    /// <summary>Whether the strong bot chooses the moves (outside the tutorial).</summary>
    public bool strong;

    private StrongBot? strongBot;

    // The latest search started, running or done.
    private Task? searching;

    /// <summary>Length of the pretended pointer's move from the tray to the chosen cell (frame time).</summary>
    private const float MoveSeconds = 0.7f;

    /// <summary>Moves made so far; a move that found no piece to take is not counted.</summary>
    public int Moves { get; private set; }

    /// <summary>Blocks until the strong bot's running search is over. The bot waits frames for its search,
    /// so a host that steps frames far faster than the worker searches spends them waiting; a host that
    /// bounds a game by its frames calls this between frames so that the bound counts the game's own.</summary>
    internal void WaitForSearch() => searching?.Wait();

    /// <summary>Speeds up the clock, takes the board objects from the registry, takes over the drag
    /// controller and the game-over screen, and starts playing.</summary>
    protected override void Start()
    {
        Context.Time.TimeScale = timeScale;
        var board = PlayHost.RequiredBoard;
        grid = board.Grid;
        nextViewerCtr = board.Trays;
        planeView = board.PlaneView;
        planeView.isAuto = true;
        PlayHost.RequiredFlow.LostScript.isAuto = true;
        StartCoroutine(StartAuto());
    }

    /// <summary>The bot's routine; never ends by itself. All waits are frame time.</summary>
    public IEnumerator StartAuto()
    {
        var first = new WaitForSeconds(1f);
        var afterPickup = new WaitForSeconds(0.4f);
        var afterDrop = new WaitForSeconds(2.2f);
        var beforeRetry = new WaitForSeconds(8.5f);
        var afterRetry = new WaitForSeconds(2f);
        var untilRetried = new WaitUntil(() => Orvel_MainState.state != Orvel_MainState.State.GameOver);
        while (true)
        {
            // The search for the board as it stands runs during the wait; when the board or the trays have
            // changed meanwhile (a deal came, a new game began) it is made again for what is there now.
            var search = strong ? StartSearch() : null;
            yield return first;
            if (search is not null && !search.IsFor(Snapshot()))
            {
                // The bot's search state serves one search at a time.
                while (!search.Task.IsCompleted)
                {
                    yield return null;
                }
                search = StartSearch();
            }
            while (search is { Task.IsCompleted: false })
            {
                yield return null;
            }
            CloseOverlays();
            var t = ChooseTray();
            Vec2? place = null;
            if (search?.Cell() is { } planned && search.IsFor(Snapshot()))
            {
                t = planned.tray;
                place = planned.cell;
            }
            var tray = nextViewerCtr.listView[t];
            // With no usable piece the fallback tray may be empty: there is nothing to carry, so the move
            // is skipped and the bot goes on to its game-over check.
            if (tray.listBlock.Count > 0)
            {
                yield return Move(t, tray, afterPickup, place);
            }
            yield return afterDrop;
            if (Orvel_MainState.state == Orvel_MainState.State.GameOver)
            {
                Context.Log.Log("Wait game over");
                yield return beforeRetry;
                CloseOverlays();
                PlayHost.RequiredFlow.LostScript.TryAgainButton();
                // The retry's cover fade runs on real time: at a high time scale the frame-time waits below
                // would end under the cover, while the old game's trays are still there. The next game is set
                // up once the state has left the game over.
                yield return untilRetried;
                yield return afterRetry;
            }
        }
    }

    /// <summary>Closes the promotion screen and the rate popup through their close controls, as a player
    /// would (never rating).</summary>
    public static void CloseOverlays()
    {
        if (Orvel_SmartMoreAdsCtr.instance?.SmartMoreApp is { activeSelf: true } screen)
        {
            screen.GetComponent<PromoScreen>()?.closeButton.onClick?.Invoke();
        }
        if (PlayHost.Flow?.PopupRate is { IsOpen: true } rate)
        {
            rate.closeButton?.onClick?.Invoke();
        }
    }

    /// <summary>The tray to take: the first that shows a piece fitting somewhere, else tray 2 untested
    /// (the game state's first-fit choice, <see cref="GameState.FirstFit"/>).</summary>
    public int ChooseTray() => grid.State.FirstFit()?.Tray ?? 2;

    /// <summary>The cell for <paramref name="piece"/>'s reference block: the first where it fits, scanning
    /// rows upward and columns left to right (the first-fit choice's cell); in the tutorial, the first that
    /// its placement rule also admits. (0, 0) when there is none.</summary>
    private Vec2 ChooseCell(List<Orvel_CubeUnit> piece)
    {
        if (Orvel_MainState.typePlay != Orvel_MainState.TypePlay.Tutorial)
        {
            var state = grid.State;
            if (state.FirstFit() is not { } move)
            {
                return new Vec2();
            }
            var (row, col) = state.TrayShape(move.Tray).AnchorOf(move.Position);
            return new Vec2(row, col);
        }
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                if (!grid.InvalidPoint(piece, r, c) && planeView.TutorialAdmits(piece, r, c))
                {
                    return new Vec2(r, c);
                }
            }
        }
        return new Vec2();
    }

    // Pickup as a tray press does it, a pause, then the pretended pointer travels to the held point that
    // puts the reference block on the chosen cell, and lets go.
    private IEnumerator Move(int t, Orvel_NextViewer tray, WaitForSeconds afterPickup, Vec2? chosen = null)
    {
        Moves++;
        var trayPos = tray.Position;
        // The pickup's first step reads the pointer, so it is over the tray before the piece is taken.
        planeView.faceMousePos = trayPos + new Vector2(0f, planeView.distanceTouch);
        planeView.SetPattem(tray.listBlock, trayPos, tray.listBlock[0].myData, t, tray.scale);
        // From the pickup to its cell the piece is carried above the board: the cells it is held over are not
        // where it goes, so they show neither a landing shadow nor the "cannot go" look.
        planeView.lifted = true;
        // The reference block is held at this offset from the pointer, in the drag controller's units.
        var offset = (tray.listBlock[0].Position - trayPos) / tray.scale;
        tray.HideAllBlock();
        // As a press on the tray does, the pickup stops the tutorial's pointing finger.
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial)
        {
            PlayHost.RequiredBoard.Tutorial.StopFinger();
        }
        var place = chosen ?? ChooseCell(tray.listBlock);
        try
        {
            yield return afterPickup;
            var start = planeView.faceMousePos;
            var target = new Vector2(place.C - offset.X, place.R - offset.Y);
            var timer = 0f;
            while (timer < MoveSeconds)
            {
                timer += Context.Time.DeltaTime;
                var f = Math.Min(1f, timer / MoveSeconds);
                planeView.faceMousePos = start + ((target - start) * (f * f * (3f - (2f * f))));
                yield return null;
            }
            planeView.faceMousePos = target;
        }
        finally
        {
            planeView.lifted = false;
        }
        // The release takes the landing cell of the drag controller's last step, which ran before this one
        // with the pointer one frame short of the target: at a high time scale that frame's travel is most
        // of the way, so the piece would land elsewhere or be refused. One frame at the target first, set down:
        // it shows its landing shadow there.
        yield return null;
        planeView.PlacePattemGround();
    }

    /// <summary>The board and the three trays' pieces, as the strong bot sees them.</summary>
    private readonly record struct Position(ulong Board, ShapeMask Tray0, ShapeMask Tray1, ShapeMask Tray2)
    {
        public ShapeMask Tray(int i) => i switch { 0 => Tray0, 1 => Tray1, _ => Tray2 };

        public bool SameAs(Position other) => Board == other.Board && Same(Tray0, other.Tray0)
            && Same(Tray1, other.Tray1) && Same(Tray2, other.Tray2);

        private static bool Same(ShapeMask a, ShapeMask b) =>
            a.Count == b.Count && a.Cells == b.Cells && a.RefRow == b.RefRow && a.RefCol == b.RefCol;
    }

    /// <summary>A running or finished search of the strong bot and the position it searches.</summary>
    private sealed class Search(Position position, Task<BotMove> task)
    {
        public Task<BotMove> Task { get; } = task;

        public bool IsFor(Position now) => position.SameAs(now);

        /// <summary>The chosen tray and the cell for its piece's reference block, or null when no piece fits.</summary>
        public (int tray, Vec2 cell)? Cell()
        {
            var move = Task.Result;
            if (move.Tray < 0)
            {
                return null;
            }
            var (row, col) = position.Tray(move.Tray).AnchorOf(move.Position);
            return (move.Tray, new Vec2(row, col));
        }
    }

    private Position Snapshot()
    {
        ShapeMask Piece(int i) => i < nextViewerCtr.listView.Length && nextViewerCtr.listView[i] is { } tray
            && tray.state != Orvel_NextViewer.State.Null ? grid.ShapeOf(tray.listBlock) : default;
        return new Position(grid.Mask(), Piece(0), Piece(1), Piece(2));
    }

    // Starts the strong bot's search for the board and trays as they are now, on a worker; null in the
    // tutorial, whose own placement rule the first-fit choice follows.
    private Search? StartSearch()
    {
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial || nextViewerCtr.pattemTableObj is not { } table)
        {
            return null;
        }
        var position = Snapshot();
        var score = BoardCalls.Score;
        var points = GameDefine.CurrentLinePoints;
        var rule = BoardCalls.ExceptionRule;
        var geometry = grid.Geometry;
        // The bot is made on the worker too, so that building its tables (and compiling them) never falls
        // on a frame. Searches never overlap, so one bot serves them all.
        var task = System.Threading.Tasks.Task.Run(() =>
        {
            strongBot ??= new StrongBot(new RulesSetup(table, points, rule, geometry));
            return strongBot.Decide(position.Board, position.Tray0, position.Tray1, position.Tray2, score);
        });
        searching = task;
        return new Search(position, task);
    }
}
