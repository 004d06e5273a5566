/*
 * Checks how the next shape is chosen: the weighted pick, the level that supplies the weights, and
 * the exception draws that replace the normal draw for part of a cycle. The pure pick is tested
 * with fixed values of r, while draws that use random numbers run inside an entered game with a
 * fixed seed. The exception tests share a helper that sets up the remote settings, play counts and
 * draw counter before drawing. It uses a table that can normally give O0 alone, so another shape
 * reveals an exception.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Board;

public class PieceSelectionTests
{
    /// <summary>
    /// The index is the first whose running total is at least r. Weights 2, 3, 5 have totals 2, 5,
    /// 10, so r = 2 still gives index 0, r = 3 to 5 give 1 and r = 6 gives 2. With a leading weight
    /// of 0, r = 0 already satisfies the total 0, so index 0 is picked despite its weight.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3, 5 }, new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 2 })]
    [InlineData(new[] { 0, 4 }, new[] { 0, 1, 1, 1 })]
    [InlineData(new[] { 0, 0, 3 }, new[] { 0, 2, 2 })]
    public void WeightedPickTakesTheFirstRunningTotalAtOrAboveR(int[] weights, int[] expectedByR)
    {
        for (var r = 0; r < expectedByR.Length; r++)
        {
            Assert.Equal(expectedByR[r], PattemTableObj.PickWeighted(weights, r));
        }
    }

    // The deal's draw with its sum and index table made once must draw exactly what the weights drawn anew
    // give: the same indices and the same stream afterwards, with or without a table.
    [Theory]
    [InlineData(new[] { 2, 3, 5 })]
    [InlineData(new[] { 0, 0, 3, 0, 1 })]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new int[0])]
    [InlineData(new[] { 40_000, 30_000, 1 })]
    [InlineData(new[] { int.MaxValue, 5 })]
    public void TheDealsDrawTakesTheSameIndicesAsTheWeightsDrawnAnew(int[] weights)
    {
        // Two generators with the same seed, one for each way of drawing, so a difference in
        // results can come from the draw alone.
        var anew = new RulesRandom(77);
        var once = new RulesRandom(77);
        var draw = new WeightedDraw(weights);
        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal(PieceRules.RandomWeight(weights, anew), draw.Next(once));
        }

        // Equal indices are not enough: one way could consume more random numbers than the other,
        // and later draws in the same game would then drift apart. The saved states expose that.
        Assert.Equal(anew.Save(), once.Save());
    }

    [Fact]
    public void AllZeroOrNoWeightsGiveTheFirstShape()
    {
        using var game = new GameContext();
        using var _ = game.Enter();
        var table = PattemTableLoader.LoadEmbedded();

        Assert.Equal(0, table.RandomWeight(new int[table.listPattemsInfor.Length]));
        Assert.Equal(0, table.RandomWeight([]));
    }

    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(5000000, 2)]
    public void TheLevelIsTheFirstWhoseScoreIsAboveTheCurrentScore(int score, int level)
    {
        // Level scores are exclusive upper bounds: 99 is below 100 and stays in the first level,
        // 100 is not and moves to the second. A score beyond the last bound, such as 5000000,
        // stays in the last level.
        var table = PattemTableLoader.Load(string.Join('\n',
            "shape O0", ".....", ".....", ".....", ".....", "X....",
            "levels", "level score O0", "Level_1 100 1", "Level_2 300 1", "Level_3 1000000 1"));

        Assert.Same(table.levelData[level], table.LevelFor(score));
    }

    // A table whose normal draw can only give O0, so any other shape is an exception draw.
    private static PattemTableObj OnlySingles() => PattemTableLoader.Load(string.Join('\n',
        "shape O0", ".....", ".....", ".....", ".....", "X....",
        "shape I2", ".....", ".....", ".....", ".....", "XXXX.",
        "levels", "level score O0 I2", "Level_1 1000000 5 0"));

    /// <summary>
    /// Returns the 1-based numbers of the draws that gave something other than O0. The settings and
    /// counters are static, so they are written after the game is entered and before the first
    /// draw.
    /// </summary>
    private static List<int> ExceptionDraws(int gamesEver, int gamesSinceStart, long every, int draws, bool on = true)
    {
        using var game = new GameContext(new GameContextOptions { Seed = 3 });
        using var _ = game.Enter();
        FireBaseController.is_get_pattern_exception_value = on;
        FireBaseController.number_to_create_pattern_exception_value = 15;
        FireBaseController.number_pattern_exception_value = 3;
        FireBaseController.number_play_exception_value = every;
        Settings.SetTimePlay(gamesEver);
        Orvel_MainCanvas.timePlay = gamesSinceStart;
        PattemTableObj.count = 0;
        var table = OnlySingles();

        var found = new List<int>();
        for (var d = 1; d <= draws; d++)
        {
            var type = table.GetFixedRandomType(0);
            if (type != Types.O0)
            {
                Assert.Contains(type, PattemTableObj.ExceptionSet);
                found.Add(d);
            }

            // Fifteen normal and three exception draws make a cycle of 18, so the counter has
            // wrapped and stands at 1 after draw 19. This is checked for games that do not qualify
            // too, provided the rule is switched on.
            if (on && d == 19)
            {
                Assert.Equal(1, PattemTableObj.count);
            }
        }

        return found;
    }

    [Fact]
    public void InAQualifyingGameDrawsSixteenToEighteenOfEveryCycleAreExceptions()
    {
        // The third game since start is a multiple of 3 and not the first ever, so it qualifies.
        // Exceptions repeat 18 draws apart: 16, 34, 52 start the three runs, and draw 60 ends
        // before the fourth run at 70.
        Assert.Equal([16, 17, 18, 34, 35, 36, 52, 53, 54], ExceptionDraws(gamesEver: 5, gamesSinceStart: 3, every: 3, draws: 60));
    }

    [Theory]
    [InlineData(5, 2, 3, true)]    // second game since start: not a multiple of 3
    [InlineData(1, 3, 3, true)]    // the first game ever on the device
    [InlineData(5, 3, 3, false)]   // the rule switched off
    [InlineData(5, 3, 0, true)]    // a divisor of 0 qualifies no game
    [InlineData(5, 3, -3, true)]   // nor does a negative one
    [InlineData(5, 3, 1L << 32, true)] // whose low 32 bits are 0
    public void OtherGamesGetNoExceptionDrawWhileTheCounterStillCycles(int ever, int sinceStart, long every, bool on)
    {
        // 40 draws span two full cycles of 18, so an exception would have had two chances to
        // appear.
        Assert.Empty(ExceptionDraws(ever, sinceStart, every, draws: 40, on: on));
    }

    [Fact]
    public void ExceptionOutcomesFollowTheirOneInSixShares()
    {
        using var game = new GameContext(new GameContextOptions { Seed = 11 });
        using var _ = game.Enter();
        var table = OnlySingles();

        var counts = Enumerable.Range(0, 6000).Select(_ => table.GetTypeException()).GroupBy(t => t).ToDictionary(g => g.Key, g => g.Count());

        // Of 6000 draws, two sixths are 2000 and one sixth is 1000; the ranges leave room for
        // random spread. The dictionary lookup throws if an outcome never occurred.
        Assert.InRange(counts[Types.O2], 1800, 2200);
        Assert.InRange(counts[Types.I3], 1800, 2200);
        Assert.InRange(counts[Types.I2], 850, 1150);
        Assert.InRange(counts[Types.L1], 850, 1150);
    }
}
