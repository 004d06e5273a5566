using System.Text.Json;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The cross-promotion controller: reads the big and small promotion lists of the configuration, decides
/// whether the full-screen promotion screen has anything to show, opens and closes it and fills its entry
/// views with apps not yet retired. It also hands the game-over icon row its rotation.
/// </summary>
public sealed class Orvel_SmartMoreAdsCtr : Behaviour
{
    public const string SMART_HOUSE_ADS = "smart_house_ads";
    public const string APP_NAME_KEY = "app_name";
    public const string IMG_LINK_KEY = "img_link";
    public const string STORE_LINK_KEY = "store_link";
    public const string NUMBER_CLICK = "number_click";

    /// <summary>Seconds from the controller's start to its first load of the lists.</summary>
    public const float FirstLoadDelay = 5f;

    /// <summary>The view of the big entry.</summary>
    public AdsItem? bigAds;

    /// <summary>The views of the small entries.</summary>
    public List<AdsItem> listSmallAds = new();

    /// <summary>The screen object shown and hidden.</summary>
    public GameObject? SmartMoreApp;

    public MoreApp.AdsInfo adsinfo = new();

    /// <summary>Both lists were parsed non-empty.</summary>
    public bool isLoaded;

    /// <summary>Whether the home-screen trigger may show the screen more than once a run.</summary>
    public bool allowMoreAppAppearManyTime;

    /// <summary>The game-over icon row, when the game-over screen has one.</summary>
    public ListViewAds? listView;

    /// <summary>The one controller of the running game, or null before it is created.</summary>
    public static Orvel_SmartMoreAdsCtr? instance
    {
        get => GameContext.Current.Statics<Holder>().instance;
        set => GameContext.Current.Statics<Holder>().instance = value;
    }

    private List<AdsItemType2> BigList => adsinfo.smart_more_app.list_big_ad;

    private List<AdsItemType2> SmallList => adsinfo.smart_more_app.list_small_ad;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            gameObject.Destroy();
            return;
        }
        instance = this;
        gameObject.dontDestroyOnLoad = true;
        FireBaseController.Links.LoadMoreAppListsIfNotLoaded = () =>
        {
            if (!isLoaded)
            {
                LoadAdsFromFirebase();
            }
        };
    }

    protected override void Start() => Context.Tweens.DelayedCall(FirstLoadDelay, () =>
    {
        if (!isLoaded)
        {
            GetInfoAdsFromFirebase();
        }
    });

    public void LoadAdsFromFirebase() => GetInfoAdsFromFirebase();

    /// <summary>Parses both lists; with both non-empty, fills the views (when the screen is on) and marks
    /// the lists loaded.</summary>
    public void GetInfoAdsFromFirebase()
    {
        ParseJsonData(BigList, FireBaseController.list_big_ads_value);
        ParseJsonData(SmallList, FireBaseController.list_small_ads_value);
        if (BigList.Count > 0 && SmallList.Count > 0)
        {
            FetchPictures();
            LoadSmartMoreApp();
            isLoaded = true;
        }
        else
        {
            isLoaded = false;
        }
    }

    /// <summary>
    /// Parses a "smart_house_ads" list into <paramref name="listAds"/>. An empty text, or an object without
    /// the key, leaves the list as it was; otherwise it is emptied and refilled. A failure (not JSON, not an
    /// object, an entry that is not an object, a tap count that is not a whole number) is logged and the
    /// entries parsed before it stay.
    /// </summary>
    public void ParseJsonData(List<AdsItemType2> listAds, string jsonData)
    {
        ArgumentNullException.ThrowIfNull(listAds);
        if (string.IsNullOrEmpty(jsonData))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(jsonData);
            PromoJson.RequireObject(doc.RootElement, "the promotion list");
            if (!doc.RootElement.TryGetProperty(SMART_HOUSE_ADS, out var entries))
            {
                return;
            }
            listAds.Clear();
            foreach (var e in PromoJson.Entries(entries, "promotion list", Context.Log))
            {
                PromoJson.RequireObject(e, "a promotion list entry");
                var item = new AdsItemType2();
                if (e.TryGetProperty(APP_NAME_KEY, out var name))
                {
                    item.title = PromoJson.Text(name);
                }
                if (e.TryGetProperty(IMG_LINK_KEY, out var img))
                {
                    item.imageUrl = PromoJson.Text(img);
                }
                if (e.TryGetProperty(STORE_LINK_KEY, out var store))
                {
                    item.storeUrl = PromoJson.Text(store);
                }
                if (e.TryGetProperty(NUMBER_CLICK, out var clicks))
                {
                    item.numberClick = int.Parse(PromoJson.Text(clicks), System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture);
                }
                listAds.Add(item);
            }
        }
        catch (Exception e) when (PromoJson.IsParseFailure(e))
        {
            Context.Log.Log($"promotion list: {e.Message}");
        }
    }

    /// <summary>Whether both lists hold entries and at least one of them is not retired and has its picture
    /// in hand: a screen of entries still waiting for (or never getting) their pictures would be blank cards.</summary>
    public bool CheckToShowSmartMoreApp()
    {
        Context.Log.Log("CheckToShowSmartMoreApp");
        var answer = false;
        if (BigList.Count > 0 && SmallList.Count > 0)
        {
            var retired = Retired();
            answer = BigList.Concat(SmallList).Any(a => !AdsItem.IsRetired(retired, a.storeUrl) && HasPicture(a));
        }
        Context.Log.Log("CheckToShowSmartMoreApp: " + (answer ? "True" : "False"));
        return answer;
    }

    /// <summary>Opens the screen and fills it.</summary>
    public void ShowSmartMoreApp()
    {
        SmartMoreApp?.SetActive(true);
        LoadSmartMoreApp();
        FireBaseController.LogEvent("show_more_app");
    }

    /// <summary>Closes the screen (its close control). Play goes on when the screen held the game
    /// (<c>MoreApp</c>); a screen opened by an ad request over another state (the game-over screen still
    /// appearing, the game over, the pause menu) leaves that state as it is, so closing it never starts
    /// play under the game-over screen or the menu.</summary>
    public void HideSmartMoreApp()
    {
        SmartMoreApp?.SetActive(false);
        if (Orvel_MainState.state == Orvel_MainState.State.MoreApp)
        {
            Orvel_MainState.SetState(Orvel_MainState.State.Ingame);
        }
        FireBaseController.LogEvent("close_more_app");
    }

    /// <summary>Fills the views of an open screen: a random big entry and distinct random small entries,
    /// all not retired and with their pictures in hand; a small view left without an entry is hidden, a big
    /// one with nothing to show keeps what it showed.</summary>
    public void LoadSmartMoreApp()
    {
        Context.Log.Log("LoadSmartMoreApp");
        if (SmartMoreApp is null || !SmartMoreApp.activeSelf)
        {
            return;
        }
        var retired = Retired();
        var big = Available(BigList, retired);
        if (big.Count > 0 && bigAds is not null)
        {
            bigAds.SetInfo(BigList[big[Context.Random.Range(0, big.Count)]]);
        }
        var small = Available(SmallList, retired);
        for (var k = 0; k < listSmallAds.Count; k++)
        {
            listSmallAds[k].gameObject.SetActive(small.Count > 0);
            if (small.Count == 0)
            {
                continue;
            }
            var pick = Context.Random.Range(0, small.Count);
            listSmallAds[k].SetInfo(SmallList[small[pick]]);
            small.RemoveAt(pick);
        }
    }

    /// <summary>Whether the picture of <paramref name="entry"/> has been downloaded.</summary>
    public bool HasPicture(AdsItemType2 entry) => pictures.Contains(entry.imageUrl);

    // The addresses of the pictures in hand, and of those asked for.
    private readonly HashSet<string> pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    // Asks once for every entry's picture; an entry counts as showable when its picture has come.
    private void FetchPictures()
    {
        foreach (var entry in BigList.Concat(SmallList))
        {
            var url = entry.imageUrl;
            if (string.IsNullOrEmpty(url) || !asked.Add(url))
            {
                continue;
            }
            Context.Device.DownloadImage(url, picture =>
            {
                if (picture is not null)
                {
                    pictures.Add(url);
                }
                else
                {
                    // Asked again at the next load of the lists.
                    asked.Remove(url);
                }
            });
        }
    }

    /// <summary>Moves the game-over icons on by four places.</summary>
    public void ChangeListViewAds() => listView?.ChangeListViewAds();

    public void GetAdsFromFirebase()
    {
    }

    public void LoadImages()
    {
    }

    public bool CheckChangeMoreAppData() => false;

    private string Retired() => Context.Prefs.GetString(AdsItem.LIST_MORE_APP_CLICKED_KEY, "");

    private List<int> Available(List<AdsItemType2> list, string retired)
    {
        var open = new List<int>();
        for (var i = 0; i < list.Count; i++)
        {
            if (!AdsItem.IsRetired(retired, list[i].storeUrl) && HasPicture(list[i]))
            {
                open.Add(i);
            }
        }
        return open;
    }

    private sealed class Holder
    {
        public Orvel_SmartMoreAdsCtr? instance;
    }
}
