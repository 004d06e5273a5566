using BenchmarkDotNet.Attributes;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The board queries one frame of play asks about block lists, on a 60 % full 8 × 8 board: each of three
/// tray pieces, does it fit anywhere (the dimming) and in more than one place (the hint), and the carried
/// piece, does it fit at the cell under it (the landing preview). The board answers from masks made once per
/// piece (<see cref="PieceMaskCache"/>); the baseline makes each query's mask again from the blocks. The set-up
/// checks that a frame's queries, once every piece's mask is made, make no mask and allocate nothing, and
/// fails the run otherwise.
/// </summary>
[MemoryDiagnoser]
public class TrayQueryBench
{
    private BenchBoard board = null!;
    private List<Orvel_CubeUnit>[] trays = [];
    private List<Orvel_CubeUnit> carried = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BenchBoard();
        board.Fill(60, seed: 11);
        trays = [board.Piece(board.Shape(PieceKind.Smallest)), board.Piece(board.Shape(PieceKind.Longest)), board.Piece(board.Shape(PieceKind.Largest))];
        carried = board.Piece(board.Shape(PieceKind.Longest));
        Cached();
        var made = board.Grid.Masks.Made;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Cached();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (board.Grid.Masks.Made != made || allocated != 0)
        {
            throw new InvalidOperationException(
                $"1000 frames of queries made {board.Grid.Masks.Made - made} masks and allocated {allocated} bytes");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    // The same queries as the board answered them with a mask made per query: the board's cells and the mask
    // for each.
    [Benchmark(Baseline = true, Description = "a frame's queries, a mask made per query")]
    public int MadePerQuery()
    {
        var grid = board.Grid;
        var n = 0;
        foreach (var piece in trays)
        {
            n += grid.Geometry.FitPositions(grid.Mask(), PieceMask.Of(grid.Geometry, piece)) == 0 ? 1 : 0;
            var fits = grid.Geometry.FitPositions(grid.Mask(), PieceMask.Of(grid.Geometry, piece));
            n += (fits & (fits - 1)) != 0 ? 2 : 0;
        }

        return n + (grid.Geometry.InvalidPoint(grid.Mask(), PieceMask.Of(grid.Geometry, carried), 3, 3) ? 4 : 0);
    }

    [Benchmark(Description = "a frame's queries, masks made once per piece")]
    public int Cached()
    {
        var grid = board.Grid;
        var n = 0;
        foreach (var piece in trays)
        {
            n += grid.InvalidPlacePattem(piece) ? 1 : 0;
            n += grid.ValidPlaceMoreThanOne(piece) ? 2 : 0;
        }

        return n + (grid.InvalidPoint(carried, 3, 3) ? 4 : 0);
    }
}
