namespace Tessaly.Platform;

/// <summary>
/// The full-screen test ad on screen: what the view draws and the controls it offers. Times are real time,
/// so the ad runs on while the game's clock stands still. <see cref="Close"/> and <see cref="Skip"/> do
/// nothing until their control is available.
/// </summary>
public sealed class TestFullScreenAd
{
    private readonly Func<double> now;
    private readonly Action<TestFullScreenAd> click;
    private readonly Action<TestFullScreenAd, ShowResult> end;

    internal TestFullScreenAd(TestAdKind kind, string unitId, float closeAfter, float length, float skipAfter,
        Func<double> now, Action<TestFullScreenAd> click, Action<TestFullScreenAd, ShowResult> end)
    {
        Kind = kind;
        UnitId = unitId;
        CloseAfterSeconds = closeAfter;
        LengthSeconds = length;
        SkipAfterSeconds = skipAfter;
        this.now = now;
        this.click = click;
        this.end = end;
        OpenedAt = now();
    }

    public TestAdKind Kind { get; }

    /// <summary>The ad-unit id (or placement) the ad was requested for; the ad shows it.</summary>
    public string UnitId { get; }

    /// <summary>Whether this is a video (with a progress bar) rather than a still interstitial.</summary>
    public bool IsVideo => Kind != TestAdKind.Interstitial;

    public double OpenedAt { get; }

    /// <summary>Seconds the ad has been on screen.</summary>
    public double Elapsed => Math.Max(0, now() - OpenedAt);

    /// <summary>Interstitial: seconds before the close control appears.</summary>
    public float CloseAfterSeconds { get; }

    /// <summary>Video: its length.</summary>
    public float LengthSeconds { get; }

    /// <summary>Video: seconds before the skip control appears.</summary>
    public float SkipAfterSeconds { get; }

    /// <summary>Video: the share played (0 … 1).</summary>
    public float Progress => LengthSeconds <= 0 ? 1f : (float)Math.Clamp(Elapsed / LengthSeconds, 0, 1);

    /// <summary>Whether a video has played to its end.</summary>
    public bool Finished => IsVideo && Progress >= 1f;

    /// <summary>Whole seconds until the close (interstitial) or skip (video) control appears; 0 once it has.</summary>
    public int Countdown => (int)Math.Ceiling(Math.Max(0, (IsVideo ? SkipAfterSeconds : CloseAfterSeconds) - Elapsed));

    /// <summary>Whether the close control is available: an interstitial after its wait, a video once played.</summary>
    public bool CanClose => !IsClosed && (IsVideo ? Finished : Elapsed >= CloseAfterSeconds);

    /// <summary>Whether a video's skip control is available (after its wait, until it has played).</summary>
    public bool CanSkip => !IsClosed && IsVideo && !Finished && Elapsed >= SkipAfterSeconds;

    public bool IsClosed { get; private set; }

    /// <summary>A click on the ad's body: the advertiser's page opens and the player leaves the app.</summary>
    public void Click()
    {
        if (!IsClosed)
        {
            click(this);
        }
    }

    /// <summary>The close control; ends the ad when it is available.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        Finish(ShowResult.Finished);
        return true;
    }

    /// <summary>The skip control of a video; ends it when it is available.</summary>
    public bool Skip()
    {
        if (!CanSkip)
        {
            return false;
        }
        Finish(ShowResult.Skipped);
        return true;
    }

    /// <summary>Whichever of the close and skip controls is available, if one is.</summary>
    public bool Dismiss() => Close() || Skip();

    internal void Finish(ShowResult result)
    {
        if (IsClosed)
        {
            return;
        }
        IsClosed = true;
        end(this, result);
    }
}
