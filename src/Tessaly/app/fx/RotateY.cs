using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>A steady spin about its own y axis: −(frame delta × <see cref="speed"/> × <see cref="rotateRight"/>)
/// degrees every frame. With <see cref="randomDirect"/> each showing picks the direction at random.</summary>
public sealed class RotateY : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;
    public bool randomDirect;

    /// <summary>+1 or −1; +1 at creation.</summary>
    public int rotateRight = 1;

    protected override void OnEnable()
    {
        if (randomDirect)
        {
            rotateRight = Context.Random.Value() > 0.5f ? -1 : 1;
        }
    }

    protected override void Update()
    {
        var a = transform.localEulerAngles;
        transform.localEulerAngles = a with { Y = a.Y - Context.Time.DeltaTime * speed * rotateRight };
    }
}
