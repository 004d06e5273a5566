using System.Numerics;

namespace Tessaly.Play;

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

    /// <summary>A button with a picture (or a plain rounded square when there is none) and an optional label.</summary>
    public static Button Button(ScreenRect rect, Sprite? icon, Sprite? frame, string label, Color labelColor, Action onClick)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = icon ?? frame;
        image.type = icon is null && frame is not null ? ImageType.Sliced : ImageType.Simple;
        image.preserveAspect = icon is not null;
        image.color = icon is null && frame is null ? new Color(0.36f, 0.27f, 0.78f) : Color.white;
        image.raycastTarget = true;
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick = onClick;
        if (label.Length > 0)
        {
            var text = Stretch("Label", rect.transform);
            Text(text, label, rect.sizeDelta.Y * 0.42f, labelColor, Color.clear);
        }
        return button;
    }

    /// <summary>An empty anchor object whose local position marks a place.</summary>
    public static Transform Anchor(string name, Transform parent, Vector2 place)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(place, 0f);
        return go.transform;
    }
}
