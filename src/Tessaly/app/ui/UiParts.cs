using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The small helpers every scene builder makes its screen objects with. A new object is put under its parent
/// before any behaviour is added, so an inactive parent holds its behaviours back until activation.
/// </summary>
internal static class UiParts
{
    /// <summary>The middle of the parent, where a screen object is anchored unless told otherwise.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The shared colours as shell.json gives them; read once, never changed.
    private static readonly Lazy<ShellValues.ColourValues> Colours = new(() => ShellValues.Load().colours);

    /// <summary>The shadow of the labels drawn on pictures and panels.</summary>
    public static Color LabelShadow => Color.FromHex(Colours.Value.labelShadow);

    /// <summary>The gold of best scores, stars and badges.</summary>
    public static Color Gold => Color.FromHex(Colours.Value.gold);

    /// <summary>The shade under the texts drawn on the game-over panel and the screens over the game.</summary>
    public static Color Shade => Color.FromHex(Colours.Value.shade);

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

    /// <summary>A screen object under <paramref name="parent"/>, anchored at <paramref name="anchor"/> of it and
    /// sized as given, its pivot <paramref name="at"/> pixels from the anchor.</summary>
    public static ScreenRect Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2 at = default)
    {
        var rect = Child(name, parent).AddComponent<ScreenRect>();
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot ?? Centre;
        rect.sizeDelta = size;
        rect.anchoredPosition = at;
        return rect;
    }

    /// <summary>A screen object stretched over its parent (or the screen).</summary>
    public static ScreenRect Stretch(string name, Transform? parent) =>
        Child(name, parent).AddComponent<ScreenRect>().Stretch();

    /// <summary>A picture that keeps its sprite's proportions inside the object.</summary>
    public static Image Picture(GameObject go, Sprite? sprite, Color color)
    {
        var image = Fill(go, sprite, color);
        image.preserveAspect = sprite is not null;
        return image;
    }

    public static Image Picture(ScreenRect rect, Sprite? sprite, Color color) => Picture(rect.gameObject, sprite, color);

    /// <summary>A picture that fills the whole object (backdrops, bars, and sliced panels and frames).</summary>
    public static Image Fill(GameObject go, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.type = type;
        return image;
    }

    /// <summary>A nine-sliced picture that stretches over the whole of <paramref name="rect"/> (panels, cards, frames).</summary>
    public static Image Sliced(ScreenRect rect, Sprite? frame, Color color) => Fill(rect.gameObject, frame, color, ImageType.Sliced);

    /// <summary>A bold text on <paramref name="rect"/>.</summary>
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

    /// <summary>A plain text in a new box of <paramref name="box"/> pixels centred on <paramref name="parent"/>.</summary>
    public static UIText Label(string name, Transform parent, string text, float size, Color color, Vector2 box, Vector2 at = default)
    {
        var rect = Rect(name, parent, Centre, box, at: at);
        var label = rect.gameObject.AddComponent<UIText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.shadowColor = LabelShadow;
        return label;
    }

    /// <summary>A round icon button.</summary>
    public static Button IconButton(ScreenRect rect, Sprite background, Sprite icon, Color tint, Action onClick)
    {
        var image = Picture(rect, background, tint);
        image.raycastTarget = true;
        var glyph = Rect("Icon", rect.transform, Centre, rect.sizeDelta * 0.62f);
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
        Text(text, label, h * 0.4f, labelColor, LabelShadow);
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick = onClick;
        return button;
    }

    /// <summary>The phrase <paramref name="key"/> in the current language, or <paramref name="english"/> when the
    /// table has none (or no game is running).</summary>
    public static string Phrase(string key, string english) =>
        LocalizationManager.Instance?.GetLocalizeString(key) ?? english;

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
