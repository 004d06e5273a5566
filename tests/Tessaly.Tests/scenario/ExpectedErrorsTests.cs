/*
 * Tests the error guard twice: ExpectedErrors on its own with a log filled by hand, then inside a
 * ScenarioGame, whose Dispose must fail when a routine has thrown.
 */
using Tessaly.Platform;

namespace Tessaly.Tests.Scenario;

public sealed class ExpectedErrorsTests
{
    [Fact]
    public void An_error_line_the_test_did_not_declare_fails_it_and_a_declared_one_does_not()
    {
        var log = new MemoryDebugLog();
        var errors = new ExpectedErrors(log);
        log.Log("a plain line is no error");
        errors.Verify();

        log.LogError("saved game: cell 3 is unreadable");
        errors.Expect("cell 3");
        errors.Verify();

        log.LogError("routine failed: System.NullReferenceException");
        var failure = Assert.ThrowsAny<Exception>(errors.Verify);
        Assert.Contains("routine failed", failure.Message);
        Assert.DoesNotContain("cell 3", failure.Message);
    }

    [Fact]
    public void A_game_whose_routine_fails_fails_the_test_that_did_not_expect_it()
    {
        // There is no using here, since Dispose is expected to throw and the last assertion calls
        // it itself.
        var game = new ScenarioGame();
        game.UntilMainScene();
        game.Read(() => game.Context.Routines.Start(Failing()));
        game.Host.Step(2);
        Assert.Single(game.Log.Errors);
        Assert.ThrowsAny<Exception>(game.Dispose);

        static System.Collections.IEnumerator Failing()
        {
            // The yield makes the exception arise when the routine is resumed, not on its first
            // step.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }
}
