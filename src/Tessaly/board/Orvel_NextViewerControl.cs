using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// Owns the three trays: deals three new pieces whenever all trays are empty (redrawing until the deal
/// is playable), runs the game-over test after a placement that leaves pieces, dims or lights the
/// trays, and decides whether to show the placement hint.
/// </summary>
public sealed partial class Orvel_NextViewerControl : Behaviour
{
    /// <summary>The most deal attempts one deal makes (<see cref="DealRules.MaxDealAttempts"/>).</summary>
    public const int MaxDealAttempts = DealRules.MaxDealAttempts;

    /// <summary>The pattern table the shapes are drawn from.</summary>
    public PattemTableObj? pattemTableObj;

    /// <summary>The trays; element i is the tray with index i.</summary>
    public Orvel_NextViewer[] listView = [];

    /// <summary>The shapes of the latest deal attempt.</summary>
    public Types type0;

    /// <summary>The shapes of the latest deal attempt.</summary>
    public Types type1;

    /// <summary>The shapes of the latest deal attempt.</summary>
    public Types type2;

    /// <summary>The blocks of the deal attempt being tried for tray 0; empty once a deal is accepted.</summary>
    public List<Orvel_CubeUnit> listUnit0 = new();

    /// <summary>The blocks of the deal attempt being tried for tray 1.</summary>
    public List<Orvel_CubeUnit> listUnit1 = new();

    /// <summary>The blocks of the deal attempt being tried for tray 2.</summary>
    public List<Orvel_CubeUnit> listUnit2 = new();

    /// <summary>Number of attempts the latest deal took.</summary>
    public int LastDealAttempts { get; private set; }

    /// <summary>Called once before the first game.</summary>
    public void Preload()
    {
        listUnit0 = new List<Orvel_CubeUnit>();
        listUnit1 = new List<Orvel_CubeUnit>();
        listUnit2 = new List<Orvel_CubeUnit>();
    }

    /// <summary>
    /// Deals three new pieces: the game's state draws three shapes and their turns, redrawing while none of
    /// them fits anywhere or all three are <see cref="Types.O2"/> (<see cref="GameState.Deal"/>); the trays
    /// then show them, lit, and the pieces that fit nowhere are dimmed.
    /// </summary>
    public void GetNewPattems()
    {
        _ = pattemTableObj ?? throw new InvalidOperationException("the tray controller has no pattern table");
        var state = BoardCalls.CurrentState();
        foreach (var tray in listView)
        {
            tray.SetAllBlock();
        }

        state.Deal(NextColour);
        ShowDeal(state);
    }

    /// <summary>After a taken drop: deal when every tray is empty, else test for game over
    /// (<see cref="GameState.Advance"/>).</summary>
    public void UpdatePattems()
    {
        var state = BoardCalls.CurrentState();
        if (state.Advance(NextColour))
        {
            ShowDeal(state);
        }
        else if (state.IsOver)
        {
            BoardCalls.GameOver();
        }
    }

    // Each piece of each deal attempt takes the palette's next colour, as a piece made for the tray does.
    private int NextColour() => BoardCalls.Registry.colorControl.GetRandSpriteData().ID;

    // The trays show the state's new deal.
    private void ShowDeal(GameState state)
    {
        var factory = BoardCalls.Registry.pattemCreater;
        var palette = BoardCalls.Registry.colorControl;
        PattemTableObj.count = state.Draws;
        LastDealAttempts = state.LastDealAttempts;
        if (!state.LastDealPlayable)
        {
            Context.Log.LogError($"no playable deal in {LastDealAttempts} attempts; the last one stands");
        }

        for (var i = 0; i < listView.Length && i < 3; i++)
        {
            var piece = state.Tray(i)!.Value;
            var tray = listView[i];
            tray.ShowPiece(factory.CreatePattem(piece.Type, tray.Position, tray.scale, palette.GetSpriteData(piece.Colour)), piece);
        }

        type0 = state.Tray(0)!.Value.Type;
        type1 = state.Tray(1)!.Value.Type;
        type2 = state.Tray(2)!.Value.Type;
        listUnit0 = new List<Orvel_CubeUnit>();
        listUnit1 = new List<Orvel_CubeUnit>();
        listUnit2 = new List<Orvel_CubeUnit>();
        foreach (var tray in listView)
        {
            tray.state = Orvel_NextViewer.State.Show;
        }

        CheckImpossiblePattem();
        if (!state.LastDealPlayable)
        {
            CheckGameOver();
        }
    }

    /// <summary>Each tray's dim-or-light test, trays 0, 1, 2 in order.</summary>
    public void CheckImpossiblePattem()
    {
        foreach (var tray in listView)
        {
            tray.CheckImpossible();
        }
    }

    /// <summary>
    /// The hint rule: when the only lit tray holds a piece that fits in exactly one place, mark that place;
    /// when no lit tray's piece is down to one place, hide the hint; otherwise leave it as it is.
    /// </summary>
    public void CheckHelp()
    {
        var help = BoardCalls.Registry.helpCtr;
        Orvel_NextViewer? single = null;
        foreach (var tray in listView)
        {
            if (tray.state == Orvel_NextViewer.State.Show && !tray.ValidMoreThanOne())
            {
                single = tray;
                break;
            }
        }

        if (single is null)
        {
            help.HideAllBlock();
            return;
        }

        foreach (var tray in listView)
        {
            if (tray != single && tray.state == Orvel_NextViewer.State.Show)
            {
                return;
            }
        }

        help.ShowHelp(single.listBlock, single.PosValid());
    }

    /// <summary>True when every tray is empty.</summary>
    public bool IsEmptyAll()
    {
        foreach (var tray in listView)
        {
            if (tray.state != Orvel_NextViewer.State.Null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts the game-over sequence when no remaining piece fits.</summary>
    public void CheckGameOver()
    {
        if (IsGameOver())
        {
            BoardCalls.GameOver();
        }
    }

    /// <summary>True when no piece of a non-empty tray (lit or dimmed) fits anywhere; true for three empty
    /// trays (the game state's test, <see cref="GameState.TestOver"/>).</summary>
    public bool IsGameOver() => BoardCalls.State.TestOver();

    /// <summary>True when none of the three trays' pieces fits anywhere.</summary>
    public bool InvalidAllPattem() => !BoardCalls.State.AnyTrayFits();

    /// <summary>Empties every tray: blocks back to the pool, state <see cref="Orvel_NextViewer.State.Null"/>.</summary>
    public void SetAllBlock()
    {
        foreach (var tray in listView)
        {
            tray.SetAllBlock();
        }

        foreach (var tray in listView)
        {
            tray.state = Orvel_NextViewer.State.Null;
        }
    }

    /// <summary>Gives every block of <paramref name="list"/> back to the pool; the list is not changed.</summary>
    public void SetAllBlockFromList(List<Orvel_CubeUnit> list)
    {
        var factory = BoardCalls.Registry.pattemCreater;
        foreach (var cube in list)
        {
            factory.SetCube(cube);
        }
    }

    /// <summary><see cref="UpdatePattems"/>, then <see cref="CheckImpossiblePattem"/>.</summary>
    public void CheckUpdateNewPattem()
    {
        UpdatePattems();
        CheckImpossiblePattem();
    }

    /// <summary>Replaces the three pieces by a new deal.</summary>
    public void ReSetNewPattems()
    {
        SetAllBlock();
        GetNewPattems();
    }
}
