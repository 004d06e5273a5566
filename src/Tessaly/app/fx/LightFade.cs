using System.Collections;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>The fade pass shared by the pulsing effects: every frame while timer &lt; duration the timer
/// advances by the frame delta, then the opacity is set at the clamped ratio.</summary>
internal static class LightFade
{
    public static IEnumerator Alpha(Clock clock, float duration, float from, float to, Action<float> apply)
    {
        var timer = 0f;
        while (timer < duration)
        {
            timer += clock.DeltaTime;
            apply(Mathf.Lerp(from, to, timer / duration));
            yield return null;
        }
    }
}
