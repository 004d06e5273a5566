using System.Globalization;

namespace Tessaly.Platform;

/// <summary>How the embedded test network behaves. Times are real seconds.</summary>
public sealed record TestAdSettings
{
    /// <summary>Time from a load request to its loaded or failed callback.</summary>
    public float LoadLatencySeconds { get; init; } = 0.6f;

    /// <summary>Share of load requests that fill (0 … 1); the rest fail with "No fill".</summary>
    public double FillRate { get; init; } = 1.0;

    public TestAdFailure Failure { get; init; } = TestAdFailure.None;

    /// <summary>Time before an interstitial shows its close control.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 5f;

    /// <summary>Length of a video (the video network's and the rewarded one).</summary>
    public float VideoSeconds { get; init; } = 15f;

    /// <summary>Time before a video shows its skip control.</summary>
    public float VideoSkipAfterSeconds { get; init; } = 5f;

    /// <summary>The advertiser's page a click on an ad opens; http or https.</summary>
    public string AdvertiserUrl { get; init; } = "https://tessaly.example/advertiser";

    /// <summary>Seed of the fill draw (kept apart from the game's random source, so ads never change play).</summary>
    public int Seed { get; init; } = 7;

    /// <summary>The failure modes by the names the command line uses.</summary>
    public static IReadOnlyDictionary<string, TestAdFailure> FailureNames { get; } = new Dictionary<string, TestAdFailure>(StringComparer.Ordinal)
    {
        ["none"] = TestAdFailure.None,
        ["no-fill"] = TestAdFailure.NoFill,
        ["banner-network-no-fill"] = TestAdFailure.BannerNetworkNoFill,
        ["video-cannot-show"] = TestAdFailure.VideoCannotShow,
        ["video-fails"] = TestAdFailure.VideoFails,
    };

    /// <summary>
    /// Reads "key=value" pairs separated by commas over these defaults: <c>latency</c> (seconds, 0 … 60),
    /// <c>fill</c> (0 … 1), <c>failure</c> (names of <see cref="FailureNames"/> joined by "+"), <c>close-after</c>,
    /// <c>video</c> and <c>skip-after</c> (seconds, 0 … 600). Returns null with the reason when the text is
    /// not such a list.
    /// </summary>
    public static TestAdSettings? Parse(string? text, out string? error)
    {
        var settings = new TestAdSettings();
        error = null;
        foreach (var item in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = item.IndexOf('=', StringComparison.Ordinal);
            var key = eq < 0 ? item : item[..eq].Trim();
            var value = eq < 0 ? "" : item[(eq + 1)..].Trim();
            switch (key)
            {
                case "latency" when Seconds(value, 60) is { } s:
                    settings = settings with { LoadLatencySeconds = s };
                    break;
                case "fill" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is >= 0 and <= 1:
                    settings = settings with { FillRate = f };
                    break;
                case "failure" when Failures(value) is { } mode:
                    settings = settings with { Failure = mode };
                    break;
                case "close-after" when Seconds(value, 600) is { } s:
                    settings = settings with { InterstitialCloseAfterSeconds = s };
                    break;
                case "video" when Seconds(value, 600) is { } s:
                    settings = settings with { VideoSeconds = s };
                    break;
                case "skip-after" when Seconds(value, 600) is { } s:
                    settings = settings with { VideoSkipAfterSeconds = s };
                    break;
                default:
                    error = $"'{item}' is not one of latency=0..60, fill=0..1, failure={string.Join("|", FailureNames.Keys)} (joined by +), "
                        + "close-after=0..600, video=0..600, skip-after=0..600 (times in seconds)";
                    return null;
            }
        }
        return settings;
    }

    private static TestAdFailure? Failures(string value)
    {
        var mode = TestAdFailure.None;
        foreach (var name in value.Split('+', StringSplitOptions.TrimEntries))
        {
            if (!FailureNames.TryGetValue(name, out var one))
            {
                return null;
            }
            mode |= one;
        }
        return mode;
    }

    private static float? Seconds(string value, float max) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= max ? s : null;
}
