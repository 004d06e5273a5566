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
    /// <summary>Board height in cells (board.json); fixed while the app runs.</summary>
    public int numberRow;

    /// <summary>Board width in cells (board.json); fixed while the app runs.</summary>
    public int numberCol;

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

    /// <summary>A new game: its state starts afresh (score 0, no moves, no draws), keeping the board and the
    /// trays it holds (empty after a game, the tutorial's first board before it).</summary>
    public void StartGame()
    {
        var state = State;
        var kept = state.Snapshot();
        state.Start();
        for (var r = 0; r < state.Geometry.Rows; r++)
        {
            for (var c = 0; c < state.Geometry.Cols; c++)
            {
                if (kept.Colours[(r * state.Geometry.Cols) + c] is var code and not 0)
                {
                    state.SetCell(r, c, code - 1);
                }
            }
        }

        for (var i = 0; i < 3; i++)
        {
            state.SetTray(i, kept.Trays[i], kept.Shapes[i]);
        }
    }

    /// <summary>Draws every cell as the game's state holds it (<see cref="ShowCells"/>).</summary>
    public void ShowBoard()
    {
        if (numberRow > 0 && numberCol > 0)
        {
            ShowCells(Geometry.All);
        }
    }

    /// <summary>
    /// Draws the cells of <paramref name="cells"/> as the game's state holds them: a block at rest in the
    /// cell's colour on a filled cell (the block shown there before goes back to the pool), none on an empty
    /// one. The other cells keep their blocks. Returns the blocks made, in scan order.
    /// </summary>
    public List<Orvel_CubeUnit> ShowCells(ulong cells)
    {
        var made = new List<Orvel_CubeUnit>();
        var state = State;
        var geometry = Geometry;
        var factory = Factory;
        var palette = Palette;
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if ((cells & geometry.Bit(r, c)) == 0)
                {
                    continue;
                }

                if (grid[r, c] is { } old)
                {
                    factory.SetCube(old);
                    grid[r, c] = null;
                }

                var colour = state.ColourAt(r, c);
                if (colour == GameState.NoColour)
                {
                    continue;
                }

                var cube = factory.CreateABlock(new Vector2(c, r), 1f);
                cube.SetSprite(palette.GetSpriteData(Math.Min(colour, palette.sprites.Length - 1)));
                Store(cube, r, c);
                made.Add(cube);
            }
        }

        return made;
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

    /// <summary>The piece as a mask of the rules model, reference block first; made once per piece
    /// (<see cref="Masks"/>), so the queries of every frame about the same blocks make none.</summary>
    public ShapeMask ShapeOf(List<Orvel_CubeUnit> piece) => Masks.Of(Geometry, piece);

    /// <summary>The masks of the block lists this board has been asked about.</summary>
    public PieceMaskCache Masks { get; } = new();

    /// <summary>Empties the board: the game's board first, then its picture (every stored block goes back to
    /// the pool).</summary>
    public void SetAllBlock()
    {
        ForgetRestoredGame();
        if (numberRow > 0 && numberCol > 0)
        {
            State.ClearBoard();
        }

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

    /// <summary>Stores <paramref name="cube"/> on (row, col) and sets its row and col: the block shows that
    /// cell of the game's state. The state itself is not changed: a placement goes through the state first
    /// (<see cref="GameState.Put"/>), and the blocks follow what it did.</summary>
    public void Store(Orvel_CubeUnit cube, int row, int col)
    {
        grid[row, col] = cube;
        cube.row = row;
        cube.col = col;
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
