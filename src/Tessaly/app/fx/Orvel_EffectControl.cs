using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A library of frame routines, each driving one property of one object over a duration. Members whose
/// name ends in "Now", <see cref="RandomShakeRange"/> and <see cref="quartEaseInOut"/> act at once; the
/// others return a routine that the caller starts on one of its own behaviours.
/// <para>
/// "From" values are read at the routine's first step. Two per-frame orders are used: apply, then advance
/// (the first frame shows the start value; the ratio never exceeds 1), and advance, then apply (the delta
/// is added first). Every blend clamps its fraction to 0 … 1. Unless stated a routine continues while
/// elapsed ≤ duration. Frame time unless the member says real time.
/// </para>
/// </summary>
public static partial class Orvel_EffectControl
{
    /// <summary>A callback without arguments; may be absent.</summary>
    public delegate void Callback0();

    private const string AlphaValue = "_alpha";

    private static Clock Time => GameContext.Current.Time;

    /// <summary>Local position from its current value to <paramref name="to"/>, linear, apply then advance;
    /// also stops as soon as <paramref name="obj"/> is hidden. Ends at <paramref name="to"/>, then calls <paramref name="fn"/>.</summary>
    public static IEnumerator MoveLocal(GameObject obj, Vector3 to, float duration, Callback0? fn)
    {
        var clock = Time;
        var from = obj.transform.localPosition;
        var elapsed = 0f;
        while (elapsed <= duration && obj.activeInHierarchy)
        {
            obj.transform.localPosition = Mathf.Lerp(from, to, Ratio(elapsed, duration));
            elapsed += clock.DeltaTime;
            yield return null;
        }
        obj.transform.localPosition = to;
        fn?.Invoke();
    }

    /// <summary>Waits <paramref name="time"/> seconds, then moves local x and z to those of <paramref name="to"/>
    /// (y is left as it is each frame); apply then advance, while elapsed &lt; duration.</summary>
    public static IEnumerator MoveLocalWaiter(GameObject obj, Vector3 to, float duration, float time)
    {
        var clock = Time;
        yield return new WaitForSeconds(time);
        var from = obj.transform.localPosition;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var r = Ratio(elapsed, duration);
            var y = obj.transform.localPosition.Y;
            obj.transform.localPosition = new Vector3(Mathf.Lerp(from.X, to.X, r), y, Mathf.Lerp(from.Z, to.Z, r));
            elapsed += clock.DeltaTime;
            yield return null;
        }
        obj.transform.localPosition = new Vector3(to.X, obj.transform.localPosition.Y, to.Z);
    }

    /// <summary>World position to <paramref name="to"/>, linear, apply then advance; ends at
    /// <paramref name="to"/>, then calls <paramref name="fn"/>.</summary>
    public static IEnumerator Move(GameObject obj, Vector3 to, float duration, Callback0? fn)
    {
        var clock = Time;
        var from = obj.transform.position;
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            obj.transform.position = Mathf.Lerp(from, to, Ratio(elapsed, duration));
            elapsed += clock.DeltaTime;
            yield return null;
        }
        obj.transform.position = to;
        fn?.Invoke();
    }

    /// <summary>Anchored position of <paramref name="rect"/> to <paramref name="to"/>, linear and clamped,
    /// advance then apply; then calls <paramref name="fn"/>.</summary>
    public static IEnumerator MoveAnchor(ScreenRect rect, Vector2 to, float duration, Callback0? fn)
    {
        var clock = Time;
        var from = rect.anchoredPosition;
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            elapsed += clock.DeltaTime;
            rect.anchoredPosition = Mathf.Lerp(from, to, Ratio(elapsed, duration));
            yield return null;
        }
        fn?.Invoke();
    }

    /// <summary>Anchored position = <paramref name="to"/> at once.</summary>
    public static void MoveAnchorNow(ScreenRect obj, Vector2 to) => obj.anchoredPosition = to;

    /// <summary>Local scale to <paramref name="to"/> along <see cref="quartEaseInOut"/> of the time ratio,
    /// advance then apply; then calls <paramref name="fn"/>. There is no final snap: the last frame's value
    /// stands (with the ratio clamped, that is the target).</summary>
    public static IEnumerator Scale(Transform transform, Vector3 to, float duration, Callback0? fn)
    {
        var clock = Time;
        var from = transform.localScale;
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            elapsed += clock.DeltaTime;
            var eased = quartEaseInOut(Mathf.Clamp01(Ratio(elapsed, duration)));
            transform.localScale = Vector3.Lerp(from, to, eased);
            yield return null;
        }
        fn?.Invoke();
    }

    /// <summary>The material value "_alpha" of the object's renderer from 0 to 1, apply then advance.</summary>
    public static IEnumerator FadeIn(GameObject obj, float duration) => MaterialFade(obj, 0f, 1f, duration);

    /// <summary>The material value "_alpha" from 1 to 0, apply then advance.</summary>
    public static IEnumerator FadeOut(GameObject obj, float duration) => MaterialFade(obj, 1f, 0f, duration);

    /// <summary>Sprite opacity from 1 (whatever it was) to 0 with its colour kept, advance then apply;
    /// then hides <paramref name="obj"/>.</summary>
    public static IEnumerator FadeOutSprite(GameObject obj, float duration)
    {
        var clock = Time;
        var elapsed = 0f;
        var sprite = obj.GetComponent<SpriteRenderer>();
        var kept = sprite?.color ?? Color.white;
        while (elapsed <= duration)
        {
            elapsed += clock.DeltaTime;
            if (sprite is not null)
            {
                sprite.color = kept.WithAlpha(Mathf.Clamp01(1f - Ratio(elapsed, duration)));
            }
            yield return null;
        }
        obj.SetActive(false);
    }

    /// <summary>Sprite opacity = 1 at once, colour kept.</summary>
    public static void FadeInSpriteNow(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = sprite.color.WithAlpha(1f);
        }
    }

    /// <summary>"_alpha" = 0 at once.</summary>
    public static void FadeOutNow(GameObject obj) => SetMaterialAlpha(obj, 0f);

    /// <summary>"_alpha" = 1 at once.</summary>
    public static void FadeInNow(GameObject obj) => SetMaterialAlpha(obj, 1f);

    /// <summary>Opacity of an on-screen graphic (image or text) from 1 to 0 on real time, advance then apply.</summary>
    public static IEnumerator FadeOutCanvas(GameObject obj, float duration) => GraphicFade(obj, 1f, 0f, duration);

    /// <summary>Graphic opacity = 0 at once.</summary>
    public static void FadeOutCanvasNow(GameObject obj) => SetGraphicAlpha(obj, 0f);

    /// <summary>Graphic opacity from 0 to 1 on real time, advance then apply.</summary>
    public static IEnumerator FadeInCanvas(GameObject obj, float duration) => GraphicFade(obj, 0f, 1f, duration);

    /// <summary>Graphic opacity from 0 to <paramref name="a"/> on real time, advance then apply.</summary>
    public static IEnumerator FadeInCanvasTo(GameObject obj, float duration, float a) => GraphicFade(obj, 0f, a, duration);

    /// <summary>Graphic opacity = 1 at once.</summary>
    public static void FadeInCanvasNow(GameObject obj) => SetGraphicAlpha(obj, 1f);

    /// <summary>Waits <paramref name="duration"/> seconds of frame time, hides <paramref name="obj"/>, then
    /// calls <paramref name="fn"/>.</summary>
    public static IEnumerator DeActive(GameObject obj, float duration, Callback0? fn)
    {
        yield return new WaitForSeconds(duration);
        obj.SetActive(false);
        fn?.Invoke();
    }

    /// <summary>Shakes the world position on real time: each frame the start position plus a fresh random
    /// offset per axis within ±<paramref name="shakeRange"/>, while elapsed &lt; duration; ends at the start.</summary>
    public static IEnumerator StartShakeGO(GameObject obj, float shakeRange, float duration)
    {
        var clock = Time;
        var start = obj.transform.position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += clock.UnscaledDeltaTime;
            var offset = new Vector3(RandomShakeRange(shakeRange), RandomShakeRange(shakeRange), RandomShakeRange(shakeRange));
            obj.transform.position = start + offset;
            yield return null;
        }
        obj.transform.position = start;
    }

    /// <summary>Local y from its start to the y of <paramref name="to"/> (x and z left as they are each
    /// frame), apply then advance; ends at the y of <paramref name="to"/>.</summary>
    public static IEnumerator MoveLocalSpecial(GameObject obj, Vector3 to, float duration)
    {
        var clock = Time;
        var fromY = obj.transform.localPosition.Y;
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            var p = obj.transform.localPosition;
            obj.transform.localPosition = p with { Y = Mathf.Lerp(fromY, to.Y, Ratio(elapsed, duration)) };
            elapsed += clock.DeltaTime;
            yield return null;
        }
        obj.transform.localPosition = obj.transform.localPosition with { Y = to.Y };
    }

    /// <summary>All three local angles (degrees, each on its own, not the shortest turn) to
    /// <paramref name="to"/>, clamped, advance then apply; ends at <paramref name="to"/>.</summary>
    public static IEnumerator RotateLocalZ(GameObject obj, Vector3 to, float duration)
    {
        var clock = Time;
        var from = obj.transform.localEulerAngles;
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            elapsed += clock.DeltaTime;
            obj.transform.localEulerAngles = Mathf.Lerp(from, to, Ratio(elapsed, duration));
            yield return null;
        }
        obj.transform.localEulerAngles = to;
    }

    /// <summary>Waits until real time since start-up has grown by <paramref name="time"/> since the first
    /// step; tested once per frame, the first time at once.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        var clock = Time;
        var until = clock.RealtimeSinceStartup + time;
        while (clock.RealtimeSinceStartup < until)
        {
            yield return null;
        }
    }

    /// <summary>A uniform random float between −|range| and +|range|, from the game's random source.</summary>
    public static float RandomShakeRange(float range)
    {
        var r = MathF.Abs(range);
        return GameContext.Current.Random.Range(-r, r);
    }

    /// <summary>Quartic ease in and out: 0 at 0, 0.5 at 0.5, 1 at 1.</summary>
    public static float quartEaseInOut(float t)
    {
        var u = 2f * t;
        if (u < 1f)
        {
            return 0.5f * u * u * u * u;
        }
        var v = u - 2f;
        return -0.5f * (v * v * v * v - 2f);
    }

    private static IEnumerator MaterialFade(GameObject obj, float from, float to, float duration)
    {
        var clock = Time;
        SetMaterialAlpha(obj, from);
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            SetMaterialAlpha(obj, Mathf.Lerp(from, to, Ratio(elapsed, duration)));
            elapsed += clock.DeltaTime;
            yield return null;
        }
        SetMaterialAlpha(obj, to);
    }

    private static IEnumerator GraphicFade(GameObject obj, float from, float to, float duration)
    {
        var clock = Time;
        SetGraphicAlpha(obj, from);
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            elapsed += clock.UnscaledDeltaTime;
            SetGraphicAlpha(obj, Mathf.Lerp(from, to, Ratio(elapsed, duration)));
            yield return null;
        }
        SetGraphicAlpha(obj, to);
    }

    private static void SetMaterialAlpha(GameObject obj, float alpha)
    {
        obj.GetComponent<SpriteRenderer>()?.material.SetFloat(AlphaValue, alpha);
        obj.GetComponent<TextMesh>()?.material.SetFloat(AlphaValue, alpha);
    }

    /// <summary>Reads the "_alpha" material value of the object's renderer (1 when unset).</summary>
    internal static float GetMaterialAlpha(GameObject obj) =>
        obj.GetComponent<SpriteRenderer>()?.material.GetFloat(AlphaValue, 1f)
        ?? obj.GetComponent<TextMesh>()?.material.GetFloat(AlphaValue, 1f)
        ?? 1f;

    private static void SetGraphicAlpha(GameObject obj, float alpha)
    {
        if (obj.GetComponent<Image>() is { } image)
        {
            image.color = image.color.WithAlpha(alpha);
        }
        if (obj.GetComponent<UIText>() is { } text)
        {
            text.color = text.color.WithAlpha(alpha);
        }
    }

    // A zero duration counts as already done rather than dividing by zero.
    private static float Ratio(float elapsed, float duration) => duration > 0f ? elapsed / duration : 1f;
}
