using System.Collections;

namespace Tessaly.Shell;

/// <summary>
/// Runs the showcase: before the first frame it readies the board, lays out the blocks and deals three
/// pieces into the trays; then it greys the board out and back again, over and over.
/// </summary>
public sealed class ShowcaseDirector : Behaviour
{
    public BoardObjects? board;
    public ShowcaseValues values = new();

    protected internal override void Start()
    {
        if (board is null)
        {
            return;
        }
        board.grid.Preload();
        board.nextViewerCtr.Preload();
        LayOutBlocks(board, values.board);
        board.nextViewerCtr.GetNewPattems();
        StartCoroutine(GrayLoop(board.grid));
    }

    /// <summary>Puts a block of palette colour d on every cell whose layout character is the digit d.</summary>
    private static void LayOutBlocks(BoardObjects board, string[] layout)
    {
        var grid = board.grid;
        var palette = board.colorControl;
        for (var line = 0; line < layout.Length && line < grid.numberRow; line++)
        {
            var row = grid.numberRow - 1 - line;
            var text = layout[line];
            for (var col = 0; col < text.Length && col < grid.numberCol; col++)
            {
                var colour = text[col] - '0';
                if (colour < 0 || colour >= palette.sprites.Length)
                {
                    continue;
                }
                var cube = board.pattemCreater.CreateABlock(new System.Numerics.Vector2(col, row), 1f);
                cube.SetSprite(palette.GetSpriteData(colour));
                grid.Store(cube, row, col);
            }
        }
    }

    private IEnumerator GrayLoop(Orvel_Grid grid)
    {
        yield return new WaitForSeconds(values.grayStart);
        while (true)
        {
            yield return grid.GrayScaleMap(true);
            yield return new WaitForSeconds(values.grayHold);
            yield return grid.GrayScaleMap(false);
            yield return new WaitForSeconds(values.grayRest);
        }
    }
}
