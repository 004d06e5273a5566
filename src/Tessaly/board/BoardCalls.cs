using System.Numerics;

namespace Tessaly.Board;

/// <summary>
/// Every call the board engine makes into the other subsystems, in one place: the registry, the app
/// state, scoring, the drag controller, sound, particles, settings and the remote configuration.
/// </summary>
internal static class BoardCalls
{
    /// <summary>The registry of the running game.</summary>
    internal static Orvel_MainObjControl Registry => Orvel_MainObjControl.Instant;

    internal static GameRandom Random => GameContext.Current.Random;

    /// <summary>Opacity of a usable tray piece.</summary>
    internal static float LightAlpha => 1f;

    /// <summary>Opacity of a tray piece that fits nowhere.</summary>
    internal static float DarkAlpha => 0.38f;

    internal static bool IsIngame => Orvel_MainState.state == Orvel_MainState.State.Ingame;

    internal static bool IsPlayingOrPaused =>
        Orvel_MainState.state is Orvel_MainState.State.Ingame or Orvel_MainState.State.Pause;

    internal static bool IsTutorial => Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial;

    /// <summary>The current score of the game.</summary>
    internal static int Score => 0;

    /// <summary>The points for clearing <paramref name="lines"/> lines at once.</summary>
    internal static int GetScore(int lines) => 0;

    /// <summary>Shows the floating score text.</summary>
    internal static void ShowScoreText(Vector2 at, int score, int lines)
    {
    }

    /// <summary>Adds the points of a placement of <paramref name="blocks"/> blocks.</summary>
    internal static void AddScore(int score, int blocks)
    {
    }

    /// <summary>Puts back a saved score, without a count-up.</summary>
    internal static void SetScoreContinue(int score)
    {
    }

    /// <summary>Starts the game-over sequence.</summary>
    internal static void GameOver()
    {
    }

    /// <summary>Hands a tray's piece to the drag controller.</summary>
    internal static void PickUp(List<Orvel_CubeUnit> blocks, Vector2 trayPos, SpriteData? data, int tray, float scale)
    {
    }

    /// <summary>Stops the tutorial's pointing finger during the guided game.</summary>
    internal static void StopTutorialFinger()
    {
    }

    internal static void PlayPickSound() => MainAudio.Main?.PlaySound(TypeAudio.SellectPattem);

    /// <summary>The particle burst of colour <paramref name="id"/> at a cleared block.</summary>
    internal static void PlayBurst(Vector2 at, int id)
    {
        if (Orvel_MainObjControl.Exists && Registry.effectCtr is { } effects)
        {
            effects.Effect(new Vector3(at, 0f), id);
        }
    }

    internal static string GetContinueData() => Settings.GetContinueData();

    internal static void SetContinueData(string text) => Settings.SetContinueData(text);

    internal static void SetContinue(int value) => Settings.SetContinue(value);

    /// <summary>Games set up since installation, the current one included.</summary>
    internal static int GamesEver => Settings.GetTimePlay();

    /// <summary>Games set up since the app started, the current one included.</summary>
    internal static int GamesSinceStart => Orvel_MainCanvas.timePlay;

    internal static bool IsExceptionOn => FireBaseController.is_get_pattern_exception_value;

    internal static long ExceptionAfter => FireBaseController.number_to_create_pattern_exception_value;

    internal static long ExceptionLength => FireBaseController.number_pattern_exception_value;

    internal static long ExceptionEveryGames => FireBaseController.number_play_exception_value;
}
