using Tessaly.Board.Rules;
using Tessaly.Services;

namespace Tessaly.Board;

/// <summary>The rules as a fresh install plays them offline: the shipped pattern table with the built-in
/// remote values. The rules take their values from outside; these are the ones the game starts from.</summary>
public static class RulesDefaults
{
    extension(RulesSetup)
    {
        /// <summary>The line points a game has before any configuration is fetched.</summary>
        public static LinePoints BuiltInPoints => LineKeys.BuiltIn;

        /// <summary>The built-in exception rule for a game that is not the first ever and is game
        /// <paramref name="gamesSinceStart"/> since the app started.</summary>
        public static ExceptionRule BuiltInException(int gamesSinceStart = 1) => new(
            RemoteKeys.is_get_pattern_exception.BuiltIn,
            RemoteKeys.number_to_create_pattern_exception.BuiltIn,
            RemoteKeys.number_pattern_exception.BuiltIn,
            RemoteKeys.number_play_exception.BuiltIn,
            GamesEver: 2,
            GamesSinceStart: gamesSinceStart);

        /// <summary>The shipped table with the built-in values: the game a fresh install plays offline.</summary>
        public static RulesSetup BuiltIn() =>
            new(PattemTableLoader.LoadEmbedded(), RulesSetup.BuiltInPoints, RulesSetup.BuiltInException());
    }
}
