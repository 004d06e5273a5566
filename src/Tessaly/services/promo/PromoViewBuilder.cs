using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// Builds the promotion views: the full-screen promotion screen (one big entry, four small ones, a close
/// control) over everything else, and the game-over row of icons.
/// </summary>
internal static class PromoViewBuilder
{
    // The card, the slots and the icon frames are the chosen look's panel picture: the card in its own colours,
    // the frames in darker shades of them, so every look keeps its colours here too.
    private static readonly Color Slot = new(0.6f, 0.6f, 0.6f);
    private static readonly Color IconRim = new(0.8f, 0.8f, 0.8f);
    private static readonly Color Placeholder = new(0f, 0f, 0f, 0.3f);

    /// <summary>The full-screen promotion screen under <paramref name="canvas"/>, hidden, wired to
    /// <paramref name="ctr"/> (its screen object, its big view and its four small views).</summary>
    public static GameObject BuildScreen(Transform canvas, ArtBook art, Orvel_SmartMoreAdsCtr ctr)
    {
        var root = UiParts.Stretch("SmartMoreApp", canvas);
        // The backdrop takes every press, so nothing under the screen reacts while it is up.
        UiParts.Picture(root, null, OverlayColors.PromoBackdrop).raycastTarget = true;

        var card = UiParts.Rect("Card", root.transform, new Vector2(0.5f, 0.5f), new Vector2(960f, 1560f));
        UiParts.Sliced(card, art.Panel, Color.white);

        var top = new Vector2(0.5f, 1f);
        var title = UiParts.Rect("Title", card.transform, top, new Vector2(760f, 100f));
        title.anchoredPosition = new Vector2(0f, -95f);
        UiParts.Text(title, UiParts.Capitals("more_games", "More games"), 76f, Color.white, OverlayColors.Shade);
        var sub = UiParts.Rect("Subtitle", card.transform, top, new Vector2(760f, 50f));
        sub.anchoredPosition = new Vector2(0f, -170f);
        UiParts.Text(sub, UiParts.Phrase("more_games_line", "Puzzles from friends of Tessaly"), 36f, Color.white.WithAlpha(0.7f), Color.clear).bold = false;

        var close = UiParts.Rect("Close", card.transform, new Vector2(1f, 1f), new Vector2(120f, 120f));
        close.anchoredPosition = new Vector2(-60f, -60f);
        var closeButton = UiParts.IconButton(close, art.PlainButtonRound, art.CloseIcon, OverlayColors.CloseTint, ctr.HideSmartMoreApp);

        var big = Entry("Big", card.transform, art, new Vector2(0f, -520f), new Vector2(860f, 560f), 46f);
        ctr.bigAds = big;
        ctr.listSmallAds.Clear();
        foreach (var (x, y) in new[] { (-220f, -995f), (220f, -995f), (-220f, -1355f), (220f, -1355f) })
        {
            ctr.listSmallAds.Add(Entry("Small", card.transform, art, new Vector2(x, y), new Vector2(410f, 330f), 34f));
        }

        var screen = root.gameObject;
        screen.AddComponent<PromoScreen>().closeButton = closeButton;
        ctr.SmartMoreApp = screen;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The game-over row in <paramref name="row"/>: a window, the content area that scrolls in it and
    /// the (hidden) icon template.</summary>
    public static ListViewAds BuildIconRow(ScreenRect row, ArtBook art, string jsonData)
    {
        var content = UiParts.Rect("Content", row.transform, new Vector2(0f, 0.5f), new Vector2(200f, row.sizeDelta.Y), new Vector2(0f, 0.5f));

        var template = UiParts.Rect("IconTemplate", row.transform, new Vector2(0f, 0.5f), new Vector2(130f, 130f));
        var frame = UiParts.Sliced(template, art.Panel, IconRim);
        frame.raycastTarget = true;
        var pictureRect = UiParts.Rect("Picture", template.transform, new Vector2(0.5f, 0.5f), new Vector2(112f, 112f));
        var picture = UiParts.Picture(pictureRect, null, Placeholder);
        picture.preserveAspect = true;
        var badgeRect = UiParts.Rect("Badge", template.transform, new Vector2(1f, 0f), new Vector2(46f, 46f));
        badgeRect.anchoredPosition = new Vector2(-8f, 8f);
        UiParts.Picture(badgeRect, art.DownloadIcon, OverlayColors.Gold);
        template.gameObject.AddComponent<CanvasGroup>();
        var item = template.gameObject.AddComponent<ItemListView>();
        item.app_icon = picture;
        template.gameObject.AddComponent<Button>();
        // Hidden before the pulse is added: it starts when an object is shown, and the template never is.
        template.gameObject.SetActive(false);
        template.gameObject.AddComponentInstance(new EffectIcon { image = picture, fromAlpha = 0.8f, download = badgeRect.gameObject });

        var list = row.gameObject.AddComponent<ListViewAds>();
        list.iconTemplate = template.gameObject;
        list.m_RectContentHorizontal = content;
        list.viewport = row;
        list.JsonData = jsonData;
        // The row wakes only when the game-over screen first shows; the controller knows it from now on.
        if (Orvel_SmartMoreAdsCtr.instance is { } ctr)
        {
            ctr.listView = list;
        }
        list.Begin();
        return list;
    }

    // One entry view: a framed slot with the picture on top, the title under it and the badge in the corner.
    private static AdsItem Entry(string name, Transform parent, ArtBook art, Vector2 place, Vector2 size, float fontSize)
    {
        var rect = UiParts.Rect(name, parent, new Vector2(0.5f, 1f), size);
        rect.anchoredPosition = place;
        var frame = UiParts.Sliced(rect, art.Panel, Slot);
        frame.raycastTarget = true;

        var textHeight = fontSize * 1.9f;
        var pictureRect = UiParts.Rect("Picture", rect.transform, new Vector2(0.5f, 1f), new Vector2(size.X - 28f, size.Y - textHeight - 28f));
        pictureRect.anchoredPosition = new Vector2(0f, -14f - (size.Y - textHeight - 28f) / 2f);
        var picture = UiParts.Picture(pictureRect, null, Placeholder);
        picture.preserveAspect = true;

        var titleRect = UiParts.Rect("Title", rect.transform, new Vector2(0.5f, 0f), new Vector2(size.X - 140f, textHeight));
        titleRect.anchoredPosition = new Vector2(-30f, textHeight / 2f + 6f);
        var title = UiParts.Text(titleRect, "", fontSize, Color.white, OverlayColors.Shade);

        var badgeRect = UiParts.Rect("Download", rect.transform, new Vector2(1f, 0f), new Vector2(textHeight * 0.85f, textHeight * 0.85f));
        badgeRect.anchoredPosition = new Vector2(-textHeight * 0.6f, textHeight * 0.5f + 4f);
        var badge = UiParts.Picture(badgeRect, art.DownloadIcon, OverlayColors.Gold);
        badgeRect.gameObject.SetActive(false);

        var item = rect.gameObject.AddComponent<AdsItem>();
        item.AppImage = picture;
        item.download = badge;
        item.titleText = title;
        rect.gameObject.AddComponent<Button>().onClick = item.ImageClick;
        return item;
    }
}
