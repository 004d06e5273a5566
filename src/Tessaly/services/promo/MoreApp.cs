namespace Tessaly.Services;

/// <summary>The promotion content the full-screen screen shows.</summary>
public static class MoreApp
{
    public sealed class AdsInfo
    {
        public Smart_more_app smart_more_app = new();
        public Number_level_passed_to_rate number_level_passed_to_rate = new();
        public AdsItemType2 more_app = new();
    }

    /// <summary>The big and the small entries.</summary>
    public sealed class Smart_more_app
    {
        public List<AdsItemType2> list_big_ad = new();
        public List<AdsItemType2> list_small_ad = new();
    }

    public sealed class Number_level_passed_to_rate
    {
        public int rate_condition = 10;
    }
}
