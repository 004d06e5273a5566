namespace Tessaly.Platform;

/// <summary>A fault the test network plays out, so that every callback path of the adapters can be driven.</summary>
public enum TestAdFailure
{
    /// <summary>Requests fill at the fill rate; shown ads behave.</summary>
    None,

    /// <summary>Every load fails with "No fill".</summary>
    NoFill,

    /// <summary>Every load of the banner and interstitial network fails with "No fill"; the video network fills
    /// (so full-screen requests fall back to its videos).</summary>
    BannerNetworkNoFill,

    /// <summary>The video network reports a video ready but shows nothing when asked (and sends no result).</summary>
    VideoCannotShow,

    /// <summary>A shown video of the video network breaks off after a second with the result Failed.</summary>
    VideoFails,
}
