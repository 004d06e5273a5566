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
    private static readonly LongKey[] LineKeys =
    [
        RemoteKeys.score_line_1, RemoteKeys.score_line_2, RemoteKeys.score_line_3, RemoteKeys.score_line_4,
        RemoteKeys.score_line_5, RemoteKeys.score_line_6, RemoteKeys.score_line_7,
    ];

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
        var points = new long[LineKeys.Length];
        for (var i = 0; i < LineKeys.Length; i++)
        {
            points[i] = ReadLong(service, LineKeys[i]);
        }

        return new SimConfig(
            new LinePoints(points[0], points[1], points[2], points[3], points[4], points[5], points[6]),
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

        var text = value.StringValue.Trim();
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            throw new SimUsageException($"--remote-config: {key.Name} is '{value.StringValue}', not {key.RangeText}.");
        }

        if (!key.Accepts(number))
        {
            throw new SimUsageException($"--remote-config: {key.Name} is {number.ToString(CultureInfo.InvariantCulture)}, outside its range ({key.RangeText}).");
        }

        return number;
    }

    private static bool ReadBool(IRemoteConfigService service, BoolKey key)
    {
        var value = service.GetValue(key.Name!);
        if (value.Source != ValueSource.Remote)
        {
            return key.BuiltIn;
        }

        if (!ConfigValue.TryParseBoolean(value.StringValue.Trim(), out var flag))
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
