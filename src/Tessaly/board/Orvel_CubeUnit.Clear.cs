using System.Collections;
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Board;

// The clear effect of a block: a particle burst and a shrink, after which the block goes back to the pool.
public sealed partial class Orvel_CubeUnit
{
    /// <summary>Delay between the start of the clear effect and its particle burst, in frame seconds.</summary>
    private const float ParticleDelay = 0.02f;

    /// <summary>
    /// Starts the clear effect: 0.02 s later a burst of this block's colour at its position then, and at
    /// once a shrink from size 1 to <see cref="targetScale"/> over <see cref="durationScaleEffect"/>,
    /// after which the block is given back to the pool.
    /// </summary>
    public void Effect()
    {
        StartCoroutine(Particles());
        StartCoroutine(Shrink());
    }

    private IEnumerator Particles()
    {
        yield return new WaitForSeconds(ParticleDelay);
        BoardCalls.PlayBurst(Position, GetSpriteID());
    }

    private IEnumerator Shrink()
    {
        var t = 0f;
        while (t < durationScaleEffect)
        {
            t += Context.Time.DeltaTime;
            var size = Mathf.Lerp(1f, targetScale, t / durationScaleEffect);
            transform.localScale = new Vector3(size, size, size);
            yield return null;
        }

        BoardCalls.Registry.pattemCreater.SetCube(this);
    }
}
