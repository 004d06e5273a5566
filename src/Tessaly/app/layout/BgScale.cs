using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Scales its sprite once the scene's objects exist (after the camera is sized) to
/// (visible width, visible height × w / h, 1), w and h being the sprite's size in world units: a sprite
/// one unit wide covers the view exactly, centred on the camera. When the view changes (the screen's shape, the
/// camera's size or place) it is fitted again, and a <see cref="BackdropDrift"/> on it starts afresh.
/// </summary>
public sealed class BgScale : Behaviour
{
    private (float aspect, float size, Vector3 at) fitted;

    protected override void Start() => Fit();

    protected override void Update()
    {
        if (Context.MainCamera is { } cam && fitted != (cam.aspect, cam.orthographicSize, cam.transform.position))
        {
            gameObject.GetComponent<BackdropDrift>()?.Restart();
            Fit();
        }
    }

    private void Fit()
    {
        var sprite = gameObject.GetComponent<SpriteRenderer>()?.sprite;
        var cam = Context.MainCamera;
        if (sprite is null || cam is null)
        {
            return;
        }
        fitted = (cam.aspect, cam.orthographicSize, cam.transform.position);
        var size = sprite.worldSize;
        var visibleHeight = 2f * cam.orthographicSize;
        transform.localScale = new Vector3(visibleHeight * cam.aspect, visibleHeight * size.X / size.Y, 1f);
        var c = cam.transform.position;
        transform.position = new Vector3(c.X, c.Y, transform.position.Z);
    }
}
