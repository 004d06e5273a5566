using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>A piece in a tray: its shape, the clockwise quarter turns from the way the pattern table draws
/// it, and its palette colour (0 based).</summary>
public readonly record struct TrayPiece(Types Type, int Turns, int Colour);

/// <summary>What one placement did.</summary>
/// <param name="Placed">The cells the piece now covers (before the clearing).</param>
/// <param name="Cleared">The lines the placement cleared.</param>
/// <param name="LinePoints">The points for the cleared lines (0 for none).</param>
/// <param name="Blocks">The piece's blocks (one point each).</param>
/// <param name="Dealt">The trays were empty afterwards and a new deal was made.</param>
/// <param name="IsOver">No remaining piece fits: the game is over.</param>
public readonly record struct PlaceResult(ulong Placed, LineSet Cleared, int LinePoints, int Blocks, bool Dealt, bool IsOver)
{
    /// <summary>Number of lines cleared.</summary>
    public int Lines => Cleared.Count;

    /// <summary>Everything the placement scored.</summary>
    public int Points => LinePoints + Blocks;
}

/// <summary>A copy of a <see cref="GameState"/> as it stood: restoring it puts the game back exactly,
/// the deciding stream's position included.</summary>
public sealed record GameSnapshot(
    ulong Board,
    byte[] Colours,
    TrayPiece?[] Trays,
    int Score,
    int Moves,
    int[] LineCounts,
    int Draws,
    RulesRandom.Position Stream,
    bool IsOver,
    ShapeMask[] Shapes);

/// <summary>
/// The game in play, as one value: the board as a mask with a colour per cell, the three trays, the score,
/// the deciding stream and its draw count, and the counts of the game. The flow that advances it is here
/// and only here: <see cref="Deal"/> (three pieces, redrawn until playable), <see cref="Place"/> (fit,
/// clear, points, then the deal when the trays are empty or the game-over test) and <see cref="FirstFit"/>.
/// The headless game, the scene, the bots and the simulator all play through it.
/// </summary>
/// <remarks>
/// The line points and the exception rule are handed in (<see cref="Points"/>, <see cref="Exception"/>):
/// the rules read no configuration of their own. Nothing is allocated per move.
/// </remarks>
public sealed class GameState
{
    /// <summary>Length of <see cref="LineCounts"/>: 1 … 7 lines, then 8 or more.</summary>
    public const int LineBuckets = 8;

    /// <summary>The colour of an empty cell in <see cref="ColourAt"/>.</summary>
    public const int NoColour = -1;

    private readonly BoardGeometry geometry;
    private readonly ShapeCatalogue shapes;
    private readonly byte[] colours = new byte[64];
    private readonly TrayPiece?[] trays = new TrayPiece?[3];
    private readonly ShapeMask[] trayShapes = new ShapeMask[3];
    private readonly int[] lineCounts = new int[LineBuckets];

    /// <param name="stream">The deciding stream the deal draws from (a stream of its own when null).</param>
    public GameState(RulesSetup setup, RulesRandom? stream = null)
    {
        Setup = setup ?? throw new ArgumentNullException(nameof(setup));
        geometry = setup.Board;
        shapes = setup.Shapes;
        Stream = stream ?? new RulesRandom(0);
        Points = setup.Points;
        Exception = setup.Exception;
    }

    public RulesSetup Setup { get; }

    public BoardGeometry Geometry => geometry;

    /// <summary>The deciding stream: the deal's shapes and turns.</summary>
    public RulesRandom Stream { get; }

    /// <summary>The points of line clears, as the configuration has them now.</summary>
    public LinePoints Points { get; set; }

    /// <summary>The exception rule of the piece choice, as the configuration and the game counters have it now.</summary>
    public ExceptionRule Exception { get; set; }

    /// <summary>The filled cells.</summary>
    public ulong Board { get; private set; }

    public int Score { get; set; }

    /// <summary>Placements made.</summary>
    public int Moves { get; private set; }

    /// <summary>Shape draws of the piece choice (the exception rule counts them).</summary>
    public int Draws { get; set; }

    /// <summary>Attempts the latest deal took.</summary>
    public int LastDealAttempts { get; private set; }

    /// <summary>Whether the latest deal found a playable attempt before its last.</summary>
    public bool LastDealPlayable { get; private set; }

    /// <summary>No remaining piece fits.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Placements that cleared 1 … 7 lines (index 0 … 6) and 8 or more (index 7).</summary>
    public ReadOnlySpan<int> LineCounts => lineCounts;

    /// <summary>The palette colour of cell (<paramref name="row"/>, <paramref name="col"/>);
    /// <see cref="NoColour"/> for an empty cell.</summary>
    public int ColourAt(int row, int col) => colours[(row * geometry.Cols) + col] - 1;

    /// <summary>The piece of tray <paramref name="tray"/>; null for an empty tray.</summary>
    public TrayPiece? Tray(int tray) => trays[tray];

    public bool HasPiece(int tray) => trays[tray] is not null;

    /// <summary>The piece in tray <paramref name="tray"/> as a mask (empty for an empty tray).</summary>
    public ShapeMask TrayShape(int tray) => trayShapes[tray];

    /// <summary>True when every tray is empty.</summary>
    public bool TraysEmpty => trays[0] is null && trays[1] is null && trays[2] is null;

    /// <summary>A new game: empty board and trays, the score <paramref name="score"/>, no moves, no draws.
    /// The deal is the caller's next step (<see cref="Deal"/>).</summary>
    public void Start(int score = 0)
    {
        ClearBoard();
        Array.Clear(trays);
        Array.Clear(trayShapes);
        Array.Clear(lineCounts);
        Score = score;
        Moves = 0;
        Draws = 0;
        IsOver = false;
    }

    /// <summary>Puts a block of palette colour <paramref name="colour"/> on a cell (a restored game, a
    /// prepared board).</summary>
    public void SetCell(int row, int col, int colour)
    {
        Board |= geometry.Bit(row, col);
        colours[(row * geometry.Cols) + col] = (byte)(Math.Clamp(colour, 0, 254) + 1);
    }

    /// <summary>Empties a cell.</summary>
    public void ClearCell(int row, int col)
    {
        Board &= ~geometry.Bit(row, col);
        colours[(row * geometry.Cols) + col] = 0;
    }

    /// <summary>Empties the board.</summary>
    public void ClearBoard()
    {
        Board = 0;
        Array.Clear(colours);
    }

    /// <summary>Puts <paramref name="piece"/> in tray <paramref name="tray"/> (null empties it), its mask the
    /// catalogue's for its type and turns.</summary>
    public void SetTray(int tray, TrayPiece? piece) =>
        SetTray(tray, piece, piece is { } p ? shapes.Get(p.Type, p.Turns) : default);

    /// <summary>Puts <paramref name="piece"/> in tray <paramref name="tray"/> with the mask
    /// <paramref name="shape"/> (the blocks a tray shows, when they are not one of the catalogue's turns).</summary>
    public void SetTray(int tray, TrayPiece? piece, ShapeMask shape)
    {
        trays[tray] = piece;
        trayShapes[tray] = piece is null ? default : shape;
    }

    /// <summary>Whether some piece in a tray fits somewhere: the game-over test is its negation.</summary>
    public bool AnyTrayFits()
    {
        for (var i = 0; i < 3; i++)
        {
            if (trays[i] is not null && geometry.FitsAnywhere(Board, trayShapes[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the game-over test now and returns its answer (<see cref="IsOver"/>).</summary>
    public bool TestOver() => IsOver = !AnyTrayFits();

    /// <summary>
    /// Deals three pieces: three shapes by the piece choice at the current score, then their turns, redrawn
    /// while the attempt is not playable (no piece fits, or three O2), up to
    /// <see cref="DealRules.MaxDealAttempts"/> attempts (then the last one stands). <paramref name="colour"/>
    /// gives each piece of each attempt its colour, trays 0, 1, 2 in order (0 when null). Ends with the
    /// game-over test. Returns the attempts made.
    /// </summary>
    public int Deal(Func<int>? colour = null)
    {
        var rule = Exception;
        var draws = Draws;
        var attempts = 0;
        var playable = false;
        var anyFits = false;
        var draw = Setup.DrawFor(Score);
        Span<Types> types = stackalloc Types[3];
        while (!playable && attempts < DealRules.MaxDealAttempts)
        {
            attempts++;
            for (var i = 0; i < 3; i++)
            {
                types[i] = PieceRules.Choose(Setup.ShapeList, draw, ref draws, rule, Stream);
            }

            for (var i = 0; i < 3; i++)
            {
                var c = colour?.Invoke() ?? 0;
                SetTray(i, new TrayPiece(types[i], ShapeCatalogue.DrawTurns(types[i], Stream), c));
            }

            anyFits = AnyTrayFits();
            playable = DealRules.IsPlayable(types[0], types[1], types[2], anyFits);
        }

        Draws = draws;
        LastDealAttempts = attempts;
        LastDealPlayable = playable;
        // The game-over test on the deal that stands: the last attempt's own fit test.
        IsOver = !anyFits;
        return attempts;
    }

    /// <summary>Whether tray <paramref name="tray"/>'s piece fits at mask position <paramref name="position"/>.</summary>
    public bool Fits(int tray, int position) =>
        trays[tray] is not null && position is >= 0 and < 64
            && (trayShapes[tray].Positions & (1UL << position)) != 0
            && (trayShapes[tray].PlacedAt(position) & Board) == 0;

    /// <summary>
    /// Places tray <paramref name="tray"/>'s piece at mask position <paramref name="position"/> (it must fit):
    /// the piece's cells take its colour, the full lines clear and score, the tray empties; then a new deal
    /// when every tray is empty, else the game-over test.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tray is empty or the piece does not fit there.</exception>
    public PlaceResult Place(int tray, int position, Func<int>? colour = null)
    {
        var settled = Put(tray, position);
        var dealt = Advance(colour);
        return settled with { Dealt = dealt, IsOver = IsOver };
    }

    /// <summary>
    /// The placement alone: tray <paramref name="tray"/>'s piece goes on at mask position
    /// <paramref name="position"/> (it must fit) in its colour, the tray empties and the full lines clear and
    /// score (<see cref="Settle"/>). What follows, the deal or the game-over test (<see cref="Advance"/>), is
    /// the caller's next step: the scene shows the clearing first, and the tutorial lays its own next board.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tray is empty or the piece does not fit there.</exception>
    public PlaceResult Put(int tray, int position)
    {
        if (!Fits(tray, position))
        {
            throw new InvalidOperationException($"tray {tray}'s piece does not fit at {position}");
        }

        var piece = trays[tray]!.Value;
        var shape = trayShapes[tray];
        var cells = shape.PlacedAt(position);
        var shade = (byte)(Math.Clamp(piece.Colour, 0, 254) + 1);
        for (var rest = cells; rest != 0; rest &= rest - 1)
        {
            colours[BitOperations.TrailingZeroCount(rest)] = shade;
        }

        Board |= cells;

        SetTray(tray, null);
        return Settle(cells, shape.Count);
    }

    /// <summary>What follows a placement: a new deal when every tray is empty, else the game-over test.
    /// Returns whether it dealt.</summary>
    public bool Advance(Func<int>? colour = null)
    {
        if (TraysEmpty)
        {
            Deal(colour);
            return true;
        }

        TestOver();
        return false;
    }

    /// <summary>
    /// The clearing and the points of a placement whose <paramref name="blocks"/> blocks are already on the
    /// board at <paramref name="placed"/>: every line full now clears (a cell of both a full row and a full
    /// column once), the score gains the lines' points plus one per block (stopping at the largest 32-bit
    /// value), and the move and its line count are counted. Neither deals nor tests for game over.
    /// </summary>
    public PlaceResult Settle(ulong placed, int blocks)
    {
        var full = geometry.FullLines(Board);
        for (var rest = full.Cells; rest != 0; rest &= rest - 1)
        {
            var bit = BitOperations.TrailingZeroCount(rest);
            colours[bit] = 0;
        }

        Board &= ~full.Cells;
        var lines = full.Count;
        var linePoints = Points.Points(lines);
        Score = AddPoints(Score, linePoints, blocks);
        Moves++;
        if (lines > 0)
        {
            lineCounts[Math.Min(lines, LineBuckets) - 1]++;
        }

        return new PlaceResult(placed, full, linePoints, blocks, Dealt: false, IsOver);
    }

    /// <summary>The score after a placement's points: the sum, stopping at the largest 32-bit value.</summary>
    public static int AddPoints(int score, int linePoints, int blocks) =>
        (int)Math.Clamp((long)score + linePoints + blocks, int.MinValue, int.MaxValue);

    /// <summary>
    /// The first-fit choice: the first of trays 0 and 1 whose piece fits, else tray 2 untested, on its first
    /// fitting position in scan order (rows from the bottom, columns from the left). Null when that tray is
    /// empty or its piece fits nowhere.
    /// </summary>
    public (int Tray, int Position)? FirstFit()
    {
        for (var i = 0; i < 2; i++)
        {
            if (trays[i] is not null && geometry.FitPositions(Board, trayShapes[i]) is var at and not 0)
            {
                return (i, BitOperations.TrailingZeroCount(at));
            }
        }

        if (trays[2] is null)
        {
            return null;
        }

        var fits = geometry.FitPositions(Board, trayShapes[2]);
        return fits == 0 ? null : (2, BitOperations.TrailingZeroCount(fits));
    }

    /// <summary>A copy of the game as it stands.</summary>
    public GameSnapshot Snapshot() => new(
        Board, (byte[])colours.Clone(), (TrayPiece?[])trays.Clone(), Score, Moves, (int[])lineCounts.Clone(),
        Draws, Stream.Save(), IsOver, (ShapeMask[])trayShapes.Clone());

    /// <summary>Puts the game back as <paramref name="snapshot"/> holds it, the stream's position included.</summary>
    public void Restore(GameSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Board = snapshot.Board;
        snapshot.Colours.CopyTo(colours, 0);
        snapshot.Trays.CopyTo(trays, 0);
        Score = snapshot.Score;
        Moves = snapshot.Moves;
        snapshot.LineCounts.CopyTo(lineCounts, 0);
        Draws = snapshot.Draws;
        Stream.Load(snapshot.Stream);
        IsOver = snapshot.IsOver;
        snapshot.Shapes.CopyTo(trayShapes, 0);
    }
}
