using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// A picture to draw: a rectangle of a texture (in pixels, x from the left and y from the texture's
/// bottom row, like the pivot and the borders), its pivot (0 … 1 from the left and from the bottom;
/// the centre is (0.5, 0.5)), how many pixels make one world unit, and optional nine-slice borders
/// (left, bottom, right, top, in pixels) for screen images drawn at any size.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.border = border;
    }

    /// <summary>A sprite covering the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture2D texture { get; }

    public Rect rect { get; }

    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    public Vector4 border { get; }

    public string name { get; set; } = "";

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
