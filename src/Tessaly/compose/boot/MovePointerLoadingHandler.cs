using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>The pointer that slides along the loading bar, from <see cref="startPos"/> (empty bar) to
/// <see cref="endPos"/> (full bar).</summary>
public sealed partial class MovePointerLoadingHandler : Behaviour
{
    public Vector2 startPos;
    public Vector2 endPos;

    /// <summary>Puts the pointer at Lerp(startPos, endPos, t), t limited to 0 … 1, at depth 0.</summary>
    public void MoveLocalPosition(float t)
    {
        var p = Mathf.Lerp(startPos, endPos, t);
        transform.localPosition = new Vector3(p.X, p.Y, 0f);
    }
}
