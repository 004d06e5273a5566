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

    /// <summary>
    /// The game in play on this board (<see cref="GameState"/>): the board's and the trays' components show it.
    /// Made for the running game on first use from the tray controller's pattern table and the board's size,
    /// with the deciding stream of <see cref="DealStream"/>; made again (keeping the cells that still lie on
    /// the board, the trays, the score and the draws) when either changes.
    /// </summary>
    internal static GameState State
    {
        get
        {
            var holder = GameContext.Current.Statics<Holder>();
            var table = Game?.nextViewerCtr?.pattemTableObj;
            var grid = Game?.grid;
            var rows = grid?.numberRow ?? BoardGeometry.Standard.Rows;
            var cols = grid?.numberCol ?? BoardGeometry.Standard.Cols;
            if (holder.state is { } state && ReferenceEquals(holder.table, table)
                && state.Geometry.Rows == rows && state.Geometry.Cols == cols)
            {
                return state;
            }

            var geometry = grid?.Geometry ?? BoardGeometry.Standard;
            var made = new GameState(new RulesSetup(table ?? new PattemTableObj(), GameDefine.CurrentLinePoints, ExceptionRule, geometry), Rules);
            if (holder.state is { } old)
            {
                made.Score = old.Score;
                made.Draws = old.Draws;
                for (var i = 0; i < 3; i++)
                {
                    made.SetTray(i, old.Tray(i));
                }

                for (var r = 0; r < Math.Min(rows, old.Geometry.Rows); r++)
                {
                    for (var c = 0; c < Math.Min(cols, old.Geometry.Cols); c++)
                    {
                        if (old.ColourAt(r, c) is var colour and not GameState.NoColour)
                        {
                            made.SetCell(r, c, colour);
                        }
                    }
                }
            }

            holder.state = made;
            holder.table = table;
            return made;
        }
    }

    /// <summary><see cref="State"/> with the configuration's line points and exception rule and the table's
    /// draw counter as they are now, for a deal or a placement.</summary>
    internal static GameState CurrentState()
    {
        var state = State;
        state.Points = GameRules?.Points ?? GameDefine.CurrentLinePoints;
        state.Exception = GameRules?.Rule ?? ExceptionRule;
        state.Draws = PattemTableObj.count;
        return state;
    }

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
    internal static int Score => State.Score;

    /// <summary>The points for clearing <paramref name="lines"/> lines at once.</summary>
    internal static int GetScore(int lines) => GameDefine.GetScore(lines);

    /// <summary>Shows the floating score text.</summary>
    internal static void ShowScoreText(Vector2 at, int score, int lines)
        => Game?.ShowScoreText(at, score, lines);

    /// <summary>Adds the points of a placement of <paramref name="blocks"/> blocks.</summary>
    internal static void AddScore(int score, int blocks) => Game?.AddScore(score, blocks);

    /// <summary>Puts back a saved score, without a count-up.</summary>
    internal static void SetScoreContinue(int score)
    {
        State.Score = score;
        Game?.SetScoreContinue(score);
    }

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

    internal static void SetContinueData(string text)
    {
        Settings.SetContinueData(text);
        if (text.Length > 0)
        {
            GameContext.Current.Statics<Holder>().saved?.Invoke(text);
        }
    }

    /// <summary>Told the text of every unfinished game saved, right after it is stored (the game's record is
    /// saved beside it).</summary>
    internal static Action<string>? GameSaved
    {
        get => GameContext.Current.Statics<Holder>().saved;
        set => GameContext.Current.Statics<Holder>().saved = value;
    }

    /// <summary>Whether the game on the board is a recorded game played back: it is never saved.</summary>
    internal static bool IsReplay
    {
        get => GameContext.Current.Statics<Holder>().replay;
        set => GameContext.Current.Statics<Holder>().replay = value;
    }

    /// <summary>The line points and exception rule the game in play keeps for its whole life (those it was
    /// recorded with: the built-in ones for a daily game), or null for the configuration's as they are now.</summary>
    internal static (LinePoints Points, ExceptionRule Rule)? GameRules
    {
        get => GameContext.Current.Statics<Holder>().rules;
        set => GameContext.Current.Statics<Holder>().rules = value;
    }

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
        public GameState? state;
        public PattemTableObj? table;
        public Action<string>? saved;
        public (LinePoints Points, ExceptionRule Rule)? rules;
        public bool replay;
    }
}
