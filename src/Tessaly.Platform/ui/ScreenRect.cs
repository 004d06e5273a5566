using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// The rectangle of a screen part, placed relative to its parent's rectangle (or the whole screen):
/// <see cref="anchorMin"/>/<see cref="anchorMax"/> are fractions of the parent, <see cref="pivot"/> a
/// fraction of itself, <see cref="anchoredPosition"/> the pivot's offset in pixels from the anchor
/// reference point and <see cref="sizeDelta"/> the size beyond the anchors' span. The object's local
/// position adds to the anchored position, and its local scale and z turn apply about the pivot, so
/// move, scale and turn tweens work on screen parts too. Screen pixels: origin bottom left, y up.
/// </summary>
public sealed class ScreenRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Size in the parent's (unscaled) pixels.</summary>
    public Vector2 size => (anchorMax - anchorMin) * ParentSize() + sizeDelta;

    /// <summary>Local-to-screen transform: local space has its origin at the pivot.</summary>
    public Matrix3x2 ToScreen
    {
        get
        {
            var parentRect = ParentRect();
            Vector2 parentMin;
            Vector2 parentSize;
            Matrix3x2 parentToScreen;
            if (parentRect is null)
            {
                parentMin = Vector2.Zero;
                parentSize = new Vector2(Context.Screen.width, Context.Screen.height);
                parentToScreen = Matrix3x2.Identity;
            }
            else
            {
                parentSize = parentRect.size;
                parentMin = -parentRect.pivot * parentSize;
                parentToScreen = parentRect.ToScreen;
            }
            var anchorRef = parentMin + Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize;
            var lp = transform.localPosition;
            var at = anchorRef + anchoredPosition + new Vector2(lp.X, lp.Y);
            var s = transform.localScale;
            var local = Matrix3x2.CreateScale(s.X, s.Y)
                * Matrix3x2.CreateRotation(transform.localEulerAngles.Z * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(at);
            return local * parentToScreen;
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect LocalRect
    {
        get
        {
            var sz = size;
            var min = -pivot * sz;
            return new Rect(min.X, min.Y, sz.X, sz.Y);
        }
    }

    /// <summary>The rectangle's bounds on screen (axis-aligned; turns are ignored).</summary>
    public Rect ScreenBounds
    {
        get
        {
            var m = ToScreen;
            var r = LocalRect;
            var a = Vector2.Transform(new Vector2(r.x, r.y), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    public bool Contains(Vector2 screenPoint) => ScreenBounds.Contains(screenPoint);

    /// <summary>Stretches over the whole parent.</summary>
    public ScreenRect Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    private Vector2 ParentSize()
    {
        var p = ParentRect();
        return p?.size ?? new Vector2(Context.Screen.width, Context.Screen.height);
    }

    private ScreenRect? ParentRect() => transform.parent?.gameObject.GetComponent<ScreenRect>();
}
