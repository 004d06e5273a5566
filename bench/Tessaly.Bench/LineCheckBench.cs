using BenchmarkDotNet.Attributes;
using Tessaly.Board;

namespace Tessaly.Bench;

/// <summary>
/// The line check after a placement (<see cref="Orvel_Grid.CheckGrid"/>) on a half-full 8 × 8 board: a
/// placement that completes nothing (the usual case), one that completes a row, and one that completes a
/// row and a column at once. Each invocation stores the placed block, runs the check and then undoes it:
/// the removal waves it started are stopped and the cleared blocks are put back, so the clearing cases
/// include stopping two or four routines and restoring 8 or 15 cells.
/// </summary>
[MemoryDiagnoser]
public class LineCheckBench
{
    // Half the board, top row first; every row and every column has a gap.
    private static readonly string[] Picture =
    [
        "X.X.XX.X",
        ".XX.X.XX",
        "XX.X..X.",
        "X.XX.X.X",
        ".X.XX.XX",
        "XX..X.X.",
        "X.XX.XX.",
        ".XX.X..X",
    ];

    private const int LineRow = 3;
    private const int LineCol = 4;

    private BenchBoard board = null!;
    private Orvel_Grid grid = null!;
    private Orvel_CubeUnit placed = null!;
    private List<Orvel_CubeUnit> placement = null!;
    private (Orvel_CubeUnit cube, int row, int col)[] lineCubes = [];

    public enum Case
    {
        /// <summary>The placed block completes no line.</summary>
        NoLine,

        /// <summary>The placed block completes one row.</summary>
        Row,

        /// <summary>The placed block completes a row and a column.</summary>
        RowAndColumn,
    }

    [Params(Case.NoLine, Case.Row, Case.RowAndColumn)]
    public Case Placement { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        board = new BenchBoard();
        grid = board.Grid;
        var filled = new bool[grid.numberRow, grid.numberCol];
        for (var i = 0; i < Picture.Length; i++)
        {
            for (var c = 0; c < Picture[i].Length; c++)
            {
                filled[Picture.Length - 1 - i, c] = Picture[i][c] == 'X';
            }
        }

        if (Placement != Case.NoLine)
        {
            for (var c = 0; c < grid.numberCol; c++)
            {
                filled[LineRow, c] = true;
            }
        }

        if (Placement == Case.RowAndColumn)
        {
            for (var r = 0; r < grid.numberRow; r++)
            {
                filled[r, LineCol] = true;
            }
        }

        // The placed block's cell stays empty until the placement.
        filled[LineRow, LineCol] = false;
        var lines = new List<(Orvel_CubeUnit, int, int)>();
        foreach (var (r, c) in board.Cells)
        {
            if (filled[r, c])
            {
                var cube = board.Put(r, c);
                if ((Placement != Case.NoLine && r == LineRow) || (Placement == Case.RowAndColumn && c == LineCol))
                {
                    lines.Add((cube, r, c));
                }
            }
        }

        lineCubes = [.. lines];
        placed = board.Factory.CreateABlock(new System.Numerics.Vector2(LineCol, LineRow), 1f);
        placement = [placed];
        Check(expectedLines: Placement switch { Case.NoLine => 0, Case.Row => 1, _ => 2 });
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    [Benchmark(Description = "CheckGrid after a placement")]
    public bool CheckGrid()
    {
        board.Store(placed, LineRow, LineCol);
        grid.CheckGrid(placement, out var collected);
        Undo();
        return collected;
    }

    private void Undo()
    {
        grid.StopAllCoroutines();
        board.Empty(LineRow, LineCol);
        foreach (var (cube, r, c) in lineCubes)
        {
            board.Store(cube, r, c);
        }
    }

    // Guards the layout: the board must complete exactly the lines the case names, and the undo must
    // leave it as it was.
    private void Check(int expectedLines)
    {
        board.Store(placed, LineRow, LineCol);
        var full = 0;
        for (var c = 0; c < grid.numberCol; c++)
        {
            full += grid.isColFull(c, placement) ? 1 : 0;
        }

        for (var r = 0; r < grid.numberRow; r++)
        {
            full += grid.isRowFull(r, placement, []) ? 1 : 0;
        }

        board.Empty(LineRow, LineCol);
        if (full != expectedLines)
        {
            throw new InvalidOperationException($"{Placement}: the layout completes {full} lines, not {expectedLines}");
        }

        var before = Snapshot();
        CheckGrid();
        if (!before.SequenceEqual(Snapshot()))
        {
            throw new InvalidOperationException($"{Placement}: the undo does not restore the board");
        }
    }

    private List<Orvel_CubeUnit?> Snapshot() => [.. board.Cells.Select(p => grid.grid[p.row, p.col])];
}
