using System.Numerics;
using System.Text.Json;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The game-over row of promoted apps: built from <see cref="JsonData"/> when it starts and again when the
/// configured list has changed 10 s later, moved on by four places at every game over, scrolled sideways by
/// dragging. Icons fade out where they leave the row's window. Only icons whose pictures are in hand take a
/// place in the row, so a row started offline shows no blank cards; the others are asked for again at every
/// game over and take their places as their pictures come.
/// </summary>
public sealed class ListViewAds : Behaviour
{
    public const string LIST_VIEW_ADS_KEY = "list_view_ads";

    /// <summary>Distance between icon places, and the margin the content keeps on each side.</summary>
    public const float Step = 210f;
    public const float Margin = 100f;

    /// <summary>Seconds from the start until a changed configuration list replaces <see cref="JsonData"/>.</summary>
    public const float ChangeCheckDelay = 10f;

    /// <summary>Pointer travel (screen pixels) after which a press on the row is a drag, not a tap.</summary>
    public const float DragThreshold = 18f;

    public List<ItemListView> listViewAds = new();

    /// <summary>The template of one icon (it carries an <see cref="ItemListView"/>).</summary>
    public GameObject iconTemplate = null!;

    /// <summary>The content area that scrolls sideways; its children are the icons.</summary>
    public ScreenRect m_RectContentHorizontal = null!;

    /// <summary>The window the content scrolls in (the row's own rectangle).</summary>
    public ScreenRect viewport = null!;

    /// <summary>The list in use.</summary>
    public string JsonData = "";

    private bool begun;
    private int turn;
    private bool pressed;
    private float pressX;
    private float contentAtPress;

    /// <summary>True from the moment a press on the row moved far enough to scroll it, until the next press.</summary>
    public bool Dragged { get; private set; }

    protected override void Start() => Begin();

    /// <summary>
    /// The row's start, once: builds the icons from <see cref="JsonData"/> now and, 10 s later, takes the
    /// configured list when it differs. A changed list is built at once, so the row a player sees at the
    /// next game over is the configured one. The row's screen is hidden until the first game over, so the
    /// game starts the row when it builds it rather than waiting for the first showing.
    /// </summary>
    public void Begin()
    {
        if (begun)
        {
            return;
        }
        begun = true;
        Context.Tweens.DelayedCall(ChangeCheckDelay, () =>
        {
            if (CheckChangeData())
            {
                Context.Log.Log("ListViewAds Changed");
                JsonData = FireBaseController.list_view_ads_value;
                LoadAdsFromFirebase();
            }
            else
            {
                Context.Log.Log("ListViewAds Not Change");
            }
        });
        LoadAdsFromFirebase();
    }

    protected override void Update()
    {
        Drag();
        FadeAtEdges();
    }

    public bool CheckChangeData() => JsonData != FireBaseController.list_view_ads_value;

    public void LoadAdsFromFirebase()
    {
        if (!string.IsNullOrEmpty(JsonData))
        {
            ParseJsonData();
            LoadSprite();
        }
    }

    /// <summary>Builds the icons from <see cref="JsonData"/>; an object without "list_view_ads" leaves the
    /// row as it was. A failure is logged and the icons made before it stay.</summary>
    public void ParseJsonData()
    {
        try
        {
            using var doc = JsonDocument.Parse(JsonData);
            PromoJson.RequireObject(doc.RootElement, "the game-over promotion list");
            if (!doc.RootElement.TryGetProperty(LIST_VIEW_ADS_KEY, out var entries))
            {
                return;
            }
            foreach (var old in listViewAds)
            {
                old.gameObject.Destroy();
            }
            listViewAds = new List<ItemListView>();
            turn = 0;
            m_RectContentHorizontal.anchoredPosition = new Vector2(0f, m_RectContentHorizontal.anchoredPosition.Y);
            foreach (var e in PromoJson.Entries(entries, "game-over promotion list", Context.Log))
            {
                var i = listViewAds.Count;
                var icon = GameObject.Instantiate(iconTemplate, m_RectContentHorizontal.transform);
                icon.name = $"Icon{i}";
                icon.SetActive(true);
                icon.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
                if (icon.GetComponent<ScreenRect>() is { } rect)
                {
                    rect.anchoredPosition = new Vector2(Step * i + Margin, 0f);
                }
                if (icon.GetComponent<EffectIcon>() is { } effect)
                {
                    effect.delayStart = i % 4 + 1;
                }
                if (icon.GetComponent<ItemListView>() is not { } item)
                {
                    icon.Destroy();
                    continue;
                }
                if (icon.GetComponent<Button>() is { } button)
                {
                    button.onClick = item.IconClick;
                }
                item.row = this;
                listViewAds.Add(item);
                PromoJson.RequireObject(e, "a game-over promotion entry");
                if (e.TryGetProperty(Orvel_SmartMoreAdsCtr.APP_NAME_KEY, out var name))
                {
                    item.app_name = PromoJson.Text(name);
                }
                if (e.TryGetProperty(Orvel_SmartMoreAdsCtr.IMG_LINK_KEY, out var img))
                {
                    item.url_image = PromoJson.Text(img);
                }
                if (e.TryGetProperty(Orvel_SmartMoreAdsCtr.STORE_LINK_KEY, out var store))
                {
                    item.url_store = PromoJson.Text(store);
                }
            }
        }
        catch (Exception e) when (PromoJson.IsParseFailure(e))
        {
            Context.Log.Log($"game-over promotion list: {e.Message}");
        }
        Arrange();
    }

    /// <summary>Starts the picture download of every icon.</summary>
    public void LoadSprite()
    {
        foreach (var item in listViewAds)
        {
            item.RequestSprite();
        }
    }

    /// <summary>Every shown icon takes the place the icon four further on had: the row moves on by four. Icons
    /// still without their pictures ask for them again.</summary>
    public void ChangeListViewAds()
    {
        if (listViewAds.Count == 0)
        {
            return;
        }
        turn += 4;
        Arrange();
        LoadSprite();
    }

    /// <summary>
    /// Lays the icons out: those with their pictures side by side from the row's start, in list order turned by
    /// the moves so far, the content as wide as they need; those without stand after them, hidden.
    /// </summary>
    public void Arrange()
    {
        var shown = listViewAds.Where(i => i.HasPicture).ToList();
        var n = shown.Count;
        for (var m = 0; m < n; m++)
        {
            SetPlace(shown[m], new Vector2(Step * ((m + turn) % n) + Margin, 0f));
        }
        var after = n;
        foreach (var item in listViewAds)
        {
            if (!item.HasPicture)
            {
                SetPlace(item, new Vector2(Step * after++ + Margin, 0f));
            }
        }
        m_RectContentHorizontal.sizeDelta = new Vector2(Step * Math.Max(0, n - 1) + 2 * Margin, m_RectContentHorizontal.sizeDelta.Y);
        // A row that lost width keeps its content within its ends.
        var min = MathF.Min(0f, viewport.size.X - m_RectContentHorizontal.sizeDelta.X);
        var x = Math.Clamp(m_RectContentHorizontal.anchoredPosition.X, min, 0f);
        m_RectContentHorizontal.anchoredPosition = new Vector2(x, m_RectContentHorizontal.anchoredPosition.Y);
    }

    public void ShowListAds()
    {
    }

    public void HideListAds()
    {
    }

    public void GetInfoAdsFromFirebase()
    {
    }

    private static Vector2 Place(ItemListView item) => item.gameObject.GetComponent<ScreenRect>()?.anchoredPosition ?? Vector2.Zero;

    private static void SetPlace(ItemListView item, Vector2 place)
    {
        if (item.gameObject.GetComponent<ScreenRect>() is { } rect)
        {
            rect.anchoredPosition = place;
        }
    }

    // A press inside the window scrolls the content with the pointer, within the content's ends.
    private void Drag()
    {
        var input = Context.Input;
        var p = input.pointerPosition;
        if (input.pointerWentDown && viewport.Contains(p))
        {
            pressed = true;
            Dragged = false;
            pressX = p.X;
            contentAtPress = m_RectContentHorizontal.anchoredPosition.X;
        }
        if (pressed && (input.pointerHeld || input.pointerWentUp))
        {
            var dx = ScreenToCanvas(p.X - pressX);
            if (MathF.Abs(dx) > DragThreshold)
            {
                Dragged = true;
            }
            if (Dragged)
            {
                var min = MathF.Min(0f, viewport.size.X - m_RectContentHorizontal.sizeDelta.X);
                var x = Math.Clamp(contentAtPress + dx, min, 0f);
                m_RectContentHorizontal.anchoredPosition = new Vector2(x, m_RectContentHorizontal.anchoredPosition.Y);
            }
        }
        if (input.pointerWentUp)
        {
            pressed = false;
        }
    }

    // Screen pixels to the row's own units (the canvas may be drawn scaled).
    private float ScreenToCanvas(float dx)
    {
        var width = viewport.ScreenBounds.width;
        return width > 0f ? dx * viewport.size.X / width : dx;
    }

    // Icons partly outside the window fade with the part that is outside, so the row ends softly.
    private void FadeAtEdges()
    {
        var left = -m_RectContentHorizontal.anchoredPosition.X;
        var right = left + viewport.size.X;
        foreach (var item in listViewAds)
        {
            if (item.gameObject.GetComponent<CanvasGroup>() is not { } group)
            {
                continue;
            }
            var rect = item.gameObject.GetComponent<ScreenRect>();
            var half = (rect?.sizeDelta.X ?? Step) * item.transform.localScale.X / 2f;
            var x = Place(item).X;
            var inside = item.HasPicture ? (MathF.Min(x + half, right) - MathF.Max(x - half, left)) / (2f * half) : 0f;
            group.alpha = Math.Clamp(inside, 0f, 1f);
            group.blocksRaycasts = inside > 0.5f;
        }
    }
}
