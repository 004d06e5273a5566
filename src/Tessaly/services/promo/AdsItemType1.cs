namespace Tessaly.Services;

/// <summary>A promoted app's store page and picture addresses.</summary>
public class AdsItemType1
{
    public string storeUrl = "";
    public string imageUrl = "";
}
