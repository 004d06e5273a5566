using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Small helpers that make screen parts for the play builders.</summary>
internal static class UiParts
{
    /// <summary>A screen object under <paramref name="parent"/>, anchored and sized as given.</summary>
    public static ScreenRect Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<ScreenRect>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A screen object stretched over its parent.</summary>
    public static ScreenRect Stretch(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<ScreenRect>().Stretch();
    }

    public static UIText Text(ScreenRect rect, string text, float size, Color color, Color shadow)
    {
        var t = rect.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.shadowColor = shadow;
        t.bold = true;
        return t;
    }

    public static Image Picture(ScreenRect rect, Sprite? sprite, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = sprite is not null;
        return image;
    }

    /// <summary>A nine-sliced picture that stretches over the whole of <paramref name="rect"/> (panels, cards, frames).</summary>
    public static Image Sliced(ScreenRect rect, Sprite frame, Color color)
    {
        var image = Picture(rect, frame, color);
        image.type = ImageType.Sliced;
        image.preserveAspect = false;
        return image;
    }

    /// <summary>A round icon button.</summary>
    public static Button IconButton(ScreenRect rect, Sprite background, Sprite icon, Color tint, Action onClick)
    {
        var image = Picture(rect, background, tint);
        image.raycastTarget = true;
        var glyph = Rect("Icon", rect.transform, new Vector2(0.5f, 0.5f), rect.sizeDelta * 0.62f);
        Picture(glyph, icon, Color.white);
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick = onClick;
        return button;
    }

    /// <summary>A nine-sliced button with an optional icon on its left and a label.</summary>
    public static Button FramedButton(ScreenRect rect, Sprite frame, Sprite? icon, string label, Color labelColor, Action onClick)
    {
        var image = Sliced(rect, frame, Color.white);
        image.raycastTarget = true;
        var h = rect.sizeDelta.Y;
        var shift = 0f;
        if (icon is not null)
        {
            var glyph = Rect("Icon", rect.transform, new Vector2(0f, 0.5f), new Vector2(h * 0.6f, h * 0.6f));
            glyph.anchoredPosition = new Vector2(h * 0.55f, 0f);
            Picture(glyph, icon, Color.white);
            shift = h * 0.3f;
        }
        var text = Stretch("Label", rect.transform);
        text.anchoredPosition = new Vector2(shift, 0f);
        Text(text, label, h * 0.4f, labelColor, new Color(0f, 0f, 0f, 0.35f));
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick = onClick;
        return button;
    }

    /// <summary>The phrase <paramref name="key"/> in the current language, or <paramref name="english"/> when the
    /// table has none (or no game is running).</summary>
    public static string Phrase(string key, string english) => ShellUi.Phrase(key, english);

    /// <summary><see cref="Phrase"/> in capitals, for the labels drawn in capitals.</summary>
    public static string Capitals(string key, string english) => Phrase(key, english).ToUpperInvariant();

    /// <summary>An empty anchor object whose local position marks a place.</summary>
    public static Transform Anchor(string name, Transform parent, Vector2 place)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(place, 0f);
        return go.transform;
    }
}
