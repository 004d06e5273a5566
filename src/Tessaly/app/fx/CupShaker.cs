using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Rocks and bounces the trophy of the game-over screen: after a short settle, a rocking routine swings
/// it <see cref="timeShake"/> times about the screen axis while a bouncing routine lifts it by
/// <see cref="distanceMove"/>, growing to <see cref="scale"/>, and sets it down again. Frame time.
/// </summary>
public sealed partial class CupShaker : Behaviour
{
    /// <summary>Makes <paramref name="trophy"/> rock and bounce with the designer values; its anchored
    /// position now is where it returns to.</summary>
    public static CupShaker AddTo(ScreenRect trophy, ShellValues? values = null)
    {
        var c = (values ?? ShellValues.Load()).cup;
        return (CupShaker)trophy.gameObject.AddComponentInstance(new CupShaker
        {
            rec = trophy,
            duration = c.duration,
            delay = c.delay,
            fromAngle = c.fromAngle,
            toAngle = c.toAngle,
            timeShake = c.timeShake,
            durationMove = c.durationMove,
            distanceMove = c.distanceMove,
            waitMoveDown = c.waitMoveDown,
            scale = c.scale,
        });
    }

    /// <summary>The trophy's screen rectangle.</summary>
    public ScreenRect rec = null!;

    /// <summary>Seconds of one rocking swing.</summary>
    public float duration;

    /// <summary>Pause after each swing.</summary>
    public float delay;

    public float fromAngle;
    public float toAngle;

    /// <summary>Number of swings.</summary>
    public int timeShake;

    /// <summary>Seconds of the rise and of the fall.</summary>
    public float durationMove;

    /// <summary>How far up it rises, in screen units.</summary>
    public float distanceMove;

    /// <summary>Pause at the top.</summary>
    public float waitMoveDown;

    /// <summary>Its size at the top.</summary>
    public float scale;

    /// <summary>The rectangle's anchored position, taken when the trophy wakes.</summary>
    public Vector2 normalPos;

    /// <summary>True from creation on.</summary>
    public bool running;

    /// <summary>The settle tween before the two routines; delay before they start.</summary>
    public const float SettleDuration = 0.1f;
    public const float StartDelay = 0.11f;

    protected override void Awake()
    {
        normalPos = rec.anchoredPosition;
        running = true;
    }

    /// <summary>Settles the trophy to scale 1 over 0.1 s, then 0.11 s later resets its turn, place and size
    /// and starts rocking and bouncing at once.</summary>
    public void StartShake()
    {
        var t = rec.transform;
        Context.Tweens.To(() => t.localScale, v => t.localScale = v, Vector3.One, SettleDuration).SetTarget(t);
        Context.Tweens.DelayedCall(StartDelay, BeginMotion).SetTarget(this);
    }

    private void BeginMotion()
    {
        // The screen may have been closed during the delay; a hidden trophy has nothing to animate.
        if (!gameObject.activeInHierarchy || gameObject.Scene is null)
        {
            return;
        }
        var t = rec.transform;
        t.localEulerAngles = Vector3.Zero;
        rec.anchoredPosition = normalPos;
        t.localScale = t.localScale with { X = 1f, Y = 1f };
        StartCoroutine(Rock());
        StartCoroutine(Bounce());
    }

    private IEnumerator Rock()
    {
        for (var i = 0; i < timeShake; i++)
        {
            yield return Turn(0f, fromAngle, duration * 0.25f);
            yield return Turn(fromAngle, toAngle, duration * 0.5f);
            yield return Turn(toAngle, 0f, duration * 0.25f);
            yield return new WaitForSeconds(delay);
        }
    }

    private IEnumerator Turn(float from, float to, float length)
    {
        var clock = Context.Time;
        var timer = 0f;
        while (timer < length)
        {
            timer += clock.DeltaTime;
            var angle = Mathf.Lerp(from, to, timer / length);
            rec.transform.localEulerAngles = rec.transform.localEulerAngles with { Z = angle };
            yield return null;
        }
    }

    private IEnumerator Bounce()
    {
        yield return Approach(normalPos + new Vector2(0f, distanceMove), new Vector2(scale, scale));
        yield return new WaitForSeconds(waitMoveDown);
        yield return Approach(normalPos, Vector2.One);
    }

    // Each frame blends from where the last frame ended, so the approach slows near the target; the last
    // frame (ratio 1) lands on it.
    private IEnumerator Approach(Vector2 target, Vector2 targetScale)
    {
        var clock = Context.Time;
        var t = rec.transform;
        var timer = 0f;
        while (timer < durationMove)
        {
            timer += clock.DeltaTime;
            var r = Mathf.Clamp01(timer / durationMove);
            rec.anchoredPosition = Mathf.Lerp(rec.anchoredPosition, target, r);
            var s = Mathf.Lerp(new Vector2(t.localScale.X, t.localScale.Y), targetScale, r);
            t.localScale = new Vector3(s.X, s.Y, t.localScale.Z);
            yield return null;
        }
    }
}
