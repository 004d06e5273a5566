using System.Collections;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Screen transitions: panels (canvas groups) faded in, out and across one another on frame time, and a
/// full-screen cover faded in and out on real time to hide a change made underneath it.
/// <para>
/// Every operation only starts a frame routine on the fader and returns it; the first step runs inside
/// the call. The fader's own object must stay active (the cover is a child of it). Nothing stops a
/// running fade: two fades of one panel run side by side and the later write of a frame wins.
/// A fade's routine belongs to the fader, so hiding the faded panel does not stop it: the fade still
/// runs to its end and still calls its callback.
/// </para>
/// </summary>
public sealed partial class FaderControl : Behaviour
{
    /// <summary>A callback without arguments or result; every operation accepts none.</summary>
    public delegate void Callback0();

    /// <summary>The full-screen cover; only the opacity of its colour is animated. Its object is shown only
    /// while a cover fade runs.</summary>
    public Image image = null!;

    /// <summary>Seconds of real time for each half of the cover fade.</summary>
    public float durationFade;

    /// <summary>Seconds of frame time for every panel fade.</summary>
    public float durationSwich;

    /// <summary>The cover fade: the cover rises to full opacity, <paramref name="fn"/> runs under the full
    /// cover, the cover falls again and is hidden. Both halves last <see cref="durationFade"/> of real
    /// time, so it also runs while the game clock is stopped.</summary>
    public Routine Fade(Callback0? fn) => StartCoroutine(CoverFade(fn));

    /// <summary>Shows <paramref name="group"/> and raises it from 0 to full opacity; the callback runs at once.</summary>
    public Routine FadeInPanel(CanvasGroup group, Callback0? fn) => StartCoroutine(PanelFadeIn(group, fn, false));

    /// <summary>As <see cref="FadeInPanel"/>, with the callback at the end (just before full opacity).</summary>
    public Routine FadeInPanelFix(CanvasGroup group, Callback0? fn) => StartCoroutine(PanelFadeIn(group, fn, true));

    /// <summary>Lowers <paramref name="group"/> from full opacity to 0, then hides it at opacity 1; the
    /// callback runs at once.</summary>
    public Routine FadeOutPanel(CanvasGroup group, Callback0? fn) => StartCoroutine(PanelFadeOut(group, fn, false));

    /// <summary>As <see cref="FadeOutPanel"/>, with the callback at the end (just before the panel is hidden).</summary>
    public Routine FadeOutPanelFix(CanvasGroup group, Callback0? fn) => StartCoroutine(PanelFadeOut(group, fn, true));

    /// <summary>Cross-fades from <paramref name="group1"/> to <paramref name="group2"/> (shown at the start);
    /// <paramref name="group1"/> ends hidden at opacity 1. The callback runs at once.</summary>
    public Routine SwichPanel(CanvasGroup group1, CanvasGroup group2, Callback0? fn) =>
        StartCoroutine(CrossFade(group1, group2, fn, false));

    /// <summary>As <see cref="SwichPanel"/>, with the callback at the end (just before group1 is hidden).</summary>
    public Routine SwichPanelFix(CanvasGroup group1, CanvasGroup group2, Callback0? fn) =>
        StartCoroutine(CrossFade(group1, group2, fn, true));

    /// <summary>Shows or hides the cover's object.</summary>
    public void SetActive(bool isActive) => image.gameObject.SetActive(isActive);

    private IEnumerator CoverFade(Callback0? fn)
    {
        var clock = Context.Time;
        // The screen fades through the chosen look's deepest colour.
        var look = Color.FromHex(ThemeValues.At(Settings.GetTheme()).cameraBackground);
        image.color = look.WithAlpha(image.color.a);
        SetActive(true);
        var elapsed = 0f;
        SetCoverAlpha(0f);
        while (elapsed <= durationFade)
        {
            elapsed += clock.UnscaledDeltaTime;
            SetCoverAlpha(MathF.Min(1f, Ratio(elapsed, durationFade)));
            yield return null;
        }
        SetCoverAlpha(1f);
        fn?.Invoke();
        elapsed = 0f;
        while (elapsed <= durationFade)
        {
            elapsed += clock.UnscaledDeltaTime;
            SetCoverAlpha(MathF.Max(0f, 1f - Ratio(elapsed, durationFade)));
            yield return null;
        }
        SetCoverAlpha(0f);
        SetActive(false);
    }

    private IEnumerator PanelFadeIn(CanvasGroup group, Callback0? fn, bool callbackAtEnd)
    {
        var clock = Context.Time;
        group.alpha = 0f;
        group.gameObject.SetActive(true);
        if (!callbackAtEnd)
        {
            fn?.Invoke();
        }
        var elapsed = 0f;
        while (elapsed <= durationSwich)
        {
            elapsed += clock.DeltaTime;
            group.alpha = Ratio(elapsed, durationSwich);
            yield return null;
        }
        if (callbackAtEnd)
        {
            fn?.Invoke();
        }
        group.alpha = 1f;
    }

    private IEnumerator PanelFadeOut(CanvasGroup group, Callback0? fn, bool callbackAtEnd)
    {
        var clock = Context.Time;
        group.alpha = 1f;
        if (!callbackAtEnd)
        {
            fn?.Invoke();
        }
        var elapsed = 0f;
        while (elapsed <= durationSwich)
        {
            elapsed += clock.DeltaTime;
            group.alpha = 1f - Ratio(elapsed, durationSwich);
            yield return null;
        }
        if (callbackAtEnd)
        {
            fn?.Invoke();
        }
        group.gameObject.SetActive(false);
        group.alpha = 1f;
    }

    private IEnumerator CrossFade(CanvasGroup group1, CanvasGroup group2, Callback0? fn, bool callbackAtEnd)
    {
        var clock = Context.Time;
        group1.alpha = 1f;
        group2.alpha = 0f;
        group2.gameObject.SetActive(true);
        if (!callbackAtEnd)
        {
            fn?.Invoke();
        }
        var elapsed = 0f;
        while (elapsed <= durationSwich)
        {
            elapsed += clock.DeltaTime;
            var r = Ratio(elapsed, durationSwich);
            group1.alpha = 1f - r;
            group2.alpha = r;
            yield return null;
        }
        if (callbackAtEnd)
        {
            fn?.Invoke();
        }
        group1.gameObject.SetActive(false);
        group1.alpha = 1f;
    }

    private void SetCoverAlpha(float alpha) => image.color = image.color.WithAlpha(Mathf.Clamp01(alpha));

    // A zero duration counts as already done rather than dividing by zero.
    private static float Ratio(float elapsed, float duration) => duration > 0f ? elapsed / duration : 1f;
}
