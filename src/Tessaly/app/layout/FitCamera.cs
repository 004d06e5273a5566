using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Stretches its sprite, when it wakes, to the main camera's visible width (<see cref="setFitX"/>) and/or
/// height (<see cref="setFitY"/>); an axis not fitted keeps its scale.
/// </summary>
public sealed class FitCamera : Behaviour
{
    public bool setFitX;
    public bool setFitY;

    protected override void Awake()
    {
        var sprite = gameObject.GetComponent<SpriteRenderer>()?.sprite;
        var cam = Context.MainCamera;
        if (sprite is null || cam is null)
        {
            return;
        }
        var size = sprite.worldSize;
        var visibleHeight = 2f * cam.orthographicSize;
        var visibleWidth = visibleHeight * cam.aspect;
        var s = transform.localScale;
        transform.localScale = new Vector3(
            setFitX ? visibleWidth / size.X : s.X,
            setFitY ? visibleHeight / size.Y : s.Y,
            1f);
    }
}
