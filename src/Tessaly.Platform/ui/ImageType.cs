namespace Tessaly.Platform;

/// <summary>How an <see cref="Image"/> draws its sprite.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}
