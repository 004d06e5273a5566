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
/// One game played on the rules model alone, with no scene: a <see cref="GameState"/> and its stream, and
/// the bots that choose its moves. One instance plays game after game (<see cref="Start"/>); nothing is
/// allocated per move.
/// </summary>
public sealed class RulesGame
{
    /// <summary>Length of <see cref="LineCounts"/>: 1 … 7 lines, then 8 or more.</summary>
    public const int LineBuckets = GameState.LineBuckets;

    private readonly RulesSetup setup;
    private readonly JudgeWeights? judgeWeights;
    private StrongBot? strong;

    /// <param name="judgeWeights">The strong bot's board judgement (its built-in weights when null).</param>
    public RulesGame(RulesSetup setup, JudgeWeights? judgeWeights = null)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        this.judgeWeights = judgeWeights;
        State = new GameState(setup);
    }

    public RulesSetup Setup => setup;

    /// <summary>The game in play.</summary>
    public GameState State { get; }

    /// <summary>The filled cells.</summary>
    public ulong Board => State.Board;

    public int Score => State.Score;

    /// <summary>Placements made.</summary>
    public int Moves => State.Moves;

    /// <summary>No remaining piece fits.</summary>
    public bool IsOver => State.IsOver;

    /// <summary>Placements that cleared 1 … 7 lines (index 0 … 6) and 8 or more (index 7).</summary>
    public ReadOnlySpan<int> LineCounts => State.LineCounts;

    /// <summary>Whether tray <paramref name="tray"/> holds a piece.</summary>
    public bool HasPiece(int tray) => State.HasPiece(tray);

    public Types TrayType(int tray) => State.Tray(tray)?.Type ?? default;

    public int TrayTurns(int tray) => State.Tray(tray)?.Turns ?? 0;

    /// <summary>The piece in tray <paramref name="tray"/> as a mask (empty for an empty tray).</summary>
    public ShapeMask TrayShape(int tray) => State.TrayShape(tray);

    /// <summary>Starts a new game dealt from <paramref name="seed"/>: empty board, score 0 (or
    /// <paramref name="score"/>, which puts the game at a later level from its first deal), the first deal.</summary>
    public void Start(int seed, int score = 0)
    {
        State.Stream.Reseed(seed);
        State.Start(score);
        State.Deal();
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
        new(seed, Score, Moves, State.LineCounts.ToArray(), PieceRules.LevelIndex(setup.Levels, Score) + 1, capped);

    /// <summary>One move of the first-fit bot (<see cref="GameState.FirstFit"/>). False when there is nothing
    /// to place (the game is over).</summary>
    public bool FirstFitMove()
    {
        if (State.FirstFit() is not { } move)
        {
            return false;
        }

        State.Place(move.Tray, move.Position);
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

        State.Place(move.Tray, move.Position);
        return true;
    }

    /// <summary>
    /// Puts tray <paramref name="tray"/>'s piece at mask position <paramref name="position"/> (which must
    /// fit), clears the full lines, scores, and deals or ends the game (<see cref="GameState.Place"/>).
    /// </summary>
    public void Place(int tray, int position) => State.Place(tray, position);
}
