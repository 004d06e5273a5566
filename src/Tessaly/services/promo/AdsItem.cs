using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// One entry of the full-screen promotion screen: the app's picture, its title and, 2 s after it was given
/// an entry, the download badge. A tap counts towards retiring the app and opens its store page.
/// </summary>
public sealed class AdsItem : Behaviour
{
    /// <summary>Preference key: the store links of retired apps, each followed by ";".</summary>
    public const string LIST_MORE_APP_CLICKED_KEY = "LIST_MORE_APP_CLICKED_KEY";

    /// <summary>Seconds from <see cref="SetInfo"/> until the entry takes taps.</summary>
    public const float ReadyDelay = 2f;

    public Image AppImage = null!;

    /// <summary>The badge switched on once the entry is ready.</summary>
    public Image download = null!;

    /// <summary>Where the title is shown (a view detail; <see cref="AppTitle"/> is the entry's).</summary>
    public UIText? titleText;

    public string imageUrl = "";
    public string AppTitle = "";
    public string AppStoreUrl = "";
    public int numberClick;
    public bool isLoaded;

    // Each SetInfo supersedes the one before: a late picture or a late ready call of an older entry is dropped.
    private int generation;

    /// <summary>Whether a store link retired text <paramref name="retired"/> holds <paramref name="storeUrl"/>.</summary>
    public static bool IsRetired(string retired, string storeUrl) => retired.Contains(storeUrl + ";", StringComparison.Ordinal);

    /// <summary>Shows <paramref name="ads"/>: the picture download starts now, the rest is set 2 s later.</summary>
    public void SetInfo(AdsItemType2 ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var mine = ++generation;
        imageUrl = ads.imageUrl;
        numberClick = ads.numberClick;
        StartCoroutine(LoadSprite());
        Context.Tweens.DelayedCall(ReadyDelay, () =>
        {
            if (mine != generation || gameObject.IsDestroyed)
            {
                return;
            }
            isLoaded = true;
            AppStoreUrl = ads.storeUrl;
            download.gameObject.SetActive(true);
            AppTitle = ads.title;
            if (titleText is not null)
            {
                titleText.text = AppTitle;
            }
        });
    }

    /// <summary>Preference keys of the tap counts: this prefix and the store link, so that a served link can
    /// never name another stored value.</summary>
    public const string TapCountKeyPrefix = "more_app_taps:";

    /// <summary>A tap: counts it under the store link, retires the app at its tap count, opens the page. Only a
    /// link that is a web address is counted and opened.</summary>
    public void ImageClick()
    {
        if (!string.IsNullOrEmpty(AppStoreUrl) && !SafeUrl.TryParseHttp(AppStoreUrl, out _))
        {
            Context.Log.Log($"store page not opened: '{LogText.Clip(AppStoreUrl)}' is not an http or https address");
        }
        else if (!string.IsNullOrEmpty(AppStoreUrl))
        {
            FireBaseController.LogEvent("click_more_app", "app_link", AppStoreUrl);
            var prefs = Context.Prefs;
            var key = TapCountKeyPrefix + AppStoreUrl;
            var taps = prefs.GetInt(key, 0) + 1;
            prefs.SetInt(key, taps);
            var retired = prefs.GetString(LIST_MORE_APP_CLICKED_KEY, "");
            if (taps >= numberClick && !IsRetired(retired, AppStoreUrl))
            {
                prefs.SetString(LIST_MORE_APP_CLICKED_KEY, retired + AppStoreUrl + ";");
            }
            if (!Context.Links.Open(AppStoreUrl))
            {
                Context.Log.Log($"store page not opened: {AppStoreUrl}");
            }
        }
        if (!string.IsNullOrEmpty(AppTitle))
        {
            FireBaseController.LogEvent("click_more_app", "app_title", AppTitle);
        }
    }

    /// <summary>Downloads the entry's picture; on failure the view keeps what it showed.</summary>
    public IEnumerator LoadSprite()
    {
        var mine = generation;
        return PromoPictures.Download(Context, imageUrl, "promotion picture", AppImage, picture =>
        {
            // An entry given another app meanwhile keeps the picture of its new one.
            if (mine == generation)
            {
                AppImage.sprite = PromoPictures.SpriteOf(picture);
                AppImage.color = Color.white;
            }
        });
    }
}
