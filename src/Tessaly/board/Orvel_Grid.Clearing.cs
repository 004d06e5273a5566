using System.Collections;
using System.Numerics;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

// Line clearing: full columns, then full rows, cleared at once; the pictures of the removal run as
// waves outward from the placed piece.
public sealed partial class Orvel_Grid
{
    /// <summary>Frame seconds between the clearing and the start of each removal wave.</summary>
    public float waitDelete;

    /// <summary>Frame seconds before each block of a wave that was on the board before the placement.</summary>
    public float waitPerUnit;

    /// <summary>Frame seconds between two blocks of <see cref="DeleteSomeBlock"/>.</summary>
    private const float DeleteSomeInterval = 0.03f;

    /// <summary>One entry of a removal wave.</summary>
    public readonly record struct unitWait(Orvel_CubeUnit unit, bool isWait);

    /// <summary>
    /// Clears every full column, then every full row (a row counts the cells of a cleared column as
    /// filled), starts the removal waves and reports to scoring, for blocks that the game's state already
    /// holds on the board: the state settles the placement (<see cref="GameState.Settle"/>) and the blocks
    /// show it (<see cref="ShowPlacement"/>). Call once per placement, after the placed blocks are stored with
    /// their row and col. <paramref name="isCollect"/> is true when the placement scored line points and
    /// false otherwise.
    /// </summary>
    public void CheckGrid(List<Orvel_CubeUnit> newCubeUnit, out bool isCollect)
    {
        var result = BoardCalls.CurrentState().Settle(CellsOf(newCubeUnit), newCubeUnit.Count);
        ShowPlacement(newCubeUnit, result, out isCollect);
    }

    /// <summary>
    /// Shows a placement the game's state has made (<paramref name="result"/>; the placed blocks are stored
    /// with their row and col): the blocks of the cleared lines leave in waves from the placed piece, the
    /// floating points show the line points and the score display counts up to the game's score.
    /// <paramref name="isCollect"/> is true when the placement scored line points.
    /// </summary>
    public void ShowPlacement(List<Orvel_CubeUnit> newCubeUnit, PlaceResult result, out bool isCollect)
    {
        isCollect = false;
        ClearLines(result.Cleared, newCubeUnit, out var points);
        if (result.LinePoints > 0)
        {
            isCollect = true;
            ClearListFill();
            BoardCalls.ShowScoreText(Mean(points), result.LinePoints, result.Lines);
        }

        BoardCalls.AddScore(result.LinePoints, result.Blocks);
    }

    /// <summary>
    /// Clears the full columns, then the full rows, and starts their removal waves. Returns the number
    /// of lines cleared; <paramref name="points"/> gets the world position of every placed block in a
    /// cleared line, once per line it lies in.
    /// </summary>
    internal int ClearFullLines(List<Orvel_CubeUnit> newCubeUnit, out List<Vector2> points) =>
        ClearLines(Geometry.FullLines(Mask() | CellsOf(newCubeUnit)), newCubeUnit, out points);

    // The removal of the lines in full: columns first, then rows, each with its waves from the placed piece.
    private int ClearLines(LineSet full, List<Orvel_CubeUnit> newCubeUnit, out List<Vector2> points)
    {
        points = new List<Vector2>();
        var lines = 0;

        for (var col = 0; col < numberCol; col++)
        {
            if (!full.HasCol(col))
            {
                continue;
            }

            foreach (var b in newCubeUnit)
            {
                if (b.col == col)
                {
                    points.Add(b.Position);
                }
            }

            deleteCol(col, newCubeUnit);
            lines++;
        }

        for (var row = 0; row < numberRow; row++)
        {
            if (!full.HasRow(row))
            {
                continue;
            }

            foreach (var b in newCubeUnit)
            {
                if (b.row == row)
                {
                    points.Add(b.Position);
                }
            }

            deleteRow(row, newCubeUnit);
            lines++;
        }

        return lines;
    }

    /// <summary>The mean of the points; (0, 0) for none.</summary>
    internal static Vector2 Mean(List<Vector2> points)
    {
        if (points.Count == 0)
        {
            return Vector2.Zero;
        }

        var sum = Vector2.Zero;
        foreach (var p in points)
        {
            sum += p;
        }

        return sum / points.Count;
    }

    /// <summary>Every cell of the column holds a block or is a cell of a block of <paramref name="newCubeUnit"/>.</summary>
    public bool isColFull(int col, List<Orvel_CubeUnit> newCubeUnit)
    {
        var line = Geometry.ColMask(col);
        return (line & ~(Mask() | CellsOf(newCubeUnit))) == 0;
    }

    /// <summary>Every cell of the row holds a block, is a cell of a block of <paramref name="newCubeUnit"/>
    /// or lies in a column of <paramref name="listColDeleted"/>.</summary>
    public bool isRowFull(int row, List<Orvel_CubeUnit> newCubeUnit, List<int> listColDeleted)
    {
        var geometry = Geometry;
        var filled = Mask() | CellsOf(newCubeUnit);
        foreach (var col in listColDeleted)
        {
            if (col >= 0 && col < numberCol)
            {
                filled |= geometry.ColMask(col);
            }
        }

        return (geometry.RowMask(row) & ~filled) == 0;
    }

    /// <summary>The board cells named by the blocks' row and col (cells off the board are left out).</summary>
    internal ulong CellsOf(List<Orvel_CubeUnit> blocks)
    {
        var geometry = Geometry;
        var cells = 0UL;
        foreach (var b in blocks)
        {
            if (IsOnBoard(b.row, b.col))
            {
                cells |= geometry.Bit(b.row, b.col);
            }
        }

        return cells;
    }

    /// <summary>
    /// Removes 70 % (rounded down) of the board's blocks, picked at random, and plays their clear
    /// effects one after another, 0.03 s apart. Not part of the game's own flow.
    /// </summary>
    public void DeleteSomeBlock()
    {
        var collected = new List<Orvel_CubeUnit>();
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (grid[r, c] is { } cube)
                {
                    collected.Add(cube);
                }
            }
        }

        // The game's state loses the cells first; the blocks shown there leave with their effects.
        var n = (int)MathF.Floor(0.7f * collected.Count);
        var removal = new List<Orvel_CubeUnit>(n);
        var state = State;
        for (var i = 0; i < n; i++)
        {
            var k = Context.Random.Range(0, collected.Count);
            var cube = collected[k];
            state.ClearCell(cube.row, cube.col);
            grid[cube.row, cube.col] = null;
            removal.Add(cube);
            collected.RemoveAt(k);
        }

        StartCoroutine(DeleteOneByOne(removal));
    }

    // Clears one column at once and starts its upward and downward waves from the placed piece.
    private void deleteCol(int col, List<Orvel_CubeUnit> newCubeUnit)
    {
        var origin = newCubeUnit[0].row;
        foreach (var b in newCubeUnit)
        {
            if (b.col == col)
            {
                origin = b.row;
                break;
            }
        }

        var up = new List<unitWait>();
        for (var r = origin; r < numberRow; r++)
        {
            Take(r, col, newCubeUnit, up);
        }

        StartCoroutine(DeleteList(up));

        var down = new List<unitWait>();
        for (var r = origin - 1; r >= 0; r--)
        {
            Take(r, col, newCubeUnit, down);
        }

        StartCoroutine(DeleteList(down));
    }

    // Clears one row at once and starts its rightward and leftward waves from the placed piece.
    private void deleteRow(int row, List<Orvel_CubeUnit> newCubeUnit)
    {
        var origin = newCubeUnit[0].col;
        foreach (var b in newCubeUnit)
        {
            if (b.row == row)
            {
                origin = b.col;
                break;
            }
        }

        var right = new List<unitWait>();
        for (var c = origin; c < numberCol; c++)
        {
            Take(row, c, newCubeUnit, right);
        }

        StartCoroutine(DeleteList(right));

        var left = new List<unitWait>();
        for (var c = origin - 1; c >= 0; c--)
        {
            Take(row, c, newCubeUnit, left);
        }

        StartCoroutine(DeleteList(left));
    }

    // Moves the block of a cell (if any) into a wave and empties the cell.
    private void Take(int r, int c, List<Orvel_CubeUnit> newCubeUnit, List<unitWait> wave)
    {
        // Cells outside the board are skipped: a placed block's row or col can only be outside when the
        // caller stored it wrongly, and the wave must not fail for it.
        if (At(r, c) is not { } cube)
        {
            return;
        }

        wave.Add(new unitWait(cube, !IsInList(r, c, newCubeUnit)));
        grid[r, c] = null;
    }

    /// <summary>A removal wave: waits <see cref="waitDelete"/>, then starts each block's clear effect in
    /// order, old blocks each after a further <see cref="waitPerUnit"/>.</summary>
    private IEnumerator DeleteList(List<unitWait> wave)
    {
        yield return new WaitForSeconds(waitDelete);
        var perUnit = new WaitForSeconds(waitPerUnit);
        foreach (var entry in wave)
        {
            if (entry.isWait)
            {
                yield return perUnit;
            }

            entry.unit.Effect();
        }
    }

    private IEnumerator DeleteOneByOne(List<Orvel_CubeUnit> removal)
    {
        var interval = new WaitForSeconds(DeleteSomeInterval);
        foreach (var cube in removal)
        {
            cube.Effect();
            yield return interval;
        }

        yield return null;
    }
}
