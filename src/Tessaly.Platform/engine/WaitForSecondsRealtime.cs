namespace Tessaly.Platform;

/// <summary>Waits a number of seconds of real time, whatever the time scale. An instance holds no
/// state and may be yielded again and again.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
