/*
 * Runs the game to its main scene and follows the loading cover as it goes: opaque at first,
 * partly clear after 0.35 s and gone by 0.85 s.
 */
using Tessaly.Platform;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Shell;

public class LoadingCoverTests
{
    [Fact]
    public void The_game_fades_in_from_a_cover_that_looks_like_the_loading_screen()
    {
        using var game = new ScenarioGame();
        game.UntilMainScene();
        var group = game.Read(() => game.Context.Scene.Find("LoadingCover")!.GetComponent<CanvasGroup>()!);
        Assert.True(game.Read(() => group.gameObject.activeInHierarchy));
        Assert.Equal(1f, game.Read(() => group.alpha));
        game.Host.StepSeconds(0.35);
        Assert.InRange(game.Read(() => group.alpha), 0.01f, 0.99f);
        game.Host.StepSeconds(0.5);
        // Being clear is not enough: the cover's object must be switched off.
        Assert.False(game.Read(() => group.gameObject.activeInHierarchy));
    }
}
