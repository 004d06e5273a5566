using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>The bots the rules model plays with.</summary>
public enum BotKind
{
    /// <summary>The first usable tray (0, 1, then 2 untested) on the first cell where its piece fits.</summary>
    FirstFit,

    /// <summary>Searches the orders and placements of the tray pieces and keeps the best board.</summary>
    Strong,
}

/// <summary>How one game ended.</summary>
/// <param name="LineCounts">Placements that cleared 1 … 7 lines at once (index 0 … 6) and 8 or more (index 7).</param>
/// <param name="Level">The level in use at the final score, counted from 1.</param>
/// <param name="Capped">The move cap ended the game: it was still alive.</param>
public readonly record struct GameResult(int Seed, int Score, int Moves, int[] LineCounts, int Level, bool Capped);

/// <summary>
/// One game played on the rules model alone: the board as a mask, three trays, the score, the deal from
/// the deciding stream. No scene object, no animation and nothing allocated per move; one instance plays
/// game after game (<see cref="Start"/>).
/// </summary>
/// <remarks>
/// The flow is the game's: a deal when every tray is empty (redrawn while none of its pieces fits or all
/// three are O2, up to <see cref="DealRules.MaxDealAttempts"/> attempts), each placement clears the full
/// lines and scores their points plus one per block, and the game is over when no remaining piece fits.
/// </remarks>
public sealed class RulesGame
{
    /// <summary>Length of <see cref="LineCounts"/>: 1 … 7 lines, then 8 or more.</summary>
    public const int LineBuckets = 8;

    private readonly RulesSetup setup;
    private readonly BoardGeometry geometry;
    private readonly ShapeCatalogue shapes;
    private readonly RulesRandom random = new(0);
    private readonly Types[] trayTypes = new Types[3];
    private readonly int[] trayTurns = new int[3];
    private readonly bool[] trayFull = new bool[3];
    private readonly int[] lineCounts = new int[LineBuckets];
    private readonly JudgeWeights? judgeWeights;
    private StrongBot? strong;
    private int drawCount;

    /// <param name="judgeWeights">The strong bot's board judgement (its built-in weights when null).</param>
    public RulesGame(RulesSetup setup, JudgeWeights? judgeWeights = null)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        this.judgeWeights = judgeWeights;
        geometry = setup.Board;
        shapes = setup.Shapes;
    }

    public RulesSetup Setup => setup;

    /// <summary>The filled cells.</summary>
    public ulong Board { get; private set; }

    public int Score { get; private set; }

    /// <summary>Placements made.</summary>
    public int Moves { get; private set; }

    /// <summary>No remaining piece fits.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Placements that cleared 1 … 7 lines (index 0 … 6) and 8 or more (index 7).</summary>
    public ReadOnlySpan<int> LineCounts => lineCounts;

    /// <summary>Whether tray <paramref name="tray"/> holds a piece.</summary>
    public bool HasPiece(int tray) => trayFull[tray];

    public Types TrayType(int tray) => trayTypes[tray];

    public int TrayTurns(int tray) => trayTurns[tray];

    /// <summary>The piece in tray <paramref name="tray"/> as a mask (empty for an empty tray).</summary>
    public ShapeMask TrayShape(int tray) => trayFull[tray] ? shapes.Get(trayTypes[tray], trayTurns[tray]) : default;

    /// <summary>Starts a new game dealt from <paramref name="seed"/>: empty board, score 0 (or
    /// <paramref name="score"/>, which puts the game at a later level from its first deal), the first deal.</summary>
    public void Start(int seed, int score = 0)
    {
        random.Reseed(seed);
        Board = 0;
        Score = score;
        Moves = 0;
        IsOver = false;
        drawCount = 0;
        Array.Clear(lineCounts);
        Array.Clear(trayFull);
        Deal();
    }

    /// <summary>Plays the game to its end, or until <paramref name="maxMoves"/> placements, with <paramref name="bot"/>.</summary>
    public GameResult Play(int seed, BotKind bot, int maxMoves = int.MaxValue, int startScore = 0)
    {
        Start(seed, startScore);
        while (!IsOver && Moves < maxMoves)
        {
            if (!(bot == BotKind.Strong ? StrongMove() : FirstFitMove()))
            {
                break;
            }
        }

        return Result(seed, capped: !IsOver);
    }

    /// <summary>The game's figures as they stand.</summary>
    public GameResult Result(int seed, bool capped) =>
        new(seed, Score, Moves, lineCounts.ToArray(), PieceRules.LevelIndex(setup.Levels, Score) + 1, capped);

    /// <summary>
    /// One move of the first-fit bot: the first of trays 0 and 1 whose piece fits, else tray 2 untested,
    /// on its first fitting cell in scan order. False when there is nothing to place (the game is over).
    /// </summary>
    public bool FirstFitMove()
    {
        var tray = 2;
        for (var i = 0; i < 2; i++)
        {
            if (trayFull[i] && geometry.FitsAnywhere(Board, shapes.Get(trayTypes[i], trayTurns[i])))
            {
                tray = i;
                break;
            }
        }

        if (!trayFull[tray])
        {
            return false;
        }

        var fits = geometry.FitPositions(Board, shapes.Get(trayTypes[tray], trayTurns[tray]));
        if (fits == 0)
        {
            return false;
        }

        Place(tray, BitOperations.TrailingZeroCount(fits));
        return true;
    }

    /// <summary>One move of the strong bot. False when no piece fits.</summary>
    public bool StrongMove()
    {
        strong ??= new StrongBot(setup, judgeWeights);
        var move = strong.Decide(Board, TrayShape(0), TrayShape(1), TrayShape(2), Score);
        if (move.Tray < 0)
        {
            return false;
        }

        Place(move.Tray, move.Position);
        return true;
    }

    /// <summary>
    /// Puts tray <paramref name="tray"/>'s piece at mask position <paramref name="position"/> (which must
    /// fit), clears the full lines, scores, and deals or ends the game as the game does.
    /// </summary>
    public void Place(int tray, int position)
    {
        ref readonly var shape = ref shapes.Get(trayTypes[tray], trayTurns[tray]);
        var board = Board | shape.PlacedAt(position);
        var full = geometry.FullLines(board);
        Board = board & ~full.Cells;
        var lines = full.Count;
        // The score stops at the largest 32-bit value, as the game's does.
        Score = (int)Math.Min(int.MaxValue, (long)Score + setup.Points.Points(lines) + shape.Count);
        Moves++;
        if (lines > 0)
        {
            lineCounts[Math.Min(lines, LineBuckets) - 1]++;
        }

        trayFull[tray] = false;
        if (!trayFull[0] && !trayFull[1] && !trayFull[2])
        {
            Deal();
        }
        else
        {
            IsOver = !AnyTrayFits();
        }
    }

    private bool AnyTrayFits()
    {
        for (var i = 0; i < 3; i++)
        {
            if (trayFull[i] && geometry.FitsAnywhere(Board, shapes.Get(trayTypes[i], trayTurns[i])))
            {
                return true;
            }
        }

        return false;
    }

    // Three shapes, then their turns, as the tray controller draws them, until the deal is playable.
    private void Deal()
    {
        var rule = setup.Exception;
        var attempts = 0;
        var playable = false;
        while (!playable && attempts < DealRules.MaxDealAttempts)
        {
            attempts++;
            for (var i = 0; i < 3; i++)
            {
                trayTypes[i] = PieceRules.Choose(setup.ShapeList, setup.Levels, ref drawCount, rule, random, Score);
            }

            for (var i = 0; i < 3; i++)
            {
                trayTurns[i] = ShapeCatalogue.DrawTurns(trayTypes[i], random);
                trayFull[i] = true;
            }

            playable = DealRules.IsPlayable(trayTypes[0], trayTypes[1], trayTypes[2], AnyTrayFits());
        }

        IsOver = !AnyTrayFits();
    }
}
