using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// An orthographic camera: its object's position is the centre of the view and
/// <see cref="orthographicSize"/> is half the view's height in world units. Screen points are in
/// screen pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.black;

    /// <summary>A picture the host may spread over the parts of a window the view does not cover (the bars
    /// beside a letterboxed picture), or null for plain bars.</summary>
    public SpriteRenderer? backdrop;

    /// <summary>View width over height, from the game's screen.</summary>
    public float aspect => Context.Screen.width / (float)Context.Screen.height;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Context.Screen;
        var unitsPerPixel = 2f * orthographicSize / s.height;
        var c = transform.position;
        return new Vector3(
            c.X + (screen.X - s.width / 2f) * unitsPerPixel,
            c.Y + (screen.Y - s.height / 2f) * unitsPerPixel,
            screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Context.Screen;
        var pixelsPerUnit = s.height / (2f * orthographicSize);
        var c = transform.position;
        return new Vector3(
            (world.X - c.X) * pixelsPerUnit + s.width / 2f,
            (world.Y - c.Y) * pixelsPerUnit + s.height / 2f,
            0f);
    }
}
