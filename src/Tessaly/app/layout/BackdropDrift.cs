using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Lets the backdrop drift slowly about its place, in real time (so it moves on while the game is paused):
/// a slow figure of two sines, with the picture enlarged just enough that its edges never come into view.
/// </summary>
public sealed class BackdropDrift : Behaviour
{
    /// <summary>The largest move from the resting place, as a share of the visible height.</summary>
    public float reach = 0.012f;

    /// <summary>Seconds for one swing across and one swing up and down.</summary>
    public float periodX = 47f;
    public float periodY = 31f;

    private Vector3 rest;
    private Vector3 restScale;
    private float amplitude;
    private bool started;

    /// <summary>Puts the picture back at its resting place and scale; the next frame takes its place and scale
    /// then as the new rest (the view was fitted again).</summary>
    public void Restart()
    {
        if (!started)
        {
            return;
        }
        started = false;
        transform.position = rest;
        transform.localScale = restScale;
    }

    protected override void Update()
    {
        var cam = Context.MainCamera;
        if (!started)
        {
            // The fit to the view has set the scale by the first frame.
            started = true;
            rest = transform.position;
            var visible = 2f * (cam?.orthographicSize ?? 5f);
            amplitude = reach * visible;
            // The move is the same distance across and up and down, so the narrower side needs the larger share.
            var narrow = visible * MathF.Min(1f, cam?.aspect ?? 1f);
            var grow = 1f + (2.2f * amplitude / narrow);
            restScale = transform.localScale;
            transform.localScale = new Vector3(restScale.X * grow, restScale.Y * grow, restScale.Z);
        }
        var t = Context.Time.RealtimeSinceStartup;
        var dx = (float)Math.Sin(2 * Math.PI * t / periodX) * amplitude;
        var dy = (float)Math.Sin(2 * Math.PI * t / periodY) * amplitude;
        transform.position = rest + new Vector3(dx, dy, 0f);
    }
}
