using BenchmarkDotNet.Attributes;
using Tessaly.App;
using Tessaly.Board;

namespace Tessaly.Bench;

/// <summary>
/// The board's fit scans on the shipped 8 × 8 board at several fill levels: is there any place for a piece
/// (the game-over test runs it for every tray after each placement), are there at least two (the hint), and
/// the first place (the hint and the bot). An empty board finds a place at once; a crowded one often scans
/// every cell.
/// </summary>
[MemoryDiagnoser]
public class BoardFitBench
{
    private BenchBoard board = null!;
    private List<Orvel_CubeUnit> piece = null!;

    /// <summary>Share of the 64 cells holding a block.</summary>
    [Params(0, 30, 60, 85)]
    public int FillPercent { get; set; }

    [Params(PieceKind.Smallest, PieceKind.Longest, PieceKind.Largest)]
    public PieceKind Piece { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        board = new BenchBoard();
        board.Fill(FillPercent, seed: 11);
        piece = board.Piece(board.Shape(Piece));
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    [Benchmark(Description = "InvalidPlacePattem")]
    public bool InvalidPlace() => board.Grid.InvalidPlacePattem(piece);

    [Benchmark(Description = "ValidPlaceMoreThanOne")]
    public bool MoreThanOne() => board.Grid.ValidPlaceMoreThanOne(piece);

    [Benchmark(Description = "GetPlacePattem")]
    public Vec2 FirstPlace() => board.Grid.GetPlacePattem(piece);
}
