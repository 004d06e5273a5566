using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Shell;

namespace Tessaly.Tests.Board;

public class SavedGameTests
{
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

    private static int Score => Orvel_MainCanvas.Main.inGameScript.scoreInt;

    private static void Hold(BoardHarness h, int tray, Types type, Orvel_NextViewer.State state)
    {
        var t = h.Trays[tray];
        t.SetPattem(h.Factory.CreatePattem(type, t.Position, t.scale), type, false);
        t.state = state;
    }

    [Fact]
    public void TheTextListsCellsScoreAndTrayTypes()
    {
        using var h = Harness(rows: 2, cols: 3);
        h.Put(0, 1, 0);
        h.Put(1, 0, 4);
        Orvel_MainCanvas.Main.inGameScript.scoreInt = 120;
        Hold(h, 0, Types.L0, Orvel_NextViewer.State.Show);
        Hold(h, 2, Types.T1, Orvel_NextViewer.State.Hide);

        h.Grid.SaveData();

        Assert.Equal("0-1-0-5-0-0-+120+L0++T1", Settings.GetContinueData());
        Assert.Equal(1, Settings.GetContinue());
    }

    [Fact]
    public void ALinePreviewShownWhileSavingIsNotWrittenAsTheBlocksColours()
    {
        // The app can go to the background with a piece still held over lines it would complete (the back
        // key opens the pause menu mid-drag, and a paused game is saved): those lines' blocks show the
        // piece's colour then, but the game to restore is the one under the preview.
        using var h = Harness(rows: 3, cols: 3);
        h.Lay(
            "..4",
            ".52",
            "13.");
        h.Grid.CheckGridFillTest(h.Piece((0, 0)), 0, 2, h.Objects.colorControl.GetSpriteData(6));
        Assert.Equal(4, h.Grid.listFill.Count);
        Hold(h, 0, Types.O0, Orvel_NextViewer.State.Show);

        h.Grid.SaveData();

        Assert.Equal("2-4-0-0-6-3-0-0-5-+0+O0++", Settings.GetContinueData());
    }

    [Fact]
    public void GoingToTheBackgroundSavesOnlyDuringPlayOrPauseBeforeTheHomeScreenDecisionOrUnderThePromotionScreen()
    {
        foreach (var state in Enum.GetValues<Orvel_MainState.State>())
        {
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
        string text;
        using (var before = Harness())
        {
            before.Put(0, 0, 9 % 7);
            before.Put(7, 7, 6);
            before.Put(2, 5, 0);
            Orvel_MainCanvas.Main.inGameScript.scoreInt = 345;
            Hold(before, 1, Types.T0, Orvel_NextViewer.State.Show);
            Hold(before, 2, Types.O2, Orvel_NextViewer.State.Hide);
            before.Grid.SaveData();
            text = Settings.GetContinueData();
        }

        Assert.EndsWith("+345++T0+O2", text);
        using var h = Harness();
        Settings.SetContinueData(text);
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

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
        Assert.Equal((Types.O2, Orvel_NextViewer.State.Show), (h.Trays[2].myType, h.Trays[2].state));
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

        Assert.Equal("10", text.Split('+')[0].Split('-')[(4 * 8) + 4]);
        using var h = Harness(colours: 10);
        Settings.SetContinueData(text);
        Settings.SetContinue(1);
        h.Grid.LoadDataSave();

        Assert.Equal(9, h.Grid.grid[4, 4]!.GetSpriteID());
    }

    [Theory]
    [InlineData("L0-2", Types.L0)]
    [InlineData("Nope", Types.O0)]
    public void ATrayFieldNamesItsTypeBeforeAnyDash(string field, Types expected)
    {
        using var h = Harness(rows: 3, cols: 3);
        Settings.SetContinueData($"0-0-0-0-0-0-0-0-0-+7+{field}++");
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        Assert.Equal((expected, Orvel_NextViewer.State.Show), (h.Trays[0].myType, h.Trays[0].state));
        Assert.Equal(7, Score);
    }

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
        Settings.SetContinueData(text);
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        Assert.True(Blocks(h).Length == 0, why);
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
            using var h = Harness(rows: 2, cols: 3, seed: seed);
            Settings.SetContinueData("0-0-0-1-1-1-+10+I1++");
            Settings.SetContinue(1);

            h.Grid.LoadDataSave();

            Assert.Equal((Types.I1, Orvel_NextViewer.State.Show), (h.Trays[0].myType, h.Trays[0].state));
            Assert.False(h.Grid.InvalidPlacePattem(h.Trays[0].listBlock), $"seed {seed}");
        }
    }

    [Fact]
    public void AReadableSaveWithNoTrayPieceKeepsItsBoardAndGetsAFreshDeal()
    {
        using var h = Harness(rows: 2, cols: 2);
        Settings.SetContinueData("1-0-0-0-+9+++");
        Settings.SetContinue(1);

        h.Grid.LoadDataSave();

        Assert.Equal([(0, 0, 0)], Blocks(h));
        Assert.Equal(9, Score);
        Assert.All(h.Trays, t => Assert.NotEqual(Orvel_NextViewer.State.Null, t.state));
    }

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
