using System.Globalization;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Sim;

/// <summary>
/// The tunable values a simulated game uses: the line points and the exception rule, as a served
/// configuration gives them (built-in values for every key it leaves out). Unlike the game, which keeps
/// its built-in value for a value it cannot use, the simulator refuses such a configuration outright, so a
/// designer never reads figures made with values other than the ones asked for.
/// </summary>
public sealed record SimConfig(LinePoints Points, bool ExceptionOn, long ExceptionAfter, long ExceptionLength, long ExceptionEveryGames)
{
    /// <summary>The values of a game that has fetched nothing.</summary>
    public static SimConfig BuiltIn { get; } = new(
        RulesSetup.BuiltInPoints,
        RemoteKeys.is_get_pattern_exception.BuiltIn,
        RemoteKeys.number_to_create_pattern_exception.BuiltIn,
        RemoteKeys.number_pattern_exception.BuiltIn,
        RemoteKeys.number_play_exception.BuiltIn);

    /// <summary>The exception rule for a game that is not the first ever and is game
    /// <paramref name="sessionGame"/> since the app started.</summary>
    public ExceptionRule ExceptionFor(int sessionGame) =>
        new(ExceptionOn, ExceptionAfter, ExceptionLength, ExceptionEveryGames, GamesEver: 2, GamesSinceStart: sessionGame);

    /// <summary>
    /// Reads the configuration served at <paramref name="address"/> (an http or https address or a JSON
    /// file, as the game's <c>--remote-config</c> takes), or the built-in values for null.
    /// </summary>
    /// <exception cref="SimUsageException">The address is unusable, the fetch fails, or a value cannot be read
    /// or lies outside its range.</exception>
    public static SimConfig Load(string? address, TimeSpan? timeout = null)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return BuiltIn;
        }

        if (!RestRemoteConfigService.IsAcceptableAddress(address))
        {
            throw new SimUsageException($"--remote-config: '{address}' is neither an http or https address nor an existing file.");
        }

        using var service = new RestRemoteConfigService(address, timeout);
        service.FetchAsync(TimeSpan.Zero).GetAwaiter().GetResult();
        var info = service.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            throw new SimUsageException($"--remote-config: the configuration at '{address}' cannot be read ({Describe(info.LastFetchFailureReason)}).");
        }

        service.ActivateAsync().GetAwaiter().GetResult();
        return new SimConfig(
            LineKeys.Read(key => ReadLong(service, key)),
            ReadBool(service, RemoteKeys.is_get_pattern_exception),
            ReadLong(service, RemoteKeys.number_to_create_pattern_exception),
            ReadLong(service, RemoteKeys.number_pattern_exception),
            ReadLong(service, RemoteKeys.number_play_exception));
    }

    private static long ReadLong(IRemoteConfigService service, LongKey key)
    {
        var value = service.GetValue(key.Name!);
        if (value.Source != ValueSource.Remote)
        {
            return key.BuiltIn;
        }

        // The game's own reading of a served value, so that both play with the same values.
        return RemoteValueReader.TryRead(key, value, out var number) switch
        {
            RemoteRead.Unreadable => throw new SimUsageException($"--remote-config: {key.Name} is '{value.StringValue}', not {key.RangeText}."),
            RemoteRead.OutOfRange => throw new SimUsageException($"--remote-config: {key.Name} is {number.ToString(CultureInfo.InvariantCulture)}, outside its range ({key.RangeText})."),
            _ => number,
        };
    }

    private static bool ReadBool(IRemoteConfigService service, BoolKey key)
    {
        var value = service.GetValue(key.Name!);
        if (value.Source != ValueSource.Remote)
        {
            return key.BuiltIn;
        }

        if (RemoteValueReader.TryRead(key, value, out var flag) != RemoteRead.Read)
        {
            throw new SimUsageException($"--remote-config: {key.Name} is '{value.StringValue}', not {key.RangeText}.");
        }

        return flag;
    }

    private static string Describe(FetchFailureReason reason) => reason switch
    {
        FetchFailureReason.Unreachable => "it cannot be reached or opened",
        FetchFailureReason.Timeout => "no answer in time",
        FetchFailureReason.InvalidResponse => "the answer is not a configuration document",
        FetchFailureReason.NoAddress => "no address",
        _ => "the fetch failed",
    };
}

/// <summary>A simulator request that cannot be carried out as given; the message says why.</summary>
public sealed class SimUsageException(string message) : Exception(message);
