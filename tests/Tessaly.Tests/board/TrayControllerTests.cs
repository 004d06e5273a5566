/*
 * Tests how three trays are dealt, dimmed, judged for game over and given a hint, using small
 * shape tables that make the wanted draws likely or certain. A deal is drawn again while it is
 * three O2 or while none of its pieces fits, up to a fixed number of attempts.
 * CheckImpossiblePattem then decides which trays stay lit, and CheckHelp relies on those states to
 * find a last usable piece with a single place. Blocks come from a pool in the factory, so several
 * tests also count that rejected deals return theirs.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Tests.Board;

public class TrayControllerTests
{
    private const string E = ".....";

    private static readonly (Types, string[]) O0 = (Types.O0, [E, E, E, E, "X...."]);
    private static readonly (Types, string[]) O1 = (Types.O1, [E, E, E, "XX...", "XX..."]);
    private static readonly (Types, string[]) O2 = (Types.O2, [E, E, "XXX..", "XXX..", "XXX.."]);
    private static readonly (Types, string[]) I1 = (Types.I1, [E, E, E, E, "XXX.."]);

    /// <summary>
    /// Builds the loader's text form: a picture of five rows for each shape, then one level line.
    /// Names and weights are joined in the same order because a weight belongs to the shape in its
    /// column; (O0, 0), (O2, 30), (I1, 6) gives "Level_1 1000000 0 30 6".
    /// </summary>
    private static PattemTableObj Weighted(params ((Types, string[]) shape, int weight)[] shapes)
    {
        var lines = new List<string>();
        foreach (var ((type, picture), _) in shapes)
        {
            lines.Add($"shape {type}");
            lines.AddRange(picture);
        }

        lines.Add("levels");
        lines.Add("level score " + string.Join(' ', shapes.Select(s => s.shape.Item1)));
        lines.Add("Level_1 1000000 " + string.Join(' ', shapes.Select(s => s.weight)));
        return PattemTableLoader.Load(string.Join('\n', lines));
    }

    /// <summary>
    /// Puts a chosen piece in a tray unturned and lit, bypassing the random deal. It doesn't test
    /// the fit, so a caller that needs the right state runs CheckImpossiblePattem afterwards.
    /// </summary>
    private static Orvel_NextViewer Fill(BoardHarness h, int tray, Types type)
    {
        var t = h.Trays[tray];
        t.SetPattem(h.Factory.CreatePattem(type, t.Position, t.scale), type, false);
        t.state = Orvel_NextViewer.State.Show;
        return t;
    }

    [Fact]
    public void ThreeLargeSquaresAreAlwaysRedrawnWhileTwoAreKept()
    {
        // O2 weighted so that three in a row come up often.
        using var h = new BoardHarness(7, table: Weighted((O0, 0), (O2, 30), (I1, 6)));
        var controller = h.Objects.nextViewerCtr;
        var sawTwo = false;
        for (var deal = 0; deal < 300; deal++)
        {
            // The trays are emptied first, so that each deal starts without the blocks of the one
            // before.
            controller.SetAllBlock();
            controller.GetNewPattems();
            var types = h.Trays.Select(t => t.myType).ToArray();
            Assert.False(types.All(t => t == Types.O2), $"deal {deal} kept three O2");
            sawTwo |= types.Count(t => t == Types.O2) == 2;
            Assert.Empty(controller.listUnit0);
        }

        Assert.True(sawTwo);
    }

    [Fact]
    public void ADealIsRedrawnUntilOneOfItsPiecesFits()
    {
        // O1 has 20 of the 21 parts of the weight, so about 86 in 100 draws hold three squares and
        // have to be rejected on this board.
        using var h = new BoardHarness(3, table: Weighted((O0, 1), (O1, 20)));
        // Only single empty cells: the square fits nowhere, the single block anywhere free.
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if ((r + c) % 2 == 0)
                {
                    h.Put(r, c);
                }
            }
        }

        h.Objects.nextViewerCtr.GetNewPattems();

        Assert.Contains(h.Trays, t => t.myType == Types.O0 && t.state == Orvel_NextViewer.State.Show);
        Assert.All(h.Trays.Where(t => t.myType == Types.O1), t => Assert.Equal(Orvel_NextViewer.State.Hide, t.state));
        Assert.False(h.Objects.nextViewerCtr.IsGameOver());
        // The rejected attempts' blocks went back to the pool; only the dealt ones are out.
        var dealt = h.Trays.Sum(t => t.listBlock.Count);
        // Blocks created minus blocks waiting in the pool are the blocks in use. The chequered
        // board holds 32, so a deal of O1, O1 and O0 should make 41.
        Assert.Equal(32 + dealt, h.Factory.CreatedCount - h.Factory.listCube.Count);
    }

    [Fact]
    public void WhenNoDrawableShapeCanFitTheDealEndsAtItsBoundAndTheTraysAreDimmed()
    {
        using var h = new BoardHarness(table: Weighted((O1, 1)));
        // The error is announced before the deal that logs it, as the harness is told which errors
        // to expect.
        h.Errors.Expect("no playable deal in 1000 attempts");
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if ((r + c) % 2 == 0)
                {
                    h.Put(r, c);
                }
            }
        }

        h.Objects.nextViewerCtr.GetNewPattems();

        Assert.Equal(Orvel_NextViewerControl.MaxDealAttempts, h.Objects.nextViewerCtr.LastDealAttempts);
        Assert.All(h.Trays, t => Assert.Equal(Orvel_NextViewer.State.Hide, t.state));
        Assert.True(h.Objects.nextViewerCtr.IsGameOver());
        Assert.Contains(((MemoryDebugLog)h.Context.Log).Errors, l => l.Contains("no playable deal"));
        // Every rejected attempt gave its blocks back: the pool never grew past a few deals' worth.
        Assert.True(h.Factory.CreatedCount < 32 + 30, $"{h.Factory.CreatedCount} blocks made");
    }

    [Fact]
    public void IsGameOverCountsDimmedTraysAndIsTrueForThreeEmptyTrays()
    {
        using var h = new BoardHarness(table: Weighted((O0, 1), (O1, 1)));
        var controller = h.Objects.nextViewerCtr;
        Assert.True(controller.IsGameOver());
        Assert.True(controller.IsEmptyAll());

        // The piece is dimmed by hand although it fits the empty board. The game must go on, which
        // shows that IsGameOver looks at the fit and not at the tray's state.
        Fill(h, 1, Types.O0).state = Orvel_NextViewer.State.Hide;
        Assert.False(controller.IsGameOver());
        Assert.False(controller.IsEmptyAll());
    }

    // A full board with room for the piece in exactly one place: the game goes on (the tray stays lit, no
    // game over), wherever that place is, the first cell the scan meets or the last.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(0, 7)]
    [InlineData(7, 0)]
    [InlineData(3, 5)]
    public void APieceThatFitsInExactlyOnePlaceKeepsTheGameGoing(int row, int col)
    {
        using var h = new BoardHarness(table: Weighted((O0, 1), (O1, 1)));
        // Flipping the lowest bit of the column gives a neighbour that is still on the board: 0
        // pairs with 1, 7 with 6 and 5 with 4.
        var hole = new[] { (row, col), (row, col ^ 1) };
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (!hole.Contains((r, c)))
                {
                    h.Put(r, c);
                }
            }
        }
        // A lying domino fits only in the two-cell hole.
        var tray = h.Trays[0];
        tray.SetPattem(h.Piece((0, 0), (0, 1)), Types.I0, false);
        tray.state = Orvel_NextViewer.State.Show;

        h.Objects.nextViewerCtr.CheckImpossiblePattem();

        Assert.Equal(Orvel_NextViewer.State.Show, tray.state);
        Assert.False(h.Objects.nextViewerCtr.IsGameOver());
        Assert.False(h.Grid.ValidPlaceMoreThanOne(tray.listBlock));
    }

    // A board whose only room for a 2 x 2 square is the top-right corner; single cells fit elsewhere too.
    private static void OneSquarePlace(BoardHarness h)
    {
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                var corner = r >= 6 && c >= 6;
                if (!corner && (r + c) % 2 == 0)
                {
                    h.Put(r, c);
                }
            }
        }
    }

    [Fact]
    public void TheHintMarksTheOnlyPlaceOfTheLastUsablePiece()
    {
        using var h = new BoardHarness(table: Weighted((O0, 1), (O1, 1), (O2, 1)));
        OneSquarePlace(h);
        Fill(h, 0, Types.O1);
        Fill(h, 2, Types.O2);
        // The 3 x 3 piece must be dimmed before CheckHelp runs, since the hint is given only when
        // one usable piece is left.
        h.Objects.nextViewerCtr.CheckImpossiblePattem();
        Assert.Equal(Orvel_NextViewer.State.Hide, h.Trays[2].state);

        h.Objects.nextViewerCtr.CheckHelp();

        var cells = h.Objects.helpCtr.listBlockActive.Select(m => (m.transform.position.X, m.transform.position.Y)).OrderBy(p => p).ToArray();
        Assert.Equal([(6f, 6f), (6f, 7f), (7f, 6f), (7f, 7f)], cells);
        Assert.All(h.Objects.helpCtr.listBlockActive, m => Assert.True(m.activeSelf));

        // Hiding moves the four markers to the disabled list and switches them off, so the active
        // list holds only markers on show.
        h.Objects.helpCtr.HideAllBlock();
        Assert.Empty(h.Objects.helpCtr.listBlockActive);
        Assert.Equal(4, h.Objects.helpCtr.listBlockDisable.Count);
        Assert.All(h.Objects.helpCtr.listBlockDisable, m => Assert.False(m.activeSelf));
    }

    [Fact]
    public void NoHintWhileAnotherUsablePieceRemains()
    {
        using var h = new BoardHarness(table: Weighted((O0, 1), (O1, 1)));
        OneSquarePlace(h);
        // The square alone would earn a hint for its one place, but the single block beside it
        // also fits and stays lit.
        Fill(h, 0, Types.O1);
        Fill(h, 1, Types.O0);
        h.Objects.nextViewerCtr.CheckImpossiblePattem();

        h.Objects.nextViewerCtr.CheckHelp();

        Assert.Empty(h.Objects.helpCtr.listBlockActive);
    }

    [Fact]
    public void AHintIsHiddenOnceTheLastPieceHasSeveralPlaces()
    {
        using var h = new BoardHarness(table: Weighted((O0, 1), (O1, 1)));
        var help = h.Objects.helpCtr;
        // A marker is put up by hand first, so the test can tell hiding an old hint from never
        // showing one. The single block then has 64 places on the empty board.
        help.ShowHelp(h.Piece((0, 0)), new Vector2(2, 2));
        Fill(h, 0, Types.O0);

        h.Objects.nextViewerCtr.CheckHelp();

        Assert.Empty(help.listBlockActive);
        Assert.Single(help.listBlockDisable);
    }
}
