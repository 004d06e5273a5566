using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>Pictures of promoted apps as sprites: the whole texture, pivot at the centre.</summary>
internal static class PromoPictures
{
    public static Sprite SpriteOf(Texture2D texture) =>
        new(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
}
