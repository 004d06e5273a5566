namespace Tessaly.Platform;

/// <summary>The faults the test network plays out, so that every callback path of the adapters can be driven;
/// they combine.</summary>
[Flags]
public enum TestAdFailure
{
    /// <summary>Requests fill at the fill rate; shown ads behave.</summary>
    None = 0,

    /// <summary>Every load fails with "No fill".</summary>
    NoFill = 1,

    /// <summary>Every load of the banner and interstitial network fails with "No fill"; the video network fills
    /// (so full-screen requests fall back to its videos).</summary>
    BannerNetworkNoFill = 2,

    /// <summary>The video network reports a video ready but shows nothing when asked (and sends no result).</summary>
    VideoCannotShow = 4,

    /// <summary>A shown video of the video network breaks off after a second with the result Failed.</summary>
    VideoFails = 8,
}
