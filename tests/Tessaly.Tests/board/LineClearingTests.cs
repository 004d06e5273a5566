using System.Numerics;
using Tessaly.Board;

namespace Tessaly.Tests.Board;

public class LineClearingTests
{
    /// <summary>
    /// The waits go into the values before the harness is built from them. By the wave test below,
    /// a block k steps from the placed blocks starts to shrink after waitDelete + k × waitPerUnit
    /// seconds.
    /// </summary>
    private static BoardHarness Harness(float waitDelete = 0.1f, float waitPerUnit = 0.2f)
    {
        var values = BoardValues.Load();
        values.waitDelete = waitDelete;
        values.waitPerUnit = waitPerUnit;
        return new BoardHarness(values: values);
    }

    // Stores the given cells as the piece just placed, each block at a drop point (x, y + 10).
    private static List<Orvel_CubeUnit> Place(BoardHarness h, params (int row, int col)[] cells)
    {
        var piece = new List<Orvel_CubeUnit>();
        foreach (var (row, col) in cells)
        {
            var cube = h.Put(row, col, 3);
            // Put leaves the block at its cell, so the shift of 10 lets the expected points show
            // that they come from the block's position and not from its row and column.
            cube.Position = new Vector2(col, row + 10);
            piece.Add(cube);
        }

        return piece;
    }

    [Fact]
    public void APlacementCompletingNothingClearsNothing()
    {
        using var h = Harness();
        h.Lay("XXXXXX..");
        // Column 7 of row 0 stays empty, so the row is one block short.
        var piece = Place(h, (0, 6));

        h.Grid.CheckGrid(piece, out var isCollect);

        Assert.False(isCollect);
        Assert.Equal(0, h.Grid.ClearFullLines(piece, out var points));
        Assert.Empty(points);
        Assert.NotNull(h.Grid.grid[0, 0]);
    }

    [Fact]
    public void OneRowScoresAtTheMeanOfThePlacedBlocksInIt()
    {
        using var h = Harness();
        h.Lay("X.......", "XXXXX...");
        var piece = Place(h, (0, 5), (0, 6), (0, 7), (1, 7));

        var lines = h.Grid.ClearFullLines(piece, out var points);

        Assert.Equal(1, lines);
        // Only (5, 10), (6, 10) and (7, 10) count. The fourth placed block, at (7, 11), lies in
        // the unfinished row 1; counting it would move the mean to (6.25, 10.25).
        Assert.Equal(new Vector2(6f, 10f), Orvel_Grid.Mean(points));
        Assert.All(Enumerable.Range(0, 8), c => Assert.Null(h.Grid.grid[0, c]));
        Assert.NotNull(h.Grid.grid[1, 0]);
        Assert.NotNull(h.Grid.grid[1, 7]);
    }

    [Fact]
    public void ACrossingRowAndColumnClearTwoLinesAndCountTheCrossingBlockTwice()
    {
        using var h = Harness();
        h.Lay(
            "...X....",
            "...X....",
            "...X....",
            "...X....",
            "...X....",
            "...X....",
            "...X....",
            "XXX.XXXX");
        var piece = Place(h, (0, 3));

        var lines = h.Grid.ClearFullLines(piece, out var points);

        Assert.Equal(2, lines);
        // The one placed block is listed once for its row and once for its column.
        Assert.Equal([new Vector2(3f, 10f), new Vector2(3f, 10f)], points);
        Assert.All(h.Grid.grid.Cast<Orvel_CubeUnit?>(), Assert.Null);

        // Every block leaves by exactly one wave: each enters the pool once.
        h.Step(240);
        // A row of 8 and a column of 8 share one block, so 15 leave. A block sent off by both
        // waves would appear twice in the list, which the distinct count would reveal.
        Assert.Equal(15, h.Factory.listCube.Count);
        Assert.Equal(15, h.Factory.listCube.Distinct().Count());
    }

    [Fact]
    public void ARowAndAColumnCrossingAtAnOldBlockBothClear()
    {
        // Row 1 and column 1 cross at the old block (1, 1); the L-shaped piece completes both elsewhere.
        using var h = Harness();
        h.Lay(
            ".X......",
            ".X......",
            ".X......",
            ".X......",
            ".X......",
            ".X......",
            ".XXXXXXX",
            "..X.....");
        var piece = Place(h, (0, 0), (1, 0), (0, 1));

        var lines = h.Grid.ClearFullLines(piece, out var points);

        Assert.Equal(2, lines);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Null(h.Grid.grid[1, i]));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Null(h.Grid.grid[i, 1]));
        // Being part of the piece is not enough to be cleared: row 0 holds only three blocks and
        // column 0 only two.
        Assert.NotNull(h.Grid.grid[0, 0]);
        Assert.NotNull(h.Grid.grid[0, 2]);
        // The placed blocks in the cleared lines: (1, 0) in the row, (0, 1) in the column.
        Assert.Equal(2, points.Count);
    }

    [Fact]
    public void SevenLinesAtOnceAreFourRowsAndThreeColumns()
    {
        // The piece fills rows 0-3 of columns 0-2; every other line keeps a gap.
        using var h = Harness();
        // The top four lines are rows 7 to 4 and hold the gaps that keep the other columns open:
        // column 3 at row 7, 4 at row 4, 5 at row 5, 6 at row 6, and 7 at rows 7 and 4. Filling a
        // column's last gap would change the count.
        h.Lay(
            "XXX.XXX.",
            "XXXXXX.X",
            "XXXXX.XX",
            "XXXX.XX.",
            "...XXXXX",
            "...XXXXX",
            "...XXXXX",
            "...XXXXX");
        var cells = new List<(int, int)>();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                cells.Add((r, c));
            }
        }
        var piece = Place(h, [.. cells]);

        Assert.Equal(7, h.Grid.ClearFullLines(piece, out _));
    }

    // The waves start at the piece's first block in the column (in the piece's order) and run up and down from
    // it; each old block waits one step more, a placed block goes with the one before it. With the placed
    // blocks apart (rows 4 and 2, an old block between), starting from another placed block shows.
    [Theory]
    [InlineData(new[] { 4, 3 }, new[] { 3, 2, 1, 0, 0, 1, 2, 3 })]
    [InlineData(new[] { 4, 2 }, new[] { 3, 2, 1, 1, 0, 1, 2, 3 })]
    public void ColumnWavesRunOutwardFromThePlacedBlocksWithOldBlocksDelayed(int[] placedRows, int[] stepsByRow)
    {
        const float waitDelete = 0.1f;
        const float waitPerUnit = 0.2f;
        using var h = Harness(waitDelete, waitPerUnit);
        for (var r = 0; r < 8; r++)
        {
            if (!placedRows.Contains(r))
            {
                h.Put(r, 2);
            }
        }

        var byRow = Enumerable.Range(0, 8).ToDictionary(r => r, r => h.Grid.grid[r, 2]);
        var piece = Place(h, placedRows.Select(r => (r, 2)).ToArray());
        for (var i = 0; i < placedRows.Length; i++)
        {
            byRow[placedRows[i]] = piece[i];
        }

        h.Grid.ClearFullLines(piece, out _);

        // The time each block's shrink begins, read from its size each frame.
        var started = new Dictionary<int, double>();
        for (var frame = 0; frame < 200 && started.Count < 8; frame++)
        {
            h.Step();
            foreach (var (row, cube) in byRow)
            {
                if (!started.ContainsKey(row) && cube!.transform.localScale.X < 0.999f)
                {
                    started[row] = h.Context.Time.Time;
                }
            }
        }

        // Distance from the origin (row 4, the piece's first block) counted in old blocks, row by row from row 0.
        var steps = stepsByRow.Select((k, row) => (row, k)).ToDictionary(p => p.row, p => p.k);
        const double frame60 = 1.0 / 60.0;
        foreach (var (row, k) in steps)
        {
            var due = waitDelete + (k * waitPerUnit);
            Assert.True(started[row] >= due - 1e-6 && started[row] <= due + (3 * frame60), $"row {row}: {started[row]} for {due}; " + string.Join(", ", started.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value:0.###}")));
        }
    }

    [Fact]
    public void AClearedBlockBurstsAfterItsDelayAndEndsInThePoolAtSizeBelowOne()
    {
        using var h = Harness(waitDelete: 0f, waitPerUnit: 0f);
        var cube = h.Put(5, 5, 2);

        // Called on the block directly, so no line needs to be full; with both waits zero, 30
        // frames cover the whole effect.
        cube.Effect();
        h.Step(30);

        Assert.Contains(cube, h.Factory.listCube);
        Assert.Equal(PattemCreater.ParkedPos, cube.Position);
        // Parking does not bring the size back to 1: the block waits in the pool at its shrunken
        // scale.
        Assert.Equal(cube.targetScale, cube.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(10, 7)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void DeleteSomeBlockRemovesSeventyPercentRoundedDown(int blocks, int removed)
    {
        using var h = Harness();
        for (var i = 0; i < blocks; i++)
        {
            // Fills from the bottom row, left to right. Ten blocks make row 0 full, yet nothing
            // clears, since Put only stores.
            h.Put(i / 8, i % 8);
        }

        h.Grid.DeleteSomeBlock();

        // Ten blocks lose 7 and keep 3; one block gives 0.7, rounded down to 0, and stays. The
        // cells are already empty here, while the pool count needs the frames stepped below.
        Assert.Equal(blocks - removed, h.Grid.grid.Cast<Orvel_CubeUnit?>().Count(b => b is not null));
        h.Step(120);
        Assert.Equal(removed, h.Factory.listCube.Count);
    }
}
