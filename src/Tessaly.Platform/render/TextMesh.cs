namespace Tessaly.Platform;

/// <summary>A text drawn in the world at its object's place; <see cref="characterSize"/> is the line
/// height in world units at scale 1.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public float characterSize = 0.5f;
    public Color color = Color.white;
    public Color outlineColor = Color.clear;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public int sortingOrder;
    public bool bold = true;
    public MaterialValues material = new();

    internal override void ResetCopiedState() => material = material.Copy();
}
