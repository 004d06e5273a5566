using System.Numerics;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Board;

/// <summary>
/// Every call the board engine makes into the other subsystems, in one place: the game around the board
/// (<see cref="IBoardGame"/>: scoring, the drag controller, game over, particles), the app state, sound,
/// settings and the remote configuration.
/// </summary>
internal static class BoardCalls
{
    /// <summary>The game around the board in the running game; set by the registry when it wakes.</summary>
    internal static IBoardGame? Game
    {
        get => GameContext.Current.Statics<Holder>().game;
        set => GameContext.Current.Statics<Holder>().game = value;
    }

    /// <summary>The game around the board; throws when the running game has none.</summary>
    internal static IBoardGame Registry => Game ?? throw new InvalidOperationException("the main scene has no registry");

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
    internal static bool IsGameOverShown => Game?.IsGameOverShown ?? false;

    internal static bool IsTutorial => Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial;

    /// <summary>The current score of the game.</summary>
    internal static int Score => Game?.Score ?? 0;

    /// <summary>The points for clearing <paramref name="lines"/> lines at once.</summary>
    internal static int GetScore(int lines) => GameDefine.GetScore(lines);

    /// <summary>Shows the floating score text.</summary>
    internal static void ShowScoreText(Vector2 at, int score, int lines)
        => Game?.ShowScoreText(at, score, lines);

    /// <summary>Adds the points of a placement of <paramref name="blocks"/> blocks.</summary>
    internal static void AddScore(int score, int blocks) => Game?.AddScore(score, blocks);

    /// <summary>Puts back a saved score, without a count-up.</summary>
    internal static void SetScoreContinue(int score) => Game?.SetScoreContinue(score);

    /// <summary>Starts the game-over sequence.</summary>
    internal static void GameOver() => Game?.GameOver();

    /// <summary>Hands a tray's piece to the drag controller.</summary>
    internal static void PickUp(List<Orvel_CubeUnit> blocks, Vector2 trayPos, SpriteData? data, int tray, float scale)
        => Game?.PickUp(blocks, trayPos, data, tray, scale);

    /// <summary>Stops the tutorial's pointing finger during the guided game.</summary>
    internal static void StopTutorialFinger()
    {
        if (IsTutorial)
        {
            Game?.StopTutorialFinger();
        }
    }

    internal static void PlayPickSound() => MainAudio.Main?.PlaySound(TypeAudio.SellectPattem);

    /// <summary>The particle burst of colour <paramref name="id"/> at a cleared block.</summary>
    internal static void PlayBurst(Vector2 at, int id)
        => Game?.PlayBurst(at, id);

    internal static string GetContinueData() => Settings.GetContinueData();

    internal static void SetContinueData(string text) => Settings.SetContinueData(text);

    internal static void SetContinue(int value) => Settings.SetContinue(value);

    /// <summary>Games set up since installation, the current one included.</summary>
    internal static int GamesEver => Settings.GetTimePlay();

    /// <summary>Games set up since the app started, the current one included.</summary>
    internal static int GamesSinceStart => Orvel_MainState.gamesSinceStart;

    /// <summary>The exception rule as the configuration and the game counters have it now.</summary>
    internal static ExceptionRule ExceptionRule => new(IsExceptionOn, ExceptionAfter, ExceptionLength,
        ExceptionEveryGames, GamesEver, GamesSinceStart);

    internal static bool IsExceptionOn => FireBaseController.is_get_pattern_exception_value;

    internal static long ExceptionAfter => FireBaseController.number_to_create_pattern_exception_value;

    internal static long ExceptionLength => FireBaseController.number_pattern_exception_value;

    internal static long ExceptionEveryGames => FireBaseController.number_play_exception_value;

    private sealed class Holder
    {
        public IBoardGame? game;
    }
}
