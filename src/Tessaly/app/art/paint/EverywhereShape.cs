/*
 * Reads as deep inside at any point, so only the canvas rectangle limits painting.
 */
using Tessaly.Platform;

namespace Tessaly.App;

internal sealed class EverywhereShape(Rect canvas) : Shape
{
    public override Rect Bounds => canvas;

    public override float Distance(float x, float y) => -1e6f;
}
