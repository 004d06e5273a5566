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
}
