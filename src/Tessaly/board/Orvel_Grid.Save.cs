using System.Globalization;
using System.Numerics;
using System.Text;
using Tessaly.Shell;

namespace Tessaly.Board;

// The saved unfinished game: one line of text in the preference store, written when the app goes to
// the background during play and restored at the next start.
public sealed partial class Orvel_Grid
{
    /// <summary>The debug-log line of a save skipped because every tray is empty.</summary>
    public const string DontSaveMessage = "dont save";

    /// <summary>Saves the unfinished game when the app goes to the background while a game runs or is paused.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        // The home state lasts until the home-screen decision, about a second after start. A game restored
        // from the store is already on the board then, and its entries were cleared when it was restored:
        // leaving in that second would lose it, so a normal game on the board is saved in the home state too.
        // (The tutorial's boards are never saved from there; SaveData itself skips empty trays.) The
        // promotion screen opened over a game in progress (state MoreApp) leaves that game unfinished too.
        var restorable = BoardCalls.IsPlayingOrPaused
            || (Orvel_MainState.state == Orvel_MainState.State.Home && !BoardCalls.IsTutorial)
            || (Orvel_MainState.state == Orvel_MainState.State.MoreApp && !BoardCalls.IsTutorial && !BoardCalls.IsGameOverShown);
        if (pauseStatus && restorable)
        {
            SaveData();
        }
    }

    /// <summary>
    /// Writes the board, the score and the tray types as
    /// <c>cells + "+" + score + "+" + tray0 + "+" + tray1 + "+" + tray2</c> and sets the flag; when every
    /// tray is empty it logs <see cref="DontSaveMessage"/> and stores nothing.
    /// </summary>
    public void SaveData()
    {
        var text = new StringBuilder();
        text.Append(SaveCells());
        text.Append('+').Append(BoardCalls.Score.ToString(CultureInfo.InvariantCulture));

        var trays = BoardCalls.Registry.nextViewerCtr.listView;
        var allEmpty = true;
        foreach (var tray in trays)
        {
            allEmpty &= tray.state == Orvel_NextViewer.State.Null;
        }

        if (allEmpty)
        {
            Context.Log.Log(DontSaveMessage);
            return;
        }

        foreach (var tray in trays)
        {
            text.Append('+');
            if (tray.state != Orvel_NextViewer.State.Null)
            {
                text.Append(tray.myType.ToString());
            }
        }

        BoardCalls.SetContinueData(text.ToString());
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

    /// <summary>The cells part of the saved text: one code per cell followed by "-", rows from the
    /// bottom, columns from the left; 0 for an empty cell, else the colour number + 1. A block the line
    /// preview has recoloured is written with its colour from before the preview.</summary>
    public string SaveCells()
    {
        var text = new StringBuilder(numberRow * numberCol * 2);
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var code = grid[r, c] is { } cube ? ColourUnderPreview(cube) + 1 : 0;
                text.Append(code.ToString(CultureInfo.InvariantCulture)).Append('-');
            }
        }

        return text.ToString();
    }

    // The block's colour number without the line preview: its first restore entry holds the colour it had
    // before (a block in a previewed row and column is recorded twice).
    private int ColourUnderPreview(Orvel_CubeUnit cube)
    {
        foreach (var fill in listFill)
        {
            if (ReferenceEquals(fill.unit, cube))
            {
                return fill.data?.ID ?? 0;
            }
        }

        return cube.GetSpriteID();
    }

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
                Store(cube, r, c);
                cube.SetSprite(palette.GetSpriteData(code - 1));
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
        for (var i = 0; i < controller.listView.Length; i++)
        {
            var field = i + 2 < fields.Length ? fields[i + 2] : "";
            if (field.Length == 0)
            {
                continue;
            }

            var dash = field.IndexOf('-', StringComparison.Ordinal);
            var name = dash < 0 ? field : field[..dash];
            var type = factory.GetTypeFromString(name);
            var tray = controller.listView[i];
            var piece = factory.CreatePattem(type, tray.Position, tray.scale);
            tray.state = Orvel_NextViewer.State.Show;
            tray.SetPattem(piece, type, true);
            tray.FixCenterPos();
            tray.CheckImpossible();
            any = true;
        }

        if (any && controller.IsGameOver())
        {
            TurnUntilOneFits(controller);
        }

        return any ? RestoreResult.Restored : RestoreResult.NoTray;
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

        Context.Log.LogError("saved game: no restored piece fits the board in any turn");
    }

    // A plain decimal integer: optional minus sign and digits, nothing else.
    private static bool TryDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
