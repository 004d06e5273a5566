namespace Tessaly.Platform;

/// <summary>How a repeating tween starts its next round: from the start again, or back and forth.</summary>
public enum LoopType
{
    Restart,
    PingPong,
}
