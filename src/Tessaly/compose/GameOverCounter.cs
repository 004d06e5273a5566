using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// Counts the games that reached the game-over state and asks the device to quit once
/// <see cref="games"/> of them have; an unattended run (the automatic player) plays a set number of
/// games this way. A game over lasts at least one frame before a retry can leave it, so checking the
/// state once a frame sees every one.
/// </summary>
public sealed class GameOverCounter : Behaviour
{
    /// <summary>Games to play before quitting; 0 or less never quits.</summary>
    public int games;

    private bool wasOver;

    /// <summary>Games that have reached the game-over state so far.</summary>
    public int GamesOver { get; private set; }

    protected override void Update()
    {
        var over = Orvel_MainState.state == Orvel_MainState.State.GameOver;
        if (over && !wasOver)
        {
            GamesOver++;
            Context.Log.Log($"game over {GamesOver}: score {ScoreOfGame()}, moves {MovesOfGame()}");
            if (games > 0 && GamesOver >= games)
            {
                Context.Device.Quit();
            }
        }
        wasOver = over;
    }

    private static int MovesOfGame() =>
        Orvel_MainCanvas.Exists ? Orvel_MainCanvas.Main.inGameScript.placements : 0;

    private static int ScoreOfGame() =>
        Orvel_MainCanvas.Exists ? Orvel_MainCanvas.Main.inGameScript.scoreInt : 0;
}
