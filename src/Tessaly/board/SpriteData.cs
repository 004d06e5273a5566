using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The colour of a block: its picture and its colour number. In the palette entry i has
/// <see cref="ID"/> = i, which is what the saved game writes.
/// </summary>
public sealed class SpriteData(Sprite sprite, int id)
{
    /// <summary>The picture drawn for the block.</summary>
    public Sprite sprite = sprite;

    /// <summary>The colour's number, its index in the palette.</summary>
    public int ID = id;

    public override string ToString() => $"colour {ID}";
}
