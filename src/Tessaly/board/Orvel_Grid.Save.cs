using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Board;

// The saved unfinished game: one line of text in the preference store, written when the app goes to
// the background during play and restored at the next start.
//
// The text is written from the game's state and read back into it by the rules (SavedGameText.Write and
// Read, SavedGame.ApplyTo); the board and the trays then show the restored state.
public sealed partial class Orvel_Grid
{
    // A restored game in which no piece fits ends as soon as it is in play; until then a quit must not
    // store the dead game again.
    private bool restoredDead;
    private Routine? pendingGameOver;

    // A board emptied for another game drops the pending test of the restored one.
    private void ForgetRestoredGame()
    {
        if (pendingGameOver is not null)
        {
            StopCoroutine(pendingGameOver);
            pendingGameOver = null;
        }

        restoredDead = false;
    }

    /// <summary>The debug-log line of a save skipped because every tray is empty.</summary>
    public const string DontSaveMessage = "dont save";

    /// <summary>Saves the unfinished game when the app goes to the background while a game runs or is paused.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        // The home state lasts until the home-screen decision, about a second after start. A game restored
        // from the store is already on the board then, and its entries were cleared when it was restored:
        // leaving in that second would lose it, so a normal game on the board is saved in the home state too.
        // The promotion screen opened over a game in progress (state MoreApp) leaves that game unfinished too.
        // The tutorial's boards are never saved: its points are no score, and the next start runs it again.
        // A restored game that is already lost is not saved again either (it ends once it is in play).
        // SaveData itself skips empty trays. A board whose start stopped half way (its preload never ran) holds
        // no game, and saving it would only store a broken text.
        var restorable = IsSetUp && (BoardCalls.IsPlayingOrPaused
                || Orvel_MainState.state == Orvel_MainState.State.Home
                || (Orvel_MainState.state == Orvel_MainState.State.MoreApp && !BoardCalls.IsGameOverShown))
            && !BoardCalls.IsTutorial && !BoardCalls.IsReplay && !restoredDead;
        if (pauseStatus && restorable)
        {
            SaveData();
        }
    }

    /// <summary>Whether the board has been prepared for play: its cells allocated at the board's size and the
    /// registry holding the trays.</summary>
    public bool IsSetUp =>
        grid.GetLength(0) == numberRow && grid.GetLength(1) == numberCol && pattemCreater is not null
            && BoardCalls.Game?.nextViewerCtr is not null;

    /// <summary>
    /// Writes the board, the score and the tray types as
    /// <c>cells + "+" + score + "+" + tray0 + "+" + tray1 + "+" + tray2</c> and sets the flag; when every
    /// tray is empty it logs <see cref="DontSaveMessage"/> and stores nothing.
    /// </summary>
    public void SaveData()
    {
        var state = State;
        if (state.TraysEmpty)
        {
            Context.Log.Log(DontSaveMessage);
            return;
        }

        BoardCalls.SetContinueData(SavedGameText.Write(state));
        BoardCalls.SetContinue(1);
    }

    /// <summary>
    /// Restores the saved game in place of a new deal. Both stored entries are cleared first, so a saved
    /// game is offered once whatever follows. When the flag was set without a text, or the text cannot
    /// be read (<see cref="SavedGameText.Read"/>: too few cells, a cell, colour or score that is not a
    /// decimal number of the palette), the board is left empty and a fresh deal follows; a readable text
    /// whose trays are all empty keeps its board and score and gets a fresh deal, so the player never faces
    /// empty trays. The game's state takes the saved game (<see cref="SavedGame.ApplyTo"/>); the board, the
    /// trays and the score display show it.
    /// </summary>
    public void LoadDataSave()
    {
        var text = BoardCalls.GetContinueData();
        BoardCalls.SetContinue(0);
        if (string.IsNullOrEmpty(text))
        {
            Context.Log.Log("saved game flag without a text; a new deal follows");
            BoardCalls.Registry.nextViewerCtr.GetNewPattems();
            return;
        }

        BoardCalls.SetContinueData("");
        var state = BoardCalls.CurrentState();
        var read = SavedGameText.Read(text, state.Geometry, state.Setup.ShapeList, Palette.sprites.Length);
        if (read.Game is not { } saved)
        {
            Context.Log.LogError(read.Error!);
            SetAllBlock();
            BoardCalls.Registry.nextViewerCtr.GetNewPattems();
            return;
        }

        foreach (var note in read.Notes)
        {
            Context.Log.Log(note);
        }

        if (saved.Score < 0)
        {
            Context.Log.LogError($"saved game: the score {saved.Score.ToString(CultureInfo.InvariantCulture)} is negative; it is restored as 0");
        }

        var controller = BoardCalls.Registry.nextViewerCtr;
        foreach (var tray in controller.listView)
        {
            tray.SetAllBlock();
        }

        saved.ApplyTo(state, () => Palette.GetRandSpriteData().ID);
        ShowBoard();
        BoardCalls.SetScoreContinue(state.Score);
        ShowTrays(controller, state);
        if (!saved.HasTray)
        {
            Context.Log.Log("saved game holds no tray piece; a new deal follows");
            controller.GetNewPattems();
        }
        else if (state.IsOver)
        {
            Context.Log.Log("saved game: no restored piece fits the board; the game ends once it is in play");
            restoredDead = true;
            pendingGameOver = StartCoroutine(GameOverWhenInPlay());
        }
    }

    // The emptied trays show the state's pieces, lit, and dim those that fit nowhere.
    private void ShowTrays(Orvel_NextViewerControl controller, GameState state)
    {
        var factory = Factory;
        var palette = Palette;
        for (var i = 0; i < controller.listView.Length && i < 3; i++)
        {
            var tray = controller.listView[i];
            if (state.Tray(i) is not { } piece)
            {
                tray.state = Orvel_NextViewer.State.Null;
                continue;
            }

            tray.state = Orvel_NextViewer.State.Show;
            tray.ShowPiece(factory.CreatePattem(piece.Type, tray.Position, tray.scale, palette.GetSpriteData(piece.Colour)), piece);
            tray.CheckImpossible();
        }
    }

    /// <summary>A filled tray's field: "Name-turns-colour", as the game's state holds the tray's piece.</summary>
    public string TrayField(Orvel_NextViewer tray) =>
        State.Tray(tray.index) is { } piece ? SavedGameText.Field(piece) : tray.myType.ToString();

    /// <summary>The cells part of the saved text: one code per cell followed by "-", rows from the
    /// bottom, columns from the left; 0 for an empty cell, else the colour number + 1. The game's state
    /// holds each block's own colour, so a block the line preview has recoloured is written as it was.</summary>
    public string SaveCells() => SavedGameText.Cells(State);

    // The game-over test of a restored game waits until the board takes touches (the home-screen decision
    // comes about a second after start and would otherwise overwrite the game-over state).
    private IEnumerator GameOverWhenInPlay()
    {
        while (Orvel_MainState.state != Orvel_MainState.State.Ingame)
        {
            yield return null;
        }

        restoredDead = false;
        pendingGameOver = null;
        BoardCalls.Registry.nextViewerCtr.CheckGameOver();
    }
}
