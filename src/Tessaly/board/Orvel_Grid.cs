using System.Numerics;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The board: <see cref="numberRow"/> × <see cref="numberCol"/> cells, each empty or holding one block.
/// Rows count from the bottom, columns from the left; the centre of cell (row, col) is the world point
/// (x = col, y = row). A piece put at (row, col) has its reference block (element 0) on that cell and
/// every other block b on (row + b.indexRow − r0, col + b.indexCol − c0).
/// </summary>
/// <remarks>
/// Every fit scan visits the cells in one order: rows from 0 upwards in the outer loop, columns from 0
/// rightwards in the inner loop, so "the first place" is the lowest row's leftmost fitting cell.
/// </remarks>
public sealed partial class Orvel_Grid : Behaviour
{
    /// <summary>Board height in cells; fixed while the app runs.</summary>
    public int numberRow = 8;

    /// <summary>Board width in cells; fixed while the app runs.</summary>
    public int numberCol = 8;

    /// <summary>The cells, <c>grid[row, col]</c>; null is an empty cell.</summary>
    public Orvel_CubeUnit?[,] grid = new Orvel_CubeUnit?[0, 0];

    /// <summary>The block factory, taken from the registry at <see cref="Preload"/>.</summary>
    public PattemCreater? pattemCreater;

    /// <summary>The palette, taken from the registry at <see cref="Preload"/>.</summary>
    public Orvel_ColorControl? colorCtr;

    /// <summary>Allocates an empty board and an empty preview list and takes the factory and the palette
    /// from the registry. Called once, before the first game.</summary>
    public void Preload()
    {
        grid = new Orvel_CubeUnit?[numberRow, numberCol];
        listFill = new List<fillData>();
        var registry = BoardCalls.Registry;
        pattemCreater = registry.pattemCreater;
        colorCtr = registry.colorControl;
    }

    /// <summary>True when <paramref name="piece"/> cannot be put with its reference block on
    /// (<paramref name="row"/>, <paramref name="col"/>): a block would leave the board or land on a
    /// filled cell. Colours and the blocks' own positions are not consulted.</summary>
    public bool InvalidPoint(List<Orvel_CubeUnit> piece, int row, int col) =>
        numberRow <= 0 || numberCol <= 0 || Geometry.InvalidPoint(Mask(), ShapeOf(piece), row, col);

    /// <summary>True when the piece fits nowhere on the board (also on a board with no cells).</summary>
    public bool InvalidPlacePattem(List<Orvel_CubeUnit> piece) => FitPositions(piece) == 0;

    /// <summary>True when the piece fits in at least two places.</summary>
    public bool ValidPlaceMoreThanOne(List<Orvel_CubeUnit> piece)
    {
        var fits = FitPositions(piece);
        return (fits & (fits - 1)) != 0;
    }

    /// <summary>The first place where the piece fits as the world point (col, row); (0, 0) when it fits
    /// nowhere, so read it only for a piece known to fit.</summary>
    public Vector2 PosValidPattem(List<Orvel_CubeUnit> piece)
    {
        var place = FirstPlace(piece);
        return place is { } p ? new Vector2(p.col, p.row) : Vector2.Zero;
    }

    /// <summary>The first place where the piece fits as R = row, C = col; (0, 0) when it fits nowhere.</summary>
    public Vec2 GetPlacePattem(List<Orvel_CubeUnit> piece)
    {
        var place = FirstPlace(piece);
        return place is { } p ? new Vec2(p.row, p.col) : new Vec2();
    }

    /// <summary>The board's cells as a mask of the rules model: bit row × numberCol + col is set for a
    /// filled cell. The game's state holds them (<see cref="State"/>); the blocks show them.</summary>
    public ulong Mask() => numberRow <= 0 || numberCol <= 0 ? 0 : State.Board;

    /// <summary>The game in play that this board shows.</summary>
    public GameState State => BoardCalls.State;

    /// <summary>A new game: its state starts afresh (score 0, no moves), with the cells the board shows and
    /// the pieces the trays show.</summary>
    public void StartGame()
    {
        var state = State;
        var trays = new (TrayPiece?, ShapeMask)[3];
        for (var i = 0; i < 3; i++)
        {
            trays[i] = (state.Tray(i), state.TrayShape(i));
        }

        state.Start();
        for (var i = 0; i < 3; i++)
        {
            state.SetTray(i, trays[i].Item1, trays[i].Item2);
        }

        ShowTo(state);
    }

    /// <summary>Writes the cells this board shows, with their colours, into <paramref name="state"/>'s board.</summary>
    internal void ShowTo(GameState state)
    {
        state.ClearBoard();
        for (var r = 0; r < grid.GetLength(0) && r < state.Geometry.Rows; r++)
        {
            for (var c = 0; c < grid.GetLength(1) && c < state.Geometry.Cols; c++)
            {
                if (grid[r, c] is { } cube)
                {
                    state.SetCell(r, c, cube.GetSpriteID());
                }
            }
        }
    }

    /// <summary>The board's shape in the rules model (up to 64 cells).</summary>
    public BoardGeometry Geometry
    {
        get
        {
            if (geometry is null || geometry.Rows != numberRow || geometry.Cols != numberCol)
            {
                geometry = BoardGeometry.Of(numberRow, numberCol);
            }

            return geometry;
        }
    }

    /// <summary>The piece as a mask of the rules model, reference block first.</summary>
    public ShapeMask ShapeOf(List<Orvel_CubeUnit> piece) => PieceMask.Of(Geometry, piece);

    /// <summary>Empties the board: every stored block goes back to the pool.</summary>
    public void SetAllBlock()
    {
        ForgetRestoredGame();
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var cube = grid[r, c];
                if (cube is not null)
                {
                    Factory.SetCube(cube);
                    grid[r, c] = null;
                }
            }
        }

        if (numberRow > 0 && numberCol > 0)
        {
            State.ClearBoard();
        }
    }

    /// <summary>True when some block of <paramref name="list"/> has row = r and col = c.</summary>
    public bool IsInList(int r, int c, List<Orvel_CubeUnit> list)
    {
        foreach (var b in list)
        {
            if (b.row == r && b.col == c)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when <paramref name="list"/> contains <paramref name="value"/>.</summary>
    public bool IsInListInt(int value, List<int> list) => list.Contains(value);

    /// <summary>True when the piece, put at (mainRow, mainCol), has a block on cell (r, c).</summary>
    public bool IsInListTest(int r, int c, List<Orvel_CubeUnit> piece, int mainRow, int mainCol)
    {
        var r0 = piece[0].indexRow;
        var c0 = piece[0].indexCol;
        foreach (var b in piece)
        {
            if (mainRow + b.indexRow - r0 == r && mainCol + b.indexCol - c0 == c)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when (row, col) is a cell of the board.</summary>
    public bool IsOnBoard(int row, int col) => row >= 0 && col >= 0 && row < numberRow && col < numberCol;

    /// <summary>The block on (row, col), or null for an empty cell or a cell outside the board.</summary>
    public Orvel_CubeUnit? At(int row, int col) => IsOnBoard(row, col) ? grid[row, col] : null;

    /// <summary>Stores <paramref name="cube"/> on (row, col) and sets its row and col; the game's state gets
    /// the cell in the block's colour (colour the block before storing it).</summary>
    public void Store(Orvel_CubeUnit cube, int row, int col)
    {
        grid[row, col] = cube;
        cube.row = row;
        cube.col = col;
        State.SetCell(row, col, cube.GetSpriteID());
    }

    private PattemCreater Factory => pattemCreater ?? BoardCalls.Registry.pattemCreater;

    private Orvel_ColorControl Palette => colorCtr ?? BoardCalls.Registry.colorControl;

    private BoardGeometry? geometry;

    // The fit positions of the piece; a board with no cells has none.
    private ulong FitPositions(List<Orvel_CubeUnit> piece) =>
        numberRow <= 0 || numberCol <= 0 ? 0 : Geometry.FitPositions(Mask(), ShapeOf(piece));

    private (int row, int col)? FirstPlace(List<Orvel_CubeUnit> piece)
    {
        if (numberRow <= 0 || numberCol <= 0)
        {
            return null;
        }

        return Geometry.FirstPlace(Mask(), ShapeOf(piece), out var row, out var col) ? (row, col) : null;
    }
}
