
/*
 * Builds a board through the harness from its default values and the embedded pattern table, deals
 * once, then checks trays, row count and palette after 60 frames.
 */
using Tessaly.Board;

namespace Tessaly.Tests.Board;

public class BoardBuilderTests
{
    [Fact]
    public void BuiltBoardDealsThreePlayablePiecesFromTheEmbeddedTable()
    {
        using var h = new BoardHarness();
        h.Objects.nextViewerCtr.GetNewPattems();
        h.Step(60);

        Assert.All(h.Trays, t => Assert.Equal(Orvel_NextViewer.State.Show, t.state));
        Assert.All(h.Trays, t => Assert.NotEmpty(t.listBlock));
        Assert.Equal(8, h.Grid.numberRow);
        Assert.True(h.Objects.colorControl.sprites.Length >= 6);
    }
}
