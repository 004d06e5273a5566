using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// A headless game with only the board engine built and registered (board, block factory, palette,
/// trays, hint), as the game controller's preload leaves it, with helpers to lay out boards and make
/// pieces. The context stays entered on the creating thread until disposed.
/// </summary>
public sealed class BenchBoard : IDisposable
{
    private readonly GameContext.Scope scope;

    public BenchBoard(int seed = 1)
    {
        Context = new GameContext(new GameContextOptions { Seed = seed });
        scope = Context.Enter();
        Objects = BoardBuilder.Build(Context, null);
        Orvel_MainObjControl.Instant = new Orvel_MainObjControl
        {
            colorControl = Objects.colorControl,
            pattemCreater = Objects.pattemCreater,
            nextViewerCtr = Objects.nextViewerCtr,
            grid = Objects.grid,
            helpCtr = Objects.helpCtr,
        };
        Grid.Preload();
        Objects.nextViewerCtr.Preload();

        // The first frame starts every board component (the palette prepares its grey steps).
        Context.Frame(1.0 / 60.0);
    }

    public GameContext Context { get; }

    public BoardObjects Objects { get; }

    public Orvel_Grid Grid => Objects.grid;

    public PattemCreater Factory => Objects.pattemCreater;

    /// <summary>Every cell of the board, row by row.</summary>
    public IEnumerable<(int row, int col)> Cells
    {
        get
        {
            for (var r = 0; r < Grid.numberRow; r++)
            {
                for (var c = 0; c < Grid.numberCol; c++)
                {
                    yield return (r, c);
                }
            }
        }
    }

    /// <summary>A block of palette colour 0 stored on (row, col).</summary>
    public Orvel_CubeUnit Put(int row, int col)
    {
        var cube = Factory.CreateABlock(new Vector2(col, row), 1f);
        cube.SetSprite(Objects.colorControl.GetSpriteData(0));
        Store(cube, row, col);
        return cube;
    }

    /// <summary>The game's state gets the cell in the block's colour and the board shows it with the block.</summary>
    public void Store(Orvel_CubeUnit cube, int row, int col)
    {
        Grid.State.SetCell(row, col, cube.GetSpriteID());
        Grid.Store(cube, row, col);
    }

    /// <summary>Empties the cell in the game's state and on the board.</summary>
    public void Empty(int row, int col)
    {
        Grid.State.ClearCell(row, col);
        Grid.grid[row, col] = null;
    }

    /// <summary>
    /// Fills exactly <paramref name="percent"/> % of the cells (rounded), picked by a shuffle seeded with
    /// <paramref name="seed"/>, so every run measures the same board.
    /// </summary>
    public void Fill(int percent, int seed)
    {
        var cells = Cells.ToArray();
        new Random(seed).Shuffle(cells);
        var n = (int)Math.Round(cells.Length * percent / 100.0);
        foreach (var (r, c) in cells.Take(n))
        {
            Put(r, c);
        }
    }

    /// <summary>A whole piece of <paramref name="type"/> made by the factory, as a tray would hold it.</summary>
    public List<Orvel_CubeUnit> Piece(Types type) => Factory.CreatePattem(type, new Vector2(0f, -20f), 1f);

    /// <summary>The shape with the fewest blocks, the one with the most, and the one that spans most cells
    /// in one direction (the long bar), read from the pattern table.</summary>
    public Types Shape(PieceKind kind)
    {
        var shapes = Factory.dataInfor;
        return kind switch
        {
            PieceKind.Smallest => shapes.MinBy(s => s.Value.Length).Key,
            PieceKind.Largest => shapes.MaxBy(s => s.Value.Length).Key,
            _ => shapes.MaxBy(s => Span(s.Value)).Key,
        };
    }

    public void Dispose()
    {
        scope.Dispose();
        Context.Dispose();
    }

    private static int Span(Vec2[] cells) =>
        Math.Max(cells.Max(v => v.R) - cells.Min(v => v.R), cells.Max(v => v.C) - cells.Min(v => v.C));
}
