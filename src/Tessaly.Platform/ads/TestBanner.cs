namespace Tessaly.Platform;

/// <summary>A banner of the test network: its request, its state and its place on the screen in pixels.</summary>
public sealed class TestBanner : IBannerView
{
    private readonly TestAdNetwork network;

    internal TestBanner(TestAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public event EventHandler? OnAdLeavingApplication;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the banner is on screen: loaded, shown and not destroyed.</summary>
    public bool OnScreen => IsLoaded && IsVisible && !IsDestroyed;

    /// <summary>The banner's width and height in screen pixels.</summary>
    public (float Width, float Height) PixelSize => network.BannerPixels(Size);

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            throw new InvalidOperationException("the banner has been destroyed");
        }
        network.Load(filled =>
        {
            if (IsDestroyed)
            {
                return;
            }
            IsLoaded = filled;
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

    public void Show() => IsVisible = !IsDestroyed;

    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        network.Forget(this);
    }

    /// <summary>A click on the banner: it opens, the advertiser's page opens and the player leaves the app.</summary>
    public void Click()
    {
        if (!OnScreen)
        {
            return;
        }
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        network.OpenAdvertiser();
        OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
