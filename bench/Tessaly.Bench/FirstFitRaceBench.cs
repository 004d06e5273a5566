using BenchmarkDotNet.Attributes;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Bench;

/// <summary>
/// One whole first-fit game on the rules model against the same game on the minimal mask program
/// (<see cref="MaskFirstFit"/>, the baseline), seed after seed, so that the ratio comes out of one run.
/// </summary>
[MemoryDiagnoser]
public class FirstFitRaceBench
{
    private RulesGame rules = null!;
    private MaskFirstFit mask = null!;
    private int rulesSeed;
    private int maskSeed;

    [GlobalSetup]
    public void Setup()
    {
        var setup = RulesSetup.BuiltIn();
        rules = new RulesGame(setup);
        mask = new MaskFirstFit(setup);
    }

    [Benchmark(Baseline = true, Description = "minimal mask first-fit game")]
    public int Minimal() => mask.Play(++maskSeed).Moves;

    [Benchmark(Description = "rules model first-fit game")]
    public int RulesModel() => rules.Play(++rulesSeed, BotKind.FirstFit).Moves;
}
