namespace Tessaly.Platform;

/// <summary>How a filled <see cref="Image"/> shows part of itself: from the left, from the bottom,
/// or as a clockwise sweep from the top.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
