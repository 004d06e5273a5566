using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A quiet idle motion for a picture that would otherwise stand still: a slow spin, a gentle sway of its
/// turn and a soft breathing of its size, easing in after <see cref="startAfter"/> seconds from the moment
/// it is shown, so that livelier animations of the same picture play out first. It owns the picture's turn
/// and size only while its own motion has begun.
/// </summary>
public sealed class IdleSway : Behaviour
{
    /// <summary>Degrees a second of continuous spin (0: none).</summary>
    public float spin;

    /// <summary>Largest sway of the turn either way, in degrees, and the seconds of one sway.</summary>
    public float sway = 3f;
    public float swayPeriod = 3.2f;

    /// <summary>Largest growth and shrinking of the size, as a share, and the seconds of one breath.</summary>
    public float breathe = 0.03f;
    public float breathePeriod = 2.4f;

    /// <summary>Seconds after showing before the motion begins, and seconds it takes to reach full strength.</summary>
    public float startAfter = 2.6f;
    public float easeIn = 1.2f;

    private float shown;
    private float angle;

    protected override void OnEnable()
    {
        shown = 0f;
        angle = 0f;
    }

    protected override void Update()
    {
        shown += Context.Time.DeltaTime;
        var k = Mathf.Clamp01((shown - startAfter) / easeIn);
        if (k <= 0f)
        {
            return;
        }
        var t = shown - startAfter;
        angle += spin * k * Context.Time.DeltaTime;
        var z = angle + (sway * k * MathF.Sin(2f * MathF.PI * t / swayPeriod));
        transform.localEulerAngles = transform.localEulerAngles with { Z = z };
        var s = 1f + (breathe * k * MathF.Sin(2f * MathF.PI * t / breathePeriod));
        transform.localScale = transform.localScale with { X = s, Y = s };
    }
}
