namespace Tessaly.Platform;

/// <summary>The two banner formats the game asks for.</summary>
public enum AdSizeKind
{
    Smart,
    AnchoredAdaptive,
}
