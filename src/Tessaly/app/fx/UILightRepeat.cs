using System.Collections;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A blinking sprite (its own object's): once, before its first frame, it waits <see cref="delayStart"/>
/// and then for ever fades its opacity from <see cref="fromAlpha"/> to <see cref="toAlpha"/> over
/// <see cref="duration"/> and swaps the two, waiting <see cref="waitDelay"/> after every second fade
/// (the first, third, ...). Frame time.
/// </summary>
public sealed class UILightRepeat : Behaviour
{
    public float fromAlpha = 0.3f;
    public float toAlpha = 1f;
    public float duration = 0.4f;
    public float delayStart;
    public float waitDelay = 1f;

    protected override void Start() => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        var sprite = gameObject.GetComponent<SpriteRenderer>();
        if (sprite is null)
        {
            yield break;
        }
        var colour = sprite.color;
        yield return new WaitForSeconds(delayStart);
        var count = 0;
        while (true)
        {
            yield return LightFade.Alpha(Context.Time, duration, fromAlpha, toAlpha, a => sprite.color = colour.WithAlpha(a));
            sprite.color = colour.WithAlpha(toAlpha);
            (fromAlpha, toAlpha) = (toAlpha, fromAlpha);
            if (count % 2 == 0)
            {
                yield return new WaitForSeconds(waitDelay);
            }
            count++;
        }
    }
}
