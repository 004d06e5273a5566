namespace Tessaly.Board;

// The line preview while a piece hovers over the board, and the line queries of the tutorial.
public sealed partial class Orvel_Grid
{
    /// <summary>The blocks the preview has recoloured, with their colours from before; empty when no
    /// preview is shown.</summary>
    public List<fillData> listFill = new();

    /// <summary>One recoloured block of the line preview: its cell, its colour before the preview and
    /// the block itself (so a restore never recolours another block that took the cell since).</summary>
    public readonly record struct fillData(int cubeRow, int cubeCol, SpriteData? data, Orvel_CubeUnit unit);

    /// <summary>Gives the board blocks of every line the piece would complete at (mainRow, mainCol)
    /// the colour <paramref name="data"/>: columns first, then rows.</summary>
    public void CheckGridFillTest(List<Orvel_CubeUnit> piece, int mainRow, int mainCol, SpriteData data)
    {
        var full = Geometry.FullLines(Mask() | CellsAt(piece, mainRow, mainCol));
        for (var col = 0; col < numberCol; col++)
        {
            if (full.HasCol(col))
            {
                ChangeSpriteFillCol(col, data);
            }
        }

        for (var row = 0; row < numberRow; row++)
        {
            if (full.HasRow(row))
            {
                ChangeSpriteFillRow(row, data);
            }
        }
    }

    /// <summary>The column is full once the piece is put at (mainRow, mainCol).</summary>
    public bool isColFullTest(int line, List<Orvel_CubeUnit> piece, int mainRow, int mainCol) =>
        (Geometry.ColMask(line) & ~(Mask() | CellsAt(piece, mainRow, mainCol))) == 0;

    /// <summary>The row is full once the piece is put at (mainRow, mainCol).</summary>
    public bool isRowFullTest(int line, List<Orvel_CubeUnit> piece, int mainRow, int mainCol) =>
        (Geometry.RowMask(line) & ~(Mask() | CellsAt(piece, mainRow, mainCol))) == 0;

    /// <summary>The board cells the piece's blocks cover with its reference block on (mainRow, mainCol);
    /// cells off the board are left out.</summary>
    internal ulong CellsAt(List<Orvel_CubeUnit> piece, int mainRow, int mainCol)
    {
        if (piece.Count == 0)
        {
            return 0;
        }

        var geometry = Geometry;
        var r0 = piece[0].indexRow;
        var c0 = piece[0].indexCol;
        var cells = 0UL;
        foreach (var b in piece)
        {
            var r = mainRow + b.indexRow - r0;
            var c = mainCol + b.indexCol - c0;
            if (IsOnBoard(r, c))
            {
                cells |= geometry.Bit(r, c);
            }
        }

        return cells;
    }

    /// <summary>Recolours the board blocks of one column, remembering their colours.</summary>
    public void ChangeSpriteFillCol(int line, SpriteData data)
    {
        for (var r = 0; r < numberRow; r++)
        {
            Recolour(grid[r, line], data);
        }
    }

    /// <summary>Recolours the board blocks of one row, remembering their colours.</summary>
    public void ChangeSpriteFillRow(int line, SpriteData data)
    {
        for (var c = 0; c < numberCol; c++)
        {
            Recolour(grid[line, c], data);
        }
    }

    /// <summary>
    /// Ends the preview: every recorded block gets back its colour from before. Restoring in reverse
    /// order gives a block recorded twice (a crossing of a previewed row and column) its first, original
    /// colour. A recorded cell that no longer holds the recorded block is skipped.
    /// </summary>
    public void TurnOffAllFillLine()
    {
        if (listFill.Count == 0)
        {
            return;
        }

        for (var i = listFill.Count - 1; i >= 0; i--)
        {
            var fill = listFill[i];
            if (fill.data is not null && ReferenceEquals(At(fill.cubeRow, fill.cubeCol), fill.unit))
            {
                fill.unit.SetSprite(fill.data);
            }
        }

        listFill.Clear();
    }

    /// <summary>Forgets the preview's restore list without restoring.</summary>
    public void ClearListFill() => listFill.Clear();

    /// <summary>Every cell of row <paramref name="r"/> except the one in column <paramref name="c"/> holds a block.</summary>
    public bool IsRowFillWith(int r, int c)
    {
        for (var i = 0; i < numberCol; i++)
        {
            if (i != c && grid[r, i] is null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every cell of column <paramref name="c"/> except the one in row <paramref name="r"/> holds a block.</summary>
    public bool IsColFillWith(int r, int c)
    {
        for (var i = 0; i < numberRow; i++)
        {
            if (i != r && grid[i, c] is null)
            {
                return false;
            }
        }

        return true;
    }

    private void Recolour(Orvel_CubeUnit? cube, SpriteData data)
    {
        if (cube is null)
        {
            return;
        }

        listFill.Add(new fillData(cube.row, cube.col, cube.myData, cube));
        cube.SetSprite(data);
    }
}
