using System.Numerics;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Board;

/// <summary>
/// Every call the board engine makes into the other subsystems, in one place: the registry, the app
/// state, scoring, the drag controller, sound, particles, settings and the remote configuration.
/// </summary>
internal static class BoardCalls
{
    /// <summary>The registry of the running game.</summary>
    internal static Orvel_MainObjControl Registry => Orvel_MainObjControl.Instant;

    /// <summary>The stream of the draws that decide the game: the deal, the turns and the colours.</summary>
    internal static RulesRandom Rules => DealStream.Current.Random;

    /// <summary>The stream of the palette's first colour, seeded like the deal but apart from it.</summary>
    internal static RulesRandom Colours => DealStream.Current.Colours;

    /// <summary>Opacity of a usable tray piece.</summary>
    internal static float LightAlpha => GameDefine.pattemLightAlpha;

    /// <summary>Opacity of a tray piece that fits nowhere.</summary>
    internal static float DarkAlpha => GameDefine.pattemDarkAlpha;

    internal static bool IsIngame => Orvel_MainState.state == Orvel_MainState.State.Ingame;

    internal static bool IsPlayingOrPaused =>
        Orvel_MainState.state is Orvel_MainState.State.Ingame or Orvel_MainState.State.Pause;

    /// <summary>Whether the game-over screen is up (the game on the board has ended).</summary>
    internal static bool IsGameOverShown =>
        Orvel_MainCanvas.Exists && Orvel_MainCanvas.Main.lostScript is { } lost && lost.popup.activeSelf;

    internal static bool IsTutorial => Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial;

    /// <summary>The current score of the game.</summary>
    internal static int Score => InGame?.scoreInt ?? 0;

    /// <summary>The points for clearing <paramref name="lines"/> lines at once.</summary>
    internal static int GetScore(int lines) => GameDefine.GetScore(lines);

    /// <summary>Shows the floating score text.</summary>
    internal static void ShowScoreText(Vector2 at, int score, int lines)
    {
        if (Orvel_MainObjControl.Exists && Registry.scoreCtr is { } scores)
        {
            scores.ShowText(at, score, lines);
        }
    }

    /// <summary>Adds the points of a placement of <paramref name="blocks"/> blocks.</summary>
    internal static void AddScore(int score, int blocks) => InGame?.SetNewScore(score, blocks);

    /// <summary>Puts back a saved score, without a count-up.</summary>
    internal static void SetScoreContinue(int score) => InGame?.SetScoreContinue(score);

    /// <summary>Starts the game-over sequence.</summary>
    internal static void GameOver()
    {
        if (Orvel_MainCanvas.Exists && Orvel_MainCanvas.Main.lostScript is { } lost)
        {
            lost.GameOver(true);
        }
    }

    /// <summary>Hands a tray's piece to the drag controller.</summary>
    internal static void PickUp(List<Orvel_CubeUnit> blocks, Vector2 trayPos, SpriteData? data, int tray, float scale)
    {
        if (Orvel_MainObjControl.Exists && Registry.planeViewCrt is { } drag)
        {
            drag.SetPattem(blocks, trayPos, data, tray, scale);
        }
    }

    /// <summary>Stops the tutorial's pointing finger during the guided game.</summary>
    internal static void StopTutorialFinger()
    {
        if (IsTutorial && Orvel_MainObjControl.Exists && Registry.tutorial is { } tutorial)
        {
            tutorial.StopFinger();
        }
    }

    // Absent in a board built without the play screens (the board's own tests); then nothing is scored.
    private static Orvel_InGameScript? InGame =>
        Orvel_MainCanvas.Exists ? Orvel_MainCanvas.Main.inGameScript : null;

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

    /// <summary>The exception rule as the configuration and the game counters have it now.</summary>
    internal static ExceptionRule ExceptionRule => new(IsExceptionOn, ExceptionAfter, ExceptionLength,
        ExceptionEveryGames, GamesEver, GamesSinceStart);

    internal static bool IsExceptionOn => FireBaseController.is_get_pattern_exception_value;

    internal static long ExceptionAfter => FireBaseController.number_to_create_pattern_exception_value;

    internal static long ExceptionLength => FireBaseController.number_pattern_exception_value;

    internal static long ExceptionEveryGames => FireBaseController.number_play_exception_value;
}
