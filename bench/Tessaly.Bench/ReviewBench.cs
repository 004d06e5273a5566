using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The review of a lost game on one thread: a game of about 500 placements played as a player who mostly
/// follows the strong bot and strays from it now and then (every seventh placement is the quick player's,
/// whose board worth is greedy for one piece), from its record to the turning point with its playouts; and
/// the strong bot's hint for one position (a deal's first decision).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class ReviewBench
{
    private RulesSetup setup = null!;
    private LostGameReview review = null!;
    private ReviewedGame game = null!;
    private StrongBot bot = null!;
    private BotPosition hinted;

    [GlobalSetup]
    public void Setup()
    {
        setup = RulesSetup.BuiltIn();
        review = new LostGameReview(setup);
        bot = new StrongBot(setup);
        for (var seed = 1; ; seed++)
        {
            var placements = Play(seed);
            if (placements.Count is >= 480 and <= 560)
            {
                game = new ReviewedGame(setup, seed, 0, placements);
                Console.WriteLine($"// the reviewed game: seed {seed}, {placements.Count} placements");
                break;
            }
        }

        var rules = new RulesGame(setup);
        rules.Start(game.Seed);
        hinted = LostGameReview.PositionOf(rules);
    }

    [Benchmark(Description = "review of a lost game of about 500 placements")]
    public int Review() => review.Review(game).Index;

    [Benchmark(Description = "hint, a deal's first decision")]
    public BotMove Hint() => bot.Decide(hinted.Board, hinted.Tray0, hinted.Tray1, hinted.Tray2, hinted.Score);

    private List<TrayPlacement> Play(int seed)
    {
        var rules = new RulesGame(setup);
        var judge = new PositionJudge(setup, bot);
        var strong = new StrongBot(setup);
        rules.Start(seed);
        var placements = new List<TrayPlacement>();
        while (!rules.IsOver && placements.Count < 600)
        {
            var position = LostGameReview.PositionOf(rules);
            var move = placements.Count % 7 == 6
                ? Greedy(position, judge)
                : strong.Decide(position.Board, position.Tray0, position.Tray1, position.Tray2, position.Score);
            placements.Add(LostGameReview.PlacementOf(position, move));
            rules.Place(move.Tray, move.Position);
        }

        return placements;
    }

    private BotMove Greedy(in BotPosition position, PositionJudge judge)
    {
        var best = double.NegativeInfinity;
        var move = new BotMove(-1, 0);
        for (var t = 0; t < 3; t++)
        {
            var piece = position.Tray(t);
            for (var fits = piece.IsEmpty ? 0 : setup.Board.FitPositions(position.Board, piece); fits != 0; fits &= fits - 1)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                var value = bot.Evaluate(judge.PlaceAt(position.Board, piece, p));
                if (value > best)
                {
                    best = value;
                    move = new BotMove(t, p);
                }
            }
        }

        return move;
    }
}
