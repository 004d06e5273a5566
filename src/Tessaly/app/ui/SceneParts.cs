using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Small helpers that make the scene builders' objects: each new object is put under its parent
/// before any behaviour is added, so an inactive parent holds its behaviours back until activation.</summary>
internal static class SceneParts
{
    /// <summary>A new object under <paramref name="parent"/> (or at the top level, inactive).</summary>
    public static GameObject Child(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is null)
        {
            go.SetActive(false);
        }
        else
        {
            go.transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>A screen object stretched over its parent (or the screen).</summary>
    public static ScreenRect Stretched(string name, Transform? parent) =>
        Child(name, parent).AddComponent<ScreenRect>().Stretch();

    /// <summary>A screen object anchored at <paramref name="anchor"/> of its parent, its centre at
    /// <paramref name="offset"/> pixels from there.</summary>
    public static ScreenRect Rect(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = Child(name, parent).AddComponent<ScreenRect>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = offset;
        rect.sizeDelta = size;
        return rect;
    }

    public static Image Picture(GameObject go, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.type = type;
        return image;
    }
}
