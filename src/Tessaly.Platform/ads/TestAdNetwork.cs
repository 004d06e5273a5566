namespace Tessaly.Platform;

/// <summary>
/// The embedded ad network used when no other is configured: it serves plainly labelled test ads for both
/// the banner and interstitial network and the video network. Requests fill after
/// <see cref="TestAdSettings.LoadLatencySeconds"/> of real time at the settings' fill rate, and the settings'
/// failure mode drives the unhappy paths. Every callback runs on the game's main thread: loads complete
/// through the game's real-time delayed calls, and shows, clicks and closes come from the controls the
/// game's view draws for <see cref="Banners"/> and <see cref="FullScreen"/>.
/// </summary>
public sealed class TestAdNetwork : IAdNetwork, IVideoAdNetwork
{
    /// <summary>The video network's default placement (the name an empty placement stands for).</summary>
    public const string DefaultPlacement = "none";

    /// <summary>Screen pixels per density-independent unit on the game's 1080-pixel-wide screen.</summary>
    public const float Scale = 3f;

    private readonly GameContext context;
    private readonly Random fill;
    private readonly List<TestBanner> banners = [];
    private readonly HashSet<string> readyPlacements = new(StringComparer.Ordinal);
    private readonly TestRewardedVideo rewarded;

    public TestAdNetwork(GameContext context, TestAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        this.context = context;
        Settings = settings ?? new TestAdSettings();
        fill = new Random(Settings.Seed);
        rewarded = new TestRewardedVideo(this);
    }

    /// <summary>The behaviour; may be replaced at any time (tests drive the fault paths through it).</summary>
    public TestAdSettings Settings { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The application id the banner network was started with.</summary>
    public string? AppId { get; private set; }

    /// <summary>The game id the video network was started with, and whether in test mode.</summary>
    public (string GameId, bool TestMode)? VideoGame { get; private set; }

    public float DeviceScale => Scale;

    /// <summary>Banners made and not destroyed, in creation order.</summary>
    public IReadOnlyList<TestBanner> Banners => banners;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public TestFullScreenAd? FullScreen { get; private set; }

    /// <summary>Interstitials made so far (tests read their requests).</summary>
    public int InterstitialsCreated { get; private set; }

    public IRewardedVideo RewardedVideo => rewarded;

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new TestBanner(this, adUnitId ?? "", size, position);
        banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        InterstitialsCreated++;
        return new TestInterstitial(this, adUnitId ?? "");
    }

    void IVideoAdNetwork.Initialize(string gameId, bool testMode)
    {
        VideoGame = (gameId ?? "", testMode);
        // The network fetches its default placement once started, after the usual latency.
        Load(filled =>
        {
            if (filled)
            {
                readyPlacements.Add(DefaultPlacement);
            }
        }, video: true);
    }

    bool IVideoAdNetwork.IsInitialized => VideoGame is not null;

    /// <summary>The video network's readiness: the empty name stands for the default placement.</summary>
    public bool IsReady(string placement)
    {
        if (VideoGame is null)
        {
            return false;
        }
        return readyPlacements.Contains(string.IsNullOrEmpty(placement) ? DefaultPlacement : placement);
    }

    public bool Show(string placement, Action<ShowResult>? result)
    {
        var name = string.IsNullOrEmpty(placement) ? DefaultPlacement : placement;
        if (!IsReady(name) || FullScreen is not null || Settings.Failure.HasFlag(TestAdFailure.VideoCannotShow))
        {
            return false;
        }
        readyPlacements.Remove(name);
        var ad = Open(TestAdKind.NetworkVideo, name, _ => OpenAdvertiser(), (_, r) =>
        {
            result?.Invoke(r);
            // The next video of the placement is fetched as soon as one has been used.
            Load(filled =>
            {
                if (filled)
                {
                    readyPlacements.Add(name);
                }
            }, video: true);
        });
        if (Settings.Failure.HasFlag(TestAdFailure.VideoFails))
        {
            context.Tweens.DelayedCall(1f, () => ad.Finish(ShowResult.Failed)).SetRealTime();
        }
        return true;
    }

    /// <summary>Makes a placement of the video network ready at once (tests).</summary>
    public void MakeReady(string placement) => readyPlacements.Add(string.IsNullOrEmpty(placement) ? DefaultPlacement : placement);

    /// <summary>A banner's size in screen pixels: the smart banner spans the screen.</summary>
    internal (float Width, float Height) BannerPixels(AdSize size)
    {
        var screen = context.Screen;
        if (size.Kind == AdSizeKind.Smart)
        {
            return (screen.width, AdSize.SmartBannerHeight((int)(screen.height / Scale)) * Scale);
        }
        return (Math.Min(size.Width * Scale, screen.width), size.Height * Scale);
    }

    /// <summary>Answers a load after the latency: filled (true) or not, by the fault setting and the fill rate.</summary>
    internal void Load(Action<bool> done, bool video = false)
    {
        var s = Settings;
        var refused = s.Failure.HasFlag(TestAdFailure.NoFill) || (!video && s.Failure.HasFlag(TestAdFailure.BannerNetworkNoFill));
        var filled = !refused && fill.NextDouble() < s.FillRate;
        if (s.LoadLatencySeconds <= 0f)
        {
            context.Dispatcher.Post(() => done(filled));
            return;
        }
        context.Tweens.DelayedCall(s.LoadLatencySeconds, () => done(filled)).SetRealTime();
    }

    internal void Forget(TestBanner banner) => banners.Remove(banner);

    internal void OpenAdvertiser()
    {
        if (!context.Links.Open(Settings.AdvertiserUrl))
        {
            context.Log.Log("test ad: the advertiser's page could not be opened: " + Settings.AdvertiserUrl);
        }
    }

    private TestFullScreenAd Open(TestAdKind kind, string unitId, Action<TestFullScreenAd> click, Action<TestFullScreenAd, ShowResult> end)
    {
        var s = Settings;
        var ad = new TestFullScreenAd(kind, unitId, s.InterstitialCloseAfterSeconds, kind == TestAdKind.Interstitial ? 0f : s.VideoSeconds,
            s.VideoSkipAfterSeconds, () => context.Time.RealtimeSinceStartup, click, (a, r) =>
            {
                if (FullScreen == a)
                {
                    FullScreen = null;
                }
                end(a, r);
            });
        FullScreen = ad;
        return ad;
    }

    private sealed class TestInterstitial(TestAdNetwork network, string adUnitId) : IInterstitialAd
    {
        private bool loaded;
        private bool destroyed;

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdClosed;

        public event EventHandler? OnAdLeavingApplication;

        public string AdUnitId { get; } = adUnitId;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            network.Load(filled =>
            {
                if (destroyed)
                {
                    return;
                }
                loaded = filled;
                if (filled)
                {
                    OnAdLoaded?.Invoke(this, EventArgs.Empty);
                }
                else
                {
                    OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill"));
                }
            });
        }

        public bool IsLoaded() => loaded && !destroyed;

        public void Show()
        {
            if (!IsLoaded() || network.FullScreen is not null)
            {
                return;
            }
            loaded = false;
            network.Open(TestAdKind.Interstitial, AdUnitId, _ =>
            {
                network.OpenAdvertiser();
                OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
            }, (_, _) => OnAdClosed?.Invoke(this, EventArgs.Empty));
            OnAdOpening?.Invoke(this, EventArgs.Empty);
        }

        public void Destroy()
        {
            destroyed = true;
            loaded = false;
        }
    }

    private sealed class TestRewardedVideo(TestAdNetwork network) : IRewardedVideo
    {
        private bool loaded;
        private string unitId = "";

        public event EventHandler? OnAdLoaded;

        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening;

        public event EventHandler? OnAdStarted;

        public event EventHandler<Reward>? OnAdRewarded;

        public event EventHandler? OnAdClosed;

        public event EventHandler? OnAdLeavingApplication;

        public void LoadAd(AdRequest request, string adUnitId)
        {
            ArgumentNullException.ThrowIfNull(request);
            unitId = adUnitId ?? "";
            network.Load(filled =>
            {
                loaded = filled;
                if (filled)
                {
                    OnAdLoaded?.Invoke(this, EventArgs.Empty);
                }
                else
                {
                    OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill"));
                }
            });
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded || network.FullScreen is not null)
            {
                return;
            }
            loaded = false;
            network.Open(TestAdKind.RewardedVideo, unitId, _ =>
            {
                network.OpenAdvertiser();
                OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
            }, (_, result) =>
            {
                if (result == ShowResult.Finished)
                {
                    OnAdRewarded?.Invoke(this, new Reward("coins", 10));
                }
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            });
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        }
    }
}
