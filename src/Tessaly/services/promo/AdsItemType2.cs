namespace Tessaly.Services;

/// <summary>A promoted app of the full-screen lists: addresses, title, and the taps that retire it.</summary>
public sealed class AdsItemType2 : AdsItemType1
{
    public string title = "";
    public string description = "";

    /// <summary>Taps after which the app is retired from the promotion screen (0: the first tap).</summary>
    public int numberClick;

    public int stars;
}
