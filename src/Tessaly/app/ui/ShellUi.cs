using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Small helpers the shell's builders share to make screen objects.</summary>
internal static class ShellUi
{
    /// <summary>A screen object under <paramref name="parent"/>, centred on its parent unless moved.</summary>
    public static ScreenRect Rect(string name, Transform parent, Vector2 size, Vector2 at = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<ScreenRect>();
        rect.sizeDelta = size;
        rect.anchoredPosition = at;
        return rect;
    }

    /// <summary>A screen object stretched over its whole parent.</summary>
    public static ScreenRect Stretched(string name, Transform parent)
    {
        var rect = Rect(name, parent, Vector2.Zero);
        rect.Stretch();
        return rect;
    }

    public static Image Picture(GameObject go, Sprite? sprite, Color color, bool sliced = false)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.preserveAspect = !sliced && sprite is not null;
        return image;
    }

    public static UIText Label(string name, Transform parent, string text, float size, Color color, Vector2 box, Vector2 at = default)
    {
        var rect = Rect(name, parent, box, at);
        var label = rect.gameObject.AddComponent<UIText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        return label;
    }

    /// <summary>The phrase <paramref name="key"/> in the current language, or <paramref name="fallback"/>.</summary>
    public static string Phrase(string key, string fallback) =>
        LocalizationManager.Instance?.GetLocalizeString(key) ?? fallback;
}
