using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Board;

/// <summary>A headless game with the board engine built and registered, and helpers to lay out boards.</summary>
internal sealed class BoardHarness : IDisposable
{
    public BoardHarness(int seed = 1, BoardValues? values = null, PattemTableObj? table = null)
    {
        Context = new GameContext(new GameContextOptions { Seed = seed });
        Host = new HeadlessHost(Context);
        Scope = Context.Enter();
        Objects = BoardBuilder.Build(Context, null, values ?? BoardValues.Load(), table ?? PattemTableLoader.LoadEmbedded());
        Registry = new Orvel_MainObjControl
        {
            colorControl = Objects.colorControl,
            pattemCreater = Objects.pattemCreater,
            nextViewerCtr = Objects.nextViewerCtr,
            grid = Objects.grid,
            helpCtr = Objects.helpCtr,
        };
        Orvel_MainObjControl.Instant = Registry;
        Grid.Preload();
        Objects.nextViewerCtr.Preload();
    }

    public GameContext Context { get; }

    public HeadlessHost Host { get; }

    public GameContext.Scope Scope { get; }

    public BoardObjects Objects { get; }

    public Orvel_MainObjControl Registry { get; }

    public Orvel_Grid Grid => Objects.grid;

    public PattemCreater Factory => Objects.pattemCreater;

    public Orvel_NextViewer[] Trays => Objects.trays;

    /// <summary>Steps frames; the scope stays entered so test code can keep calling game code.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A block of palette colour <paramref name="colour"/> on (row, col): the game's state gets the
    /// cell and the board shows it.</summary>
    public Orvel_CubeUnit Put(int row, int col, int colour = 0)
    {
        Grid.State.SetCell(row, col, colour);
        return Grid.ShowCells(Grid.Geometry.Bit(row, col))[0];
    }

    /// <summary>
    /// Fills the board from a picture: one string per row, the top row first; '.' is empty, a digit is a
    /// block of that palette colour, any other character a block of colour 0.
    /// </summary>
    public void Lay(params string[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows.Length - 1 - i;
            for (var col = 0; col < rows[i].Length; col++)
            {
                var ch = rows[i][col];
                if (ch != '.')
                {
                    Put(row, col, char.IsDigit(ch) ? ch - '0' : 0);
                }
            }
        }
    }

    /// <summary>A piece of blocks with the given (indexRow, indexCol) offsets, element 0 first.</summary>
    public List<Orvel_CubeUnit> Piece(params (int r, int c)[] offsets)
    {
        var piece = new List<Orvel_CubeUnit>();
        foreach (var (r, c) in offsets)
        {
            var cube = Factory.CreateABlock(new Vector2(0, 20), 1f);
            cube.indexRow = r;
            cube.indexCol = c;
            cube.scale = 1f;
            piece.Add(cube);
        }

        return piece;
    }

    /// <summary>A pattern table of the given shapes (5 × 5 pictures, top line first), all weighted 1.</summary>
    public static PattemTableObj Table(params (Types type, string[] picture)[] shapes)
    {
        var lines = new List<string>();
        foreach (var (type, picture) in shapes)
        {
            lines.Add($"shape {type}");
            lines.AddRange(picture);
        }

        lines.Add("levels");
        lines.Add("level score " + string.Join(' ', shapes.Select(s => s.type)));
        lines.Add("Level_1 1000000 " + string.Join(' ', shapes.Select(_ => "1")));
        return PattemTableLoader.Load(string.Join('\n', lines));
    }

    /// <summary>The (indexRow, indexCol) offsets of a piece, in list order.</summary>
    public static (int r, int c)[] Offsets(List<Orvel_CubeUnit> piece) =>
        piece.Select(b => (b.indexRow, b.indexCol)).ToArray();

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors => errors ??= new ExpectedErrors((MemoryDebugLog)Context.Log);

    private ExpectedErrors? errors;

    public void Dispose()
    {
        try
        {
            Errors.Verify();
        }
        finally
        {
            Scope.Dispose();
            Context.Dispose();
        }
    }
}
