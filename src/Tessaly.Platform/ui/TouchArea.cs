using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// An area that takes pointer presses. On a screen object (one with a <see cref="ScreenRect"/>) it is
/// that rectangle; on a world object it is a rectangle of <see cref="size"/> world units centred on the
/// object's position plus <see cref="offset"/>. <see cref="onDown"/> runs when the pointer goes down
/// inside it; <see cref="onUp"/> when a press that began inside it is released, wherever the pointer is.
/// </summary>
public sealed class TouchArea : Behaviour
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public Action? onDown;
    public Action? onUp;

    /// <summary>Whether a press would be taken now (for the pointer's look only); null: always.</summary>
    public Func<bool>? canPress;

    internal bool held;

    /// <summary>Whether a screen point lies inside the area.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var rect = gameObject.GetComponent<ScreenRect>();
        if (rect is not null)
        {
            return rect.Contains(screenPoint);
        }
        var cam = Context.MainCamera;
        if (cam is null)
        {
            return false;
        }
        var w = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var s = transform.lossyScale;
        var c = transform.position;
        var half = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2f;
        var centre = new Vector2(c.X + offset.X * s.X, c.Y + offset.Y * s.Y);
        return MathF.Abs(w.X - centre.X) <= half.X && MathF.Abs(w.Y - centre.Y) <= half.Y;
    }

    protected internal override void OnDisable() => held = false;
}
