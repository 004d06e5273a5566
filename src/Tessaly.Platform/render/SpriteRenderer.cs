namespace Tessaly.Platform;

/// <summary>Draws a sprite at its object's world place, tinted by <see cref="color"/> (opacity in its
/// alpha). Higher <see cref="sortingOrder"/> draws on top; equal orders draw in tree order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public bool flipX;
    public bool flipY;
    public MaterialValues material = new();

    internal override void ResetCopiedState() => material = material.Copy();
}
