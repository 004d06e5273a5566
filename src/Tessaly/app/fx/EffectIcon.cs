using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A pulsing image with a pulsing badge. Each time its object is shown: wait <see cref="delayStart"/>,
/// then passes that fade the image between <see cref="fromAlpha"/> and <see cref="toAlpha"/> while the
/// badge scales between <see cref="fromScale"/> and <see cref="toScale"/>; the ends swap after every pass
/// (kept in the component). After every <see cref="numberFade"/> passes it waits <see cref="waitDelay"/>;
/// from the fourth pass on the badge is hidden after every 2 × <see cref="numberFade"/> passes and shown
/// again by the next pass. Frame time.
/// </summary>
public sealed class EffectIcon : Behaviour
{
    public Image image = null!;
    public float fromAlpha = 0.5f;
    public float toAlpha = 1f;
    public float duration = 0.5f;
    public float delayStart;
    public float waitDelay = 0.5f;

    /// <summary>The badge.</summary>
    public GameObject download = null!;
    public float fromScale = 0.9f;
    public float toScale = 1.1f;
    public bool loop = true;
    public int numberFade = 1;

    protected override void OnEnable() => StartCoroutine(Pulse());

    private IEnumerator Pulse()
    {
        var clock = Context.Time;
        yield return new WaitForSeconds(delayStart);
        var count = 0;
        while (true)
        {
            count++;
            var timer = 0f;
            download.SetActive(true);
            while (timer < duration)
            {
                timer += clock.DeltaTime;
                var r = Mathf.Clamp01(timer / duration);
                // Only the opacity pulses: a picture that arrives meanwhile keeps the colour it was given.
                image.color = image.color.WithAlpha(Mathf.Lerp(fromAlpha, toAlpha, r));
                download.transform.localScale = Vector3.One * Mathf.Lerp(fromScale, toScale, r);
                yield return null;
            }
            image.color = image.color.WithAlpha(toAlpha);
            download.transform.localScale = Vector3.One * toScale;
            if (!loop)
            {
                yield return null;
                yield break;
            }
            (fromAlpha, toAlpha) = (toAlpha, fromAlpha);
            (fromScale, toScale) = (toScale, fromScale);
            // A count of 0 or less would never divide the passes; it acts as 1.
            var every = Math.Max(1, numberFade);
            if (count > 2 && count % (2 * every) == 0)
            {
                download.SetActive(false);
            }
            if (count % every == 0)
            {
                yield return new WaitForSeconds(waitDelay);
            }
        }
    }
}
