using BenchmarkDotNet.Attributes;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// The rules model that <c>tessaly simulate</c> plays on: one whole first-fit game (its result record is the
/// only allocation, once per game), one decision of the strong bot for a full deal of three pieces, taken
/// round-robin from 64 positions met in real strong-bot games (empty and crowded boards alike), and one
/// reading of the learned board worth on those boards (the bot's innermost step).
/// </summary>
[MemoryDiagnoser]
public class RulesModelBench
{
    private RulesGame game = null!;
    private StrongBot bot = null!;
    private NTupleJudge worth = null!;
    private (ulong board, ShapeMask a, ShapeMask b, ShapeMask c, int score)[] deals = [];
    private int seed;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var setup = RulesSetup.BuiltIn();
        game = new RulesGame(setup);
        bot = new StrongBot(setup);
        var found = new List<(ulong, ShapeMask, ShapeMask, ShapeMask, int)>();
        for (var s = 1; found.Count < 64; s++)
        {
            game.Start(s);
            while (!game.IsOver && found.Count < 64 && game.Moves < 300)
            {
                if (game.HasPiece(0) && game.HasPiece(1) && game.HasPiece(2) && game.Moves % 9 == 0)
                {
                    found.Add((game.Board, game.TrayShape(0), game.TrayShape(1), game.TrayShape(2), game.Score));
                }

                if (!game.StrongMove())
                {
                    break;
                }
            }
        }

        deals = found.ToArray();
        worth = NTupleJudge.Shipped;
    }

    [Benchmark(Description = "first-fit game")]
    public int FirstFitGame() => game.Play(++seed, BotKind.FirstFit).Moves;

    [Benchmark(Description = "strong bot, one deal")]
    public BotMove StrongDeal()
    {
        var d = deals[next++ & 63];
        return bot.Decide(d.board, d.a, d.b, d.c, d.score);
    }

    [Benchmark(Description = "learned worth, one board")]
    public double LearnedWorth() => worth.Evaluate(deals[next++ & 63].board);
}
