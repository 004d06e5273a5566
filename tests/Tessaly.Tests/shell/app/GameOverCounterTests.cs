/*
 * Runs a GameOverCounter through scripted frames to check when it asks the device to quit. Each
 * letter of the script sets the app state inside the context, and one host step then lets the
 * counter see it. The count and the quit request are read after the last frame.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.App;

public sealed class GameOverCounterTests
{
    private const char Over = 'G';

    /// <summary>
    /// Entries into GameOver are counted, not frames: "IGGGI" gives 1, while "IGIWG" gives 2 and
    /// reaches the limit. A limit of 0 never quits, even after 4.
    /// </summary>
    [Theory]
    // One letter per frame: G = GameOver, I = Ingame, W = Waiting, P = Pause.
    [InlineData(2, "IGGGI", 1, false)]
    [InlineData(2, "IGIWG", 2, true)]
    [InlineData(1, "WWG", 1, true)]
    [InlineData(3, "GIGIG", 3, true)]
    [InlineData(0, "GIGIGIG", 4, false)]
    [InlineData(2, "PIPI", 0, false)]
    public void The_run_quits_once_the_set_number_of_games_has_reached_game_over(
        int games, string frames, int counted, bool quit)
    {
        using var ctx = new GameContext();
        var host = new HeadlessHost(ctx);
        GameOverCounter counter;
        using (ctx.Enter())
        {
            var go = new GameObject("counter");
            // Kept inactive so that the limit is set before the component goes live.
            go.SetActive(false);
            counter = go.AddComponent<GameOverCounter>();
            counter.games = games;
            go.SetActive(true);
        }
        foreach (var f in frames)
        {
            using (ctx.Enter())
            {
                Orvel_MainState.state = f switch
                {
                    Over => Orvel_MainState.State.GameOver,
                    'W' => Orvel_MainState.State.Waiting,
                    'P' => Orvel_MainState.State.Pause,
                    _ => Orvel_MainState.State.Ingame,
                };
            }
            host.Step();
        }

        Assert.Equal(counted, counter.GamesOver);
        Assert.Equal(quit, ctx.Device.QuitRequested);
    }
}
