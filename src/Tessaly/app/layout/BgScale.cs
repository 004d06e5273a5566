using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Scales its sprite once the scene's objects exist (after the camera is sized) to
/// (visible width, visible height × w / h, 1), w and h being the sprite's size in world units: a sprite
/// one unit wide covers the view exactly.
/// </summary>
public sealed class BgScale : Behaviour
{
    protected override void Start()
    {
        var sprite = gameObject.GetComponent<SpriteRenderer>()?.sprite;
        var cam = Context.MainCamera;
        if (sprite is null || cam is null)
        {
            return;
        }
        var size = sprite.worldSize;
        var visibleHeight = 2f * cam.orthographicSize;
        transform.localScale = new Vector3(visibleHeight * cam.aspect, visibleHeight * size.X / size.Y, 1f);
    }
}
