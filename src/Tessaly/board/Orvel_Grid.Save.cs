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
// The text (SavedGameText) is written from the game's state. Texts of earlier versions hold a tray's name
// alone; their pieces come back in a random turn and the next colour, and are turned until one fits, as
// those versions did.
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
    /// be read (too few cells, a cell, colour or score that is not a decimal number of the palette),
    /// the board is left empty and a fresh deal follows; a readable text whose trays are all empty keeps
    /// its board and score and gets a fresh deal, so the player never faces empty trays.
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
        switch (Restore(text))
        {
            case RestoreResult.Unreadable:
                SetAllBlock();
                BoardCalls.Registry.nextViewerCtr.GetNewPattems();
                break;
            case RestoreResult.NoTray:
                Context.Log.Log("saved game holds no tray piece; a new deal follows");
                BoardCalls.Registry.nextViewerCtr.GetNewPattems();
                break;
        }
    }

    /// <summary>A filled tray's field: "Name-turns-colour", as the game's state holds the tray's piece.</summary>
    public string TrayField(Orvel_NextViewer tray) =>
        State.Tray(tray.index) is { } piece ? SavedGameText.Field(piece) : tray.myType.ToString();

    /// <summary>The cells part of the saved text: one code per cell followed by "-", rows from the
    /// bottom, columns from the left; 0 for an empty cell, else the colour number + 1. The game's state
    /// holds each block's own colour, so a block the line preview has recoloured is written as it was.</summary>
    public string SaveCells() => SavedGameText.Cells(State);

    private enum RestoreResult
    {
        Restored,
        NoTray,
        Unreadable,
    }

    // Puts back what the text holds, field by field; stops at the first part that cannot be read.
    private RestoreResult Restore(string text)
    {
        var fields = text.Split('+');
        var codes = fields[0].Split('-');
        var palette = Palette;
        var factory = Factory;
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var n = (r * numberCol) + c;
                if (n >= codes.Length || !TryDecimal(codes[n], out var code) || code > palette.sprites.Length)
                {
                    Context.Log.LogError($"saved game: cell {n} is unreadable");
                    return RestoreResult.Unreadable;
                }

                if (code <= 0)
                {
                    continue;
                }

                var cube = factory.CreateABlock(new Vector2(c, r), 1f);
                cube.SetSprite(palette.GetSpriteData(code - 1));
                Store(cube, r, c);
            }
        }

        if (fields.Length < 2 || !TryDecimal(fields[1], out var score))
        {
            Context.Log.LogError("saved game: the score is unreadable");
            return RestoreResult.Unreadable;
        }

        BoardCalls.SetScoreContinue(score);

        var controller = BoardCalls.Registry.nextViewerCtr;
        var any = false;
        var anyWithoutLay = false;
        for (var i = 0; i < controller.listView.Length; i++)
        {
            var field = i + 2 < fields.Length ? fields[i + 2] : "";
            if (field.Length == 0)
            {
                continue;
            }

            var parts = field.Split('-');
            var type = factory.GetTypeFromString(parts[0]);
            var tray = controller.listView[i];
            var piece = factory.CreatePattem(type, tray.Position, tray.scale);
            tray.state = Orvel_NextViewer.State.Show;
            if (TryLay(parts, piece, out var turns, out var colour))
            {
                for (var t = 0; t < turns; t++)
                {
                    foreach (var block in piece)
                    {
                        block.RotateUnit();
                    }
                }

                var data = palette.GetSpriteData(colour);
                foreach (var block in piece)
                {
                    block.SetSprite(data);
                }

                tray.SetPattem(piece, type, false);
                State.SetTray(i, new TrayPiece(type, turns, colour));
            }
            else
            {
                if (parts.Length > 1)
                {
                    Context.Log.Log($"saved game: tray {i} field '{field}' has no readable turn and colour; the piece comes back in a random turn");
                }

                anyWithoutLay = true;
                tray.SetPattem(piece, type, true);
            }

            tray.FixCenterPos();
            tray.CheckImpossible();
            any = true;
        }

        if (any && controller.IsGameOver())
        {
            // Pieces of an old text were turned at random here and may have lost the turn that fitted.
            if (anyWithoutLay)
            {
                TurnUntilOneFits(controller);
            }

            if (controller.IsGameOver())
            {
                Context.Log.Log("saved game: no restored piece fits the board; the game ends once it is in play");
                restoredDead = true;
                pendingGameOver = StartCoroutine(GameOverWhenInPlay());
            }
        }

        return any ? RestoreResult.Restored : RestoreResult.NoTray;
    }

    // "Name-turns-colour": turns 0 to 3 and a colour of the palette; anything else is not a lay.
    private bool TryLay(string[] parts, List<Orvel_CubeUnit> piece, out int turns, out int colour)
    {
        turns = 0;
        colour = 0;
        if (parts.Length != 3 || piece.Count == 0 || !TryDecimal(parts[1], out turns) || !TryDecimal(parts[2], out colour))
        {
            return false;
        }

        return turns is >= 0 and <= 3 && colour >= 0 && colour < Palette.sprites.Length;
    }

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

    // The text keeps a piece's type, not how it lay, and the restore turns it at random: a game saved with
    // one piece that fitted only as it lay can come back with no piece that fits anywhere. Nothing would
    // move then (a dimmed tray takes no touch, and the game-over test waits for a placement), so the
    // restored pieces are turned a quarter at a time until one fits again.
    private void TurnUntilOneFits(Orvel_NextViewerControl controller)
    {
        foreach (var tray in controller.listView)
        {
            if (tray.state == Orvel_NextViewer.State.Null)
            {
                continue;
            }

            for (var turn = 0; turn < 3 && InvalidPlacePattem(tray.listBlock); turn++)
            {
                tray.SetPattemAndRotate(tray.listBlock, tray.myType);
            }

            tray.FixCenterPos();
            tray.CheckImpossible();
            if (tray.state == Orvel_NextViewer.State.Show)
            {
                return;
            }
        }

    }

    // A plain decimal integer: optional minus sign and digits, nothing else.
    private static bool TryDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
