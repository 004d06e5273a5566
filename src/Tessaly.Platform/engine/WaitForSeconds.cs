namespace Tessaly.Platform;

/// <summary>Waits a number of seconds of frame time (stops while the time scale is 0). An instance
/// holds no state and may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
