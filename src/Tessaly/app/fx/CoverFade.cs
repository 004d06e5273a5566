using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Fades a cover away in real time and then hides it: held fully shown for <see cref="hold"/> seconds, then
/// fading out over <see cref="duration"/> seconds. The game under it runs meanwhile.
/// </summary>
public sealed class CoverFade : Behaviour
{
    public CanvasGroup group = null!;
    public float hold = 0.1f;
    public float duration = 0.5f;

    private float shown;

    protected override void Update()
    {
        // A long first frame (the new scene's first drawing) must not swallow the fade: one step counts for
        // at most a thirtieth of a second.
        shown += MathF.Min(Context.Time.UnscaledDeltaTime, 1f / 30f);
        var t = Mathf.Clamp01((shown - hold) / MathF.Max(duration, 1e-3f));
        // Eased out, so the game comes through quickly and the last of the cover melts away.
        group.alpha = (1f - t) * (1f - t);
        if (t >= 1f)
        {
            gameObject.SetActive(false);
        }
    }
}
