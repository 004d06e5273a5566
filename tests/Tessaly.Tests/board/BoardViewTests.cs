/*
 * Checks that data flows one way, from the game state to the grid's blocks. Each test changes the
 * state first and snapshots it with Facts, then works on the blocks and compares again. Facts
 * covers the board bits and cell colours, so the score is checked apart.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

/// <summary>The board's blocks are a picture of the game's state: drawn from it, never a way into it.</summary>
public class BoardViewTests
{
    /// <summary>
    /// Cells are read row by row, n / 8 being the row; colour 2 becomes 'd', and -1 would become
    /// 'a'.
    /// </summary>
    private static (ulong board, string colours) Facts(GameState state) =>
        (state.Board, string.Concat(Enumerable.Range(0, 64).Select(n => (char)('a' + state.ColourAt(n / 8, n % 8) + 1))));

    [Fact]
    public void The_blocks_show_the_state_and_storing_or_clearing_blocks_changes_no_game_fact()
    {
        using var h = new BoardHarness();
        var state = h.Grid.State;
        state.SetCell(0, 0, 2);
        state.SetCell(3, 5, 6);
        h.Grid.ShowBoard();
        Assert.Equal(6, h.Grid.grid[3, 5]!.GetSpriteID());
        Assert.Equal(2, h.Grid.grid[0, 0]!.GetSpriteID());
        Assert.Equal(2, Enumerable.Range(0, 64).Count(n => h.Grid.grid[n / 8, n % 8] is not null));
        var before = Facts(state);

        var stray = h.Factory.CreateABlock(new Vector2(4, 4), 1f);
        stray.SetSprite(h.Objects.colorControl.GetSpriteData(1));
        h.Grid.Store(stray, 4, 4);
        Assert.Equal(before, Facts(state));

        // Redrawn from the state, the stray block goes and the state's blocks stay.
        h.Grid.ShowBoard();
        Assert.Null(h.Grid.grid[4, 4]);
        Assert.Equal(before, Facts(state));
    }

    [Fact]
    public void A_placement_is_made_by_the_state_and_the_blocks_only_show_its_clearing()
    {
        using var h = new BoardHarness();
        // The single string is row 0: columns 0 to 6 hold colour 0, so one block at column 7
        // completes the line.
        h.Lay("XXXXXXX.");
        var state = h.Grid.State;
        state.SetTray(0, new TrayPiece(Types.O0, 0, 4));
        var result = state.Put(0, state.TrayShape(0).PositionOf(0, 7));
        // Taken after Put has already cleared the line, so the later comparison covers only the
        // view calls.
        var after = Facts(state);
        Assert.Equal(1, result.Lines);
        Assert.Equal(0UL, state.Board);

        var placed = h.Factory.CreateABlock(new Vector2(7, 0), 1f);
        h.Grid.Store(placed, 0, 7);
        h.Grid.ShowPlacement([placed], result, out var isCollect);

        Assert.True(isCollect);
        Assert.All(Enumerable.Range(0, 8), c => Assert.Null(h.Grid.grid[0, c]));
        Assert.Equal(after, Facts(state));
        // The score is the line's points plus 1 for the placement.
        Assert.Equal(result.LinePoints + 1, state.Score);
    }
}
