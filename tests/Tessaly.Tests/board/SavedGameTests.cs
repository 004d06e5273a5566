/*
 * Checks that a game survives being written to text and read back, and what happens when the text
 * is old, damaged or describes a game that cannot go on. The text holds the cells, the score and
 * three tray fields, separated by plus signs, and lives in the settings next to a flag that says a
 * game can be continued. Tests fill a harness board and its trays, save directly or by going to
 * the background, and compare the text; restoring tests write text and flag first and then call
 * LoadDataSave. A restore uses up both entries, so a test sets them again for each load.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Board;

public class SavedGameTests
{
    /// <summary>
    /// Builds a board of the given size with a palette of the wanted length; the modulo repeats
    /// palette entries if more colours are asked for than are loaded. The main canvas is set here
    /// because Score reads through it, and a restore is checked by that value.
    /// </summary>
    private static BoardHarness Harness(int rows = 8, int cols = 8, int colours = 7, int seed = 1)
    {
        var values = BoardValues.Load();
        values.numberRow = rows;
        values.numberCol = cols;
        values.palette = Enumerable.Range(0, colours).Select(i => values.palette[i % values.palette.Length]).ToArray();
        var h = new BoardHarness(seed, values);
        Orvel_MainCanvas.Main = new Orvel_MainCanvas
        {
            inGameScript = new Orvel_InGameScript { scoreTxt = new UIText() },
        };
        return h;
    }

    /// <summary>
    /// The score held by the in-game screen, not the one in the grid's state, so checking it shows
    /// that a restore reached the screen.
    /// </summary>
    private static int Score => Orvel_MainCanvas.Main.inGameScript.scoreInt;

    // A piece in the tray, turned clockwise a number of quarter turns, in one palette colour.
    private static void Hold(BoardHarness h, int tray, Types type, Orvel_NextViewer.State state, int turns = 0, int colour = 0)
    {
        // The blocks are coloured before the tray takes them, and each SetPattemAndRotate call
        // adds one quarter turn to the tray's current blocks. The state is assigned last, so the
        // tray ends in the one the caller asked for.
        var t = h.Trays[tray];
        var piece = h.Factory.CreatePattem(type, t.Position, t.scale);
        foreach (var block in piece)
        {
            block.SetSprite(h.Objects.colorControl.GetSpriteData(colour));
        }
        t.SetPattem(piece, type, false);
        for (var i = 0; i < turns; i++)
        {
            t.SetPattemAndRotate(t.listBlock, type);
        }
        t.state = state;
    }

    // How a tray's piece lies: each block's offsets from the reference block, and the colour.
    private static ((int, int)[] offsets, int colour) Lay(Orvel_NextViewer tray) =>
        (tray.listBlock.Select(b => (b.indexRow, b.indexCol)).ToArray(), tray.listBlock[0].GetSpriteID());

    [Fact]
    public void TheTextListsCellsScoreAndTrayTypes()
    {
        using var h = Harness(rows: 2, cols: 3);
        // Cells are written row by row from row 0 as palette index + 1, with 0 for an empty cell
        // and a dash after each. On this 2 x 3 board colour 0 at (0, 1) becomes the second field,
        // 1, and colour 4 at (1, 0) the fourth, 5. The empty middle tray leaves nothing between
        // its plus signs, and the hidden tray is written like a shown one.
        h.Put(0, 1, 0);
        h.Put(1, 0, 4);
        h.Grid.State.Score = 120;
        Hold(h, 0, Types.L0, Orvel_NextViewer.State.Show, turns: 2, colour: 5);
        Hold(h, 2, Types.T1, Orvel_NextViewer.State.Hide, turns: 3, colour: 1);

        h.Grid.SaveData();

        // A tray field is the type name, the quarter turns and the palette index of the piece's colour.
        Assert.Equal("0-1-0-5-0-0-+120+L0-2-5++T1-3-1", Settings.GetContinueData());
        Assert.Equal(1, Settings.GetContinue());
    }

    [Fact]
    public void ALinePreviewShownWhileSavingIsNotWrittenAsTheBlocksColours()
    {
        // The app can go to the background with a piece still held over lines it would complete (the back
        // key opens the pause menu mid-drag, and a paused game is saved): those lines' blocks show the
        // piece's colour then, but the game to restore is the one under the preview.
        using var h = Harness(rows: 3, cols: 3);
        // The last line is row 0. A block at row 0, column 2 would complete both that row and
        // column 2, so the preview recolours four blocks: 1 and 3 in the row, 2 and 4 in the
        // column.
        h.Lay(
            "..4",
            ".52",
            "13.");
        h.Grid.CheckGridFillTest(h.Piece((0, 0)), 0, 2, h.Objects.colorControl.GetSpriteData(6));
        Assert.Equal(4, h.Grid.listFill.Count);
        Hold(h, 0, Types.O0, Orvel_NextViewer.State.Show);

        h.Grid.SaveData();

        // The four previewed blocks keep their own colours plus one, 2, 4, 3 and 5. Had the
        // preview been written, they would all read 7.
        Assert.Equal("2-4-0-0-6-3-0-0-5-+0+O0-0-0++", Settings.GetContinueData());
    }

    [Fact]
    public void GoingToTheBackgroundSavesOnlyDuringPlayOrPauseBeforeTheHomeScreenDecisionOrUnderThePromotionScreen()
    {
        foreach (var state in Enum.GetValues<Orvel_MainState.State>())
        {
            // A new harness for each state, so that an entry saved under one state is not mistaken
            // for a save under the next. The held piece is needed because a game with all trays
            // empty is not stored.
            using var h = Harness();
            Hold(h, 1, Types.O1, Orvel_NextViewer.State.Show);
            Orvel_MainState.state = state;

            h.Context.GoToBackground();
            h.Context.ComeBack();

            var saved = state is Orvel_MainState.State.Ingame or Orvel_MainState.State.Pause or Orvel_MainState.State.Home
                or Orvel_MainState.State.MoreApp;
            Assert.Equal(saved ? 1 : 0, Settings.GetContinue());
            Assert.Equal(saved, Settings.GetContinueData().Length > 0);
        }
    }

    [Fact]
    public void WithEveryTrayEmptyNothingIsStoredAndTheOldEntriesStay()
    {
        using var h = Harness();
        // Marker values that differ from what a save would write, so the checks at the end can
        // tell untouched entries from rewritten ones. The state is Ingame and a block lies on the
        // board, which leaves the empty trays as the reason for not saving.
        Settings.SetContinueData("old");
        Settings.SetContinue(0);
        Orvel_MainState.state = Orvel_MainState.State.Ingame;
        h.Put(3, 3);

        h.Context.GoToBackground();

        Assert.Contains(Orvel_Grid.DontSaveMessage, ((MemoryDebugLog)h.Context.Log).Lines);
        Assert.Equal("old", Settings.GetContinueData());
        Assert.Equal(0, Settings.GetContinue());
    }

    [Fact]
    public void ARestorePutsBackBoardScoreAndTheFilledTraysOnce()
    {
        // Declared outside the block because the text and the lay of the pieces must outlive the
        // first harness; the restore then runs on a second one that shares no blocks with it.
        string text;
        ((int, int)[] offsets, int colour)[] laid;
        using (var before = Harness())
        {
            // 9 % 7 is 2, the colour expected at (0, 0) after the restore.
            before.Put(0, 0, 9 % 7);
            before.Put(7, 7, 6);
            before.Put(2, 5, 0);
            before.Grid.State.Score = 345;
            Hold(before, 1, Types.T0, Orvel_NextViewer.State.Show, turns: 3, colour: 4);
            Hold(before, 2, Types.L1, Orvel_NextViewer.State.Hide, turns: 1, colour: 2);
            before.Grid.SaveData();
            text = Settings.GetContinueData();
            laid = [Lay(before.Trays[1]), Lay(before.Trays[2])];
        }

        Assert.EndsWith("+345++T0-3-4+L1-1-2", text);
        using var h = Harness();
        Settings.SetContinueData(text);
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        // Flag and text are both cleared by the load, so the same game cannot be restored a second
        // time.
        Assert.Equal(0, Settings.GetContinue());
        Assert.Equal("", Settings.GetContinueData());
        Assert.Equal(345, Score);
        Assert.Equal([(0, 0, 2), (2, 5, 0), (7, 7, 6)], Blocks(h));
        var restored = h.Grid.grid[7, 7]!;
        Assert.Equal((7, 7, 1f), (restored.row, restored.col, restored.transform.localScale.X));
        Assert.Equal(new System.Numerics.Vector2(7, 7), restored.Position);
        Assert.Equal(Orvel_NextViewer.State.Null, h.Trays[0].state);
        Assert.Empty(h.Trays[0].listBlock);
        Assert.Equal((Types.T0, Orvel_NextViewer.State.Show), (h.Trays[1].myType, h.Trays[1].state));
        // This tray was hidden when saved. The text carries no tray state, and on this nearly
        // empty board the piece fits, so it comes back as shown.
        Assert.Equal((Types.L1, Orvel_NextViewer.State.Show), (h.Trays[2].myType, h.Trays[2].state));
        // Each piece lies as it did, block for block, in its own colour.
        Assert.Equal(laid[0].offsets, Lay(h.Trays[1]).offsets);
        Assert.Equal(laid[0].colour, Lay(h.Trays[1]).colour);
        Assert.Equal(laid[1].offsets, Lay(h.Trays[2]).offsets);
        Assert.Equal(laid[1].colour, Lay(h.Trays[2]).colour);
        // Writing the restored board again must give the same cell part, which checks the reading
        // and writing of cells against each other.
        Assert.Equal(h.Grid.SaveCells(), text.Split('+')[0]);
    }

    [Fact]
    public void ColourNineIsWrittenAsTenAndRestoredAsNine()
    {
        string text;
        using (var before = Harness(colours: 10))
        {
            before.Put(4, 4, 9);
            Hold(before, 0, Types.O0, Orvel_NextViewer.State.Show);
            before.Grid.SaveData();
            text = Settings.GetContinueData();
        }

        // Cell (4, 4) of an 8 x 8 board is field 4 * 8 + 4 = 36. Its value has two digits, so
        // cells have to be split at the dashes and cannot be read one character at a time.
        Assert.Equal("10", text.Split('+')[0].Split('-')[(4 * 8) + 4]);
        using var h = Harness(colours: 10);
        Settings.SetContinueData(text);
        Settings.SetContinue(1);
        h.Grid.LoadDataSave();

        Assert.Equal(9, h.Grid.grid[4, 4]!.GetSpriteID());
    }

    // Texts of earlier versions (the name alone) and fields whose turn or colour cannot be read: the type
    // before the first dash, a random turn.
    [Theory]
    [InlineData("L0", Types.L0)]
    [InlineData("L0-2", Types.L0)]
    [InlineData("L0-4-1", Types.L0)]
    [InlineData("L0-1-99", Types.L0)]
    [InlineData("L0-x-1", Types.L0)]
    [InlineData("Nope", Types.O0)]
    public void ATrayFieldNamesItsTypeBeforeAnyDash(string field, Types expected)
    {
        using var h = Harness(rows: 3, cols: 3);
        // Nine empty cells, score 7, one tray field and two empty ones. An unknown type name falls
        // back to O0, and a bad turn or colour must not cost the player the piece or the score.
        Settings.SetContinueData($"0-0-0-0-0-0-0-0-0-+7+{field}++");
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        Assert.Equal((expected, Orvel_NextViewer.State.Show), (h.Trays[0].myType, h.Trays[0].state));
        Assert.Equal(7, Score);
    }

    /// <summary>
    /// The board in this test is 2 x 2 with seven colours, so a readable text has four cells with
    /// values 0 to 7. The 8 would be palette index 7, one past the last. The first string is used
    /// as the failure message.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "flag without a text", "" },
        { "too few cells", "1-0-2-+5+O0++" },
        { "a cell that is no number", "1-x-0-0-+5+O0++" },
        { "a colour outside the palette", "1-0-8-0-+5+O0++" },
        { "no score", "1-0-0-1-" },
        { "a score that is no number", "1-0-0-1-+five+O0++" },
        { "no text at all", "garbage" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableSaveLeavesAnEmptyBoardAndAFreshDealAndIsNotOfferedAgain(string why, string text)
    {
        using var h = Harness(rows: 2, cols: 2);
        // The expected error has to be announced before the load that logs it.
        h.Errors.Expect("saved game: ");
        Settings.SetContinueData(text);
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        Assert.True(Blocks(h).Length == 0, why);
        // A fresh deal fills all three trays, in contrast to a restore, which leaves a tray empty
        // if its field was.
        Assert.All(h.Trays, t => Assert.NotEqual(Orvel_NextViewer.State.Null, t.state));
        Assert.Equal(0, Settings.GetContinue());
        Assert.Equal("", Settings.GetContinueData());
    }

    [Fact]
    public void ARestoredPieceThatFittedOnlyAsItLayIsTurnedUntilItFitsAgain()
    {
        // Only a row of three is free: the line of three fits lying, never standing. The saved text does not
        // say how it lay, and the restore turns it at random; a game in which no piece fits would stand still.
        for (var seed = 1; seed <= 12; seed++)
        {
            // The turn is random when the field names none, so a single seed might happen to give
            // a lying piece; twelve seeds make it likely that an upright start is met as well.
            using var h = Harness(rows: 2, cols: 3, seed: seed);
            Settings.SetContinueData("0-0-0-1-1-1-+10+I1++");
            Settings.SetContinue(1);

            h.Grid.LoadDataSave();

            Assert.Equal((Types.I1, Orvel_NextViewer.State.Show), (h.Trays[0].myType, h.Trays[0].state));
            // InvalidPlacePattem is true when the piece has no place on the board, so false means
            // that it fits somewhere.
            Assert.False(h.Grid.InvalidPlacePattem(h.Trays[0].listBlock), $"seed {seed}");
        }
    }

    [Fact]
    public void ARestoredGameInWhichNoPieceFitsEndsOnceItIsInPlayAndIsNotSavedAgain()
    {
        // Only a row of three is free and the saved line of three stands upright: nothing fits.
        using var h = Harness(rows: 2, cols: 3);
        var lost = (Orvel_LostScript)new GameObject("Lost").AddComponentInstance(new Orvel_LostScript
        {
            popup = new GameObject("Panel"),
            group = new GameObject("Group").AddComponent<CanvasGroup>(),
            scoreText = new UIText(),
            bestText = new UIText(),
            newObj = new GameObject("New"),
            starEffecrt = new GameObject("Stars"),
        });
        Orvel_MainCanvas.Main.lostScript = lost;
        Orvel_MainState.state = Orvel_MainState.State.Home;
        // I1-1-0 is the line of three with one quarter turn, so it needs three rows on a board
        // that has two. Because the turn is stated, the restore keeps it instead of turning the
        // piece until it fits.
        Settings.SetContinueData("0-0-0-1-1-1-+10+I1-1-0++");
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();
        Assert.Equal(Orvel_NextViewer.State.Hide, h.Trays[0].state);
        h.Context.GoToBackground();
        // Home is a state in which going to the background normally saves. The load has cleared
        // the flag, and it must stay 0 here, or the lost game would be offered again.
        Assert.Equal(0, Settings.GetContinue());
        h.Context.ComeBack();
        h.Step(3);
        // Still on the home screen, three steps must not open the lost panel; the test for the end
        // of the game waits until play begins.
        Assert.False(lost.popup.activeSelf);

        // The board takes touches: the game-over test runs and the sequence starts.
        Orvel_MainState.state = Orvel_MainState.State.Ingame;
        h.Step(2);
        Assert.True(lost.popup.activeSelf);
        Assert.Equal(Orvel_MainState.State.Waiting, Orvel_MainState.state);
        // 10 is the restored score, so the lost screen received the value from the saved text.
        Assert.Equal(10, lost.score);
    }

    [Fact]
    public void AReadableSaveWithNoTrayPieceKeepsItsBoardAndGetsAFreshDeal()
    {
        using var h = Harness(rows: 2, cols: 2);
        // The cells and the score are valid and the three tray fields are empty. Unlike an
        // unreadable text, this keeps block and score, and only the pieces are dealt anew.
        Settings.SetContinueData("1-0-0-0-+9+++");
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        Assert.Equal([(0, 0, 0)], Blocks(h));
        Assert.Equal(9, Score);
        Assert.All(h.Trays, t => Assert.NotEqual(Orvel_NextViewer.State.Null, t.state));
    }

    /// <summary>
    /// Lists the occupied cells row by row, then by column. Callers compare with a literal array,
    /// so their expected blocks must be in that order.
    /// </summary>
    private static (int row, int col, int colour)[] Blocks(BoardHarness h)
    {
        var list = new List<(int, int, int)>();
        for (var r = 0; r < h.Grid.numberRow; r++)
        {
            for (var c = 0; c < h.Grid.numberCol; c++)
            {
                if (h.Grid.grid[r, c] is { } b)
                {
                    list.Add((r, c, b.GetSpriteID()));
                }
            }
        }

        return [.. list];
    }
}
