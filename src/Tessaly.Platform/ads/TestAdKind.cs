namespace Tessaly.Platform;

/// <summary>The kinds of full-screen test ad.</summary>
public enum TestAdKind
{
    Interstitial,
    RewardedVideo,
    NetworkVideo,
}
