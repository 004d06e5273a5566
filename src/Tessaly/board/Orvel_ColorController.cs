using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// A screen-wide grey filter: drives the global shader keyword <see cref="Keyword"/> and the float
/// <see cref="FactorName"/>, which the renderer uses to blend every world drawing towards grey.
/// </summary>
public sealed partial class Orvel_ColorController : Behaviour
{
    public const string Keyword = "GRAYSCALE_ON";
    public const string FactorName = "_GrayScaleFactor";

    /// <summary>Seconds of the fade in either direction.</summary>
    public float durationGray;

    /// <summary>The factor reached by <see cref="GrayOn"/>.</summary>
    public float maxGray;

    /// <summary>Switches the filter on and raises the factor from 0 to <see cref="maxGray"/>.</summary>
    public Routine GrayOn() => StartCoroutine(Fade(0f, maxGray, switchOffAtEnd: false));

    /// <summary>Lowers the factor from <see cref="maxGray"/> to 0, then switches the filter off.</summary>
    public Routine GrayOffAnim() => StartCoroutine(Fade(maxGray, 0f, switchOffAtEnd: true));

    /// <summary>Switches the filter off at once.</summary>
    public void GrayOff()
    {
        Context.Shader.DisableKeyword(Keyword);
        Context.Shader.SetGlobalFloat(FactorName, 0f);
    }

    // The filter is on while the factor moves linearly from one value to the other over durationGray.
    private IEnumerator Fade(float from, float to, bool switchOffAtEnd)
    {
        var shader = Context.Shader;
        shader.EnableKeyword(Keyword);
        var t = 0f;
        while (t < durationGray)
        {
            t += Context.Time.DeltaTime;
            shader.SetGlobalFloat(FactorName, from + ((to - from) * Mathf.Clamp01(t / durationGray)));
            yield return null;
        }

        shader.SetGlobalFloat(FactorName, to);
        if (switchOffAtEnd)
        {
            shader.DisableKeyword(Keyword);
        }
    }
}
