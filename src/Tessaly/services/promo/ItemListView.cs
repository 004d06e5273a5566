using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>One icon of the game-over row: a promoted app's icon that opens its store page when tapped.
/// These taps count nothing and retire nothing. The row shows the icon only once its picture is in hand.</summary>
public sealed class ItemListView : Behaviour
{
    public string app_name = "";
    public string url_image = "";
    public string url_store = "";
    public Image app_icon = null!;

    /// <summary>The row this icon belongs to; a tap that ends a drag of the row is not a tap on the icon.</summary>
    public ListViewAds? row;

    private bool spritePending;
    private bool fetching;

    /// <summary>Whether the icon's picture has come: only such icons are shown in the row.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Starts the icon's download now, or as soon as the icon is shown; an icon that has its picture
    /// or is fetching it already asks nothing.</summary>
    public void RequestSprite()
    {
        if (HasPicture || fetching)
        {
            return;
        }
        spritePending = !gameObject.activeInHierarchy;
        if (!spritePending)
        {
            StartCoroutine(Fetch());
        }
    }

    protected override void OnEnable()
    {
        if (spritePending)
        {
            spritePending = false;
            StartCoroutine(Fetch());
        }
    }

    // The download, marked as under way until it ends (a failed one may be asked for again).
    private IEnumerator Fetch()
    {
        fetching = true;
        var download = LoadSprite();
        while (download.MoveNext())
        {
            yield return download.Current;
        }
        fetching = false;
    }

    public void IconClick()
    {
        if (row?.Dragged == true || string.IsNullOrEmpty(url_store))
        {
            return;
        }
        FireBaseController.LogEvent("click_list_view_ads", "app_name", app_name);
        FireBaseController.LogEvent("click_list_view_ads", "url_store", url_store);
        if (!Context.Links.Open(url_store))
        {
            Context.Log.Log($"store page not opened: {url_store}");
        }
    }

    /// <summary>Downloads the icon; on failure it keeps what it showed.</summary>
    public IEnumerator LoadSprite() =>
        PromoPictures.Download(Context, url_image, "promotion icon", app_icon, picture =>
        {
            app_icon.sprite = PromoPictures.SpriteOf(picture);
            app_icon.color = Color.white;
            HasPicture = true;
            row?.Arrange();
        });
}
