using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Bench;

namespace Tessaly.Tests.Board;

/// <summary>The benchmarks time the rules model's first-fit against a minimal mask program: that is a fair
/// race only while both play the very same games.</summary>
public class MaskFirstFitTests
{
    [Fact]
    public void The_minimal_program_plays_the_rules_models_games()
    {
        var setup = RulesSetup.BuiltIn();
        var rules = new RulesGame(setup);
        var mask = new MaskFirstFit(setup);
        // Seeds from the start and far out, with scores reaching the later levels.
        foreach (var seed in Enumerable.Range(1, 400).Concat(Enumerable.Range(2_000_000_000, 100)))
        {
            var expected = rules.Play(seed, BotKind.FirstFit);
            Assert.Equal((expected.Score, expected.Moves), mask.Play(seed));
        }
    }

    [Fact]
    public void The_minimal_program_refuses_rules_it_does_not_play()
    {
        var on = new RulesSetup(PattemTableLoader.LoadEmbedded(), RulesSetup.BuiltInPoints,
            new ExceptionRule(true, 10, 3, 1, 5, 1));
        Assert.Throws<ArgumentException>(() => new MaskFirstFit(on));
    }
}
