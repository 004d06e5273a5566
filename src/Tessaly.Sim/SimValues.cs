using System.Globalization;
using System.Text.Json;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Services;

namespace Tessaly.Sim;

/// <summary>
/// The served values a simulated game plays with, one row each: the key, its range and how it is read from
/// and set on a <see cref="SimConfig"/>. A switch is a number here, 0 (off) or 1 (on), so that a sweep can
/// step it like the others.
/// </summary>
public sealed class SimValues
{
    private SimValues(RemoteKey key, long min, long max, Func<SimConfig, long> get, Func<SimConfig, long, SimConfig> set)
    {
        Key = key;
        Min = min;
        Max = max;
        Get = get;
        Set = set;
    }

    public RemoteKey Key { get; }

    public string Name => Key.Name!;

    public long Min { get; }

    public long Max { get; }

    public Func<SimConfig, long> Get { get; }

    public Func<SimConfig, long, SimConfig> Set { get; }

    public bool IsSwitch => Key is BoolKey;

    public bool Accepts(long value) => value >= Min && value <= Max;

    public string RangeText => IsSwitch ? "0 (off) or 1 (on)" : Key.RangeText;

    /// <summary>Every value the simulator plays with, in the order of <c>run.json</c>.</summary>
    public static IReadOnlyList<SimValues> All { get; } =
    [
        .. Enumerable.Range(1, LineKeys.Configured)
            .Select(lines => Line(LineKeys.For(lines), c => c.Points.Line(lines), (p, v) => p.With(lines, v))),
        new(RemoteKeys.is_get_pattern_exception, 0, 1, c => c.ExceptionOn ? 1 : 0, (c, v) => c with { ExceptionOn = v != 0 }),
        Long(RemoteKeys.number_to_create_pattern_exception, c => c.ExceptionAfter, (c, v) => c with { ExceptionAfter = v }),
        Long(RemoteKeys.number_pattern_exception, c => c.ExceptionLength, (c, v) => c with { ExceptionLength = v }),
        Long(RemoteKeys.number_play_exception, c => c.ExceptionEveryGames, (c, v) => c with { ExceptionEveryGames = v }),
    ];

    /// <summary>The row of <paramref name="name"/>, or null for a key the simulator does not play with.</summary>
    public static SimValues? Find(string name) => All.FirstOrDefault(v => v.Name == name);

    internal static void WriteConfig(Utf8JsonWriter w, SimConfig config)
    {
        foreach (var v in All)
        {
            if (v.IsSwitch)
            {
                w.WriteBoolean(v.Name, v.Get(config) != 0);
            }
            else
            {
                w.WriteNumber(v.Name, v.Get(config));
            }
        }
    }

    internal static SimConfig ReadConfig(JsonElement element)
    {
        var config = SimConfig.BuiltIn;
        foreach (var v in All)
        {
            var e = element.GetProperty(v.Name);
            var value = v.IsSwitch ? (e.GetBoolean() ? 1 : 0) : e.GetInt64();
            if (!v.Accepts(value))
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{v.Name} is {value}, outside its range"));
            }

            config = v.Set(config, value);
        }

        return config;
    }

    private static SimValues Line(LongKey key, Func<SimConfig, long> get, Func<LinePoints, long, LinePoints> set) =>
        new(key, key.Min, key.Max, get, (c, v) => c with { Points = set(c.Points, v) });

    private static SimValues Long(LongKey key, Func<SimConfig, long> get, Func<SimConfig, long, SimConfig> set) =>
        new(key, key.Min, key.Max, get, set);
}
