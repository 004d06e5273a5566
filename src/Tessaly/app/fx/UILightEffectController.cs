using System.Collections;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A pulsing on-screen image: each time its object is shown it waits <see cref="delayStart"/>, then fades
/// the image's opacity from <see cref="fromAlpha"/> to <see cref="toAlpha"/> over <see cref="duration"/>,
/// swaps the two (in the component, so the next pass and the next showing run the other way) and waits
/// <see cref="waitDelay"/>, for ever unless <see cref="loop"/> is off. Frame time.
/// </summary>
public sealed partial class UILightEffectController : Behaviour
{
    public Image image = null!;
    public float fromAlpha;
    public float toAlpha;
    public float duration;
    public float delayStart;
    public float waitDelay;
    public bool loop = true;

    protected override void OnEnable() => StartCoroutine(Pulse());

    private IEnumerator Pulse()
    {
        var colour = image.color;
        yield return new WaitForSeconds(delayStart);
        while (true)
        {
            yield return LightFade.Alpha(Context.Time, duration, fromAlpha, toAlpha, a => image.color = colour.WithAlpha(a));
            image.color = colour.WithAlpha(toAlpha);
            if (!loop)
            {
                yield return null;
                yield break;
            }
            (fromAlpha, toAlpha) = (toAlpha, fromAlpha);
            yield return new WaitForSeconds(waitDelay);
        }
    }
}
