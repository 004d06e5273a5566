using System.Numerics;

namespace Tessaly.Board;

/// <summary>
/// What the board asks of the game around it: its own parts as the registry holds them, the scoring display, the pick-up by the drag controller, game over, the tutorial's finger and particles. The
/// registry provides it when it wakes (<see cref="BoardCalls.Game"/>).
/// </summary>
public interface IBoardGame
{
    Orvel_Grid grid { get; }

    PattemCreater pattemCreater { get; }

    Orvel_NextViewerControl nextViewerCtr { get; }

    Orvel_ColorControl colorControl { get; }

    ShowHelpCtr helpCtr { get; }

    /// <summary>Adds the points of a placement of <paramref name="blocks"/> blocks.</summary>
    void AddScore(int score, int blocks);

    /// <summary>Puts back a saved score, without a count-up.</summary>
    void SetScoreContinue(int score);

    /// <summary>Shows the floating score text.</summary>
    void ShowScoreText(Vector2 at, int score, int lines);

    /// <summary>Hands a tray's piece to the drag controller.</summary>
    void PickUp(List<Orvel_CubeUnit> blocks, Vector2 trayPos, SpriteData? data, int tray, float scale);

    /// <summary>Starts the game-over sequence.</summary>
    void GameOver();

    /// <summary>Whether the game-over screen is up (the game on the board has ended).</summary>
    bool IsGameOverShown { get; }

    /// <summary>Stops the tutorial's pointing finger.</summary>
    void StopTutorialFinger();

    /// <summary>The particle burst of colour <paramref name="id"/> at a cleared block.</summary>
    void PlayBurst(Vector2 at, int id);
}
