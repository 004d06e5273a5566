namespace Tessaly.Platform;

/// <summary>One RGBA8 pixel, laid out as the bytes r, g, b, a.</summary>
public record struct Color32(byte r, byte g, byte b, byte a)
{
    public readonly Color ToColor() => Color.FromBytes(r, g, b, a);
}
