using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Play;

/// <summary>
/// The relaxed mode: the same rules, with undo as often as wanted back to the start of the game (Ctrl+Z, the
/// undo button, the pad's left trigger). The game as it stood before each placement is kept
/// (<see cref="UndoTrail"/>), with the palette's colour count, and an undo puts the board, the score, the trays
/// and the deciding stream back exactly, so the deal after an undone placement is the deal that came before.
/// A relaxed game keeps its own best and never changes the normal one. The mode is chosen in the pause menu
/// and holds from the next game set up (<see cref="Chosen"/>); the game in play keeps the mode it started in.
/// <para>
/// The game-over screen of a relaxed game offers undo too: the end is taken back uncounted
/// (<see cref="Orvel_LostScript.ReopenForUndo"/>) and the last placement with it, and play goes on.
/// </para>
/// <para>
/// The relaxed best is the best score of relaxed play that stands: it rises as the score passes it, as the
/// normal best does, and an undo takes it back to the larger of the best before this game and the score the
/// undo returns to. A score that was undone is no best; one left on the board by a game abandoned or put away
/// stands.
/// </para>
/// </summary>
public sealed class RelaxedPlay : Behaviour
{
    /// <summary>The preference holding the chosen mode (1 relaxed).</summary>
    public const string ModeKey = "relaxed_mode";

    /// <summary>The preference holding the best score of relaxed games.</summary>
    public const string BestKey = "relaxed_best";

    /// <summary>Seconds after a placement before it can be taken back: the clearing and the deal have settled.</summary>
    public const float SettleSeconds = 0.6f;

    public Orvel_Grid grid = null!;
    public Orvel_NextViewerControl trays = null!;
    public PlaneView planeView = null!;
    public GroundView groundView = null!;

    /// <summary>The undo button of the top bar, shown while a relaxed game is in play.</summary>
    public GameObject? button;

    private readonly UndoTrail trail = new();
    private readonly List<int> colourCounts = new();
    private int game = -1;
    private int moves = -1;
    private int colourCount;
    private double movedAt;
    private GameSnapshot? settled;

    // The relaxed best when this game started (or was put back from the saved game): an undo never takes the
    // best below it.
    private int bestBefore;

    /// <summary>Whether the game in play is a relaxed one.</summary>
    public static bool IsOn
    {
        get => GameContext.Current.Statics<Mode>().on;
        private set => GameContext.Current.Statics<Mode>().on = value;
    }

    /// <summary>The mode chosen for the games set up from now on.</summary>
    public static bool Chosen
    {
        get => GameContext.Current.Prefs.GetInt(ModeKey, 0) == 1;
        set => GameContext.Current.Prefs.SetInt(ModeKey, value ? 1 : 0);
    }

    /// <summary>The best score of relaxed games.</summary>
    public static int Best
    {
        get => Math.Max(0, GameContext.Current.Prefs.GetInt(BestKey, 0));
        set => GameContext.Current.Prefs.SetInt(BestKey, value);
    }

    /// <summary>Whether the game being set up now is a relaxed one: the chosen mode, outside the tutorial.</summary>
    public static bool StartsRelaxed => Chosen && Orvel_MainState.typePlay != Orvel_MainState.TypePlay.Tutorial;

    /// <summary>Placements that can be taken back now.</summary>
    public int Undoable => trail.Count;

    protected override void Start()
    {
        if (PlayHost.Board is { } board)
        {
            grid = board.Grid;
            trays = board.Trays;
            planeView = board.PlaneView;
            groundView = board.GroundView;
        }
    }

    protected override void Update()
    {
        if (DealStream.Current.Games != game || Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial)
        {
            game = DealStream.Current.Games;
            // The game's record knows its mode (a restored game's too); a daily game is never relaxed.
            IsOn = GameRecorder.Current.Record is { } record ? record.Start.Mode == GameMode.Relaxed : StartsRelaxed;
            trail.Clear();
            colourCounts.Clear();
            settled = null;
            moves = -1;
            bestBefore = IsOn ? Best : 0;
        }

        var inPlay = IsOn && BoardCalls.IsIngame && grid is not null;
        if (button is not null && button.activeSelf != inPlay)
        {
            button.SetActive(inPlay);
        }

        if (!IsOn || grid is null || trays?.pattemTableObj is null)
        {
            return;
        }

        // The game as it stands once a placement (or the first deal) is in: the state before the next one.
        var state = grid.State;
        if (state.Moves != moves && !state.TraysEmpty)
        {
            if (settled is not null && state.Moves == settled.Moves + 1)
            {
                trail.Keep(settled);
                colourCounts.Add(colourCount);
            }
            else if (settled is not null)
            {
                // A game put back from the saved text: its placements before cannot be taken back.
                trail.Clear();
                colourCounts.Clear();
            }

            settled = state.Snapshot();
            colourCount = BoardCalls.Registry.colorControl.count;
            moves = state.Moves;
            movedAt = Context.Time.Time;
        }

        var keys = Context.Input.keysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == GameKey.Undo)
            {
                Undo();
            }
        }
    }

    /// <summary>Takes the last placement back; false when there is none, or while a piece is carried, a
    /// clearing or a deal is still under way, or the game is neither in play nor on its game-over screen
    /// (once the screen is up: the end is then taken back first).</summary>
    public bool Undo()
    {
        var lost = PlayHost.Flow?.LostScript;
        var atEnd = lost is { EndIsOpen: true } && Orvel_MainState.state == Orvel_MainState.State.GameOver;
        if (!IsOn || !(BoardCalls.IsIngame || atEnd) || trail.Count == 0 || planeView.state != PlaneView.State.Free
            || planeView.isScaling || Context.Time.Time - movedAt < SettleSeconds || trays.listView.Any(t => t.isMoving))
        {
            return false;
        }

        if (atEnd && !lost!.ReopenForUndo())
        {
            return false;
        }

        var snapshot = trail.Take()!;
        var colours = colourCounts[^1];
        colourCounts.RemoveAt(colourCounts.Count - 1);
        Show(snapshot, colours);
        GameRecorder.Current.Record?.RemoveLast(snapshot.Score);
        TakeBestBack(snapshot.Score);
        settled = snapshot;
        colourCount = colours;
        moves = snapshot.Moves;
        return true;
    }

    // The best reached by the placements undone is no longer reached: the stored relaxed best and the play
    // display's go back to what stands.
    private void TakeBestBack(int score)
    {
        var best = Math.Max(bestBefore, score);
        if (Best > best)
        {
            Best = best;
        }
        if (PlayHost.Flow?.InGameScript is { } display && display.bestInt > best)
        {
            display.bestInt = best;
            display.bestTxt.text = best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // Puts the scene back as the snapshot holds the game: the board's blocks, the trays' pieces, the score,
    // the draw count of the piece choice and the palette's colour count.
    private void Show(GameSnapshot snapshot, int colours)
    {
        var registry = BoardCalls.Registry;
        groundView.HideAllBlock();
        grid.TurnOffAllFillLine();
        grid.SetAllBlock();
        var state = grid.State;
        state.Restore(snapshot);
        var palette = registry.colorControl;
        for (var r = 0; r < grid.numberRow; r++)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                var colour = state.ColourAt(r, c);
                if (colour != GameState.NoColour)
                {
                    var cube = registry.pattemCreater.CreateABlock(new System.Numerics.Vector2(c, r), 1f);
                    cube.SetSprite(palette.GetSpriteData(colour));
                    grid.Store(cube, r, c);
                }
            }
        }

        for (var i = 0; i < trays.listView.Length && i < 3; i++)
        {
            var tray = trays.listView[i];
            // Emptying a tray empties it in the game's state too: the piece comes from the snapshot.
            tray.SetAllBlock();
            if (snapshot.Trays[i] is { } piece)
            {
                tray.ShowPiece(registry.pattemCreater.CreatePattem(piece.Type, tray.Position, tray.scale, palette.GetSpriteData(piece.Colour)), piece);
                tray.state = Orvel_NextViewer.State.Show;
            }
            else
            {
                tray.state = Orvel_NextViewer.State.Null;
            }
        }

        trays.CheckImpossiblePattem();
        PattemTableObj.count = snapshot.Draws;
        palette.count = colours;
        BoardCalls.SetScoreContinue(snapshot.Score);
        state.Restore(snapshot);
    }

    private sealed class Mode
    {
        public bool on;
    }
}
