namespace Tessaly.Platform;

/// <summary>A screen text inside its <see cref="ScreenRect"/>; <see cref="fontSize"/> in screen pixels.</summary>
public sealed class UIText : Component
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.white;
    public Color shadowColor = Color.clear;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
}
