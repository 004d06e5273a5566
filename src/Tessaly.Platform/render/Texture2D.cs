namespace Tessaly.Platform;

/// <summary>
/// A picture made of RGBA8 pixels that code can read and write. Row 0 is the top row.
/// After writing pixels call <see cref="Apply"/>: the host uploads a texture again when its
/// <see cref="Version"/> has changed.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        }
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    public int width { get; }

    public int height { get; }

    public string name { get; set; }

    /// <summary>Smooth (bilinear) or blocky sampling when drawn scaled.</summary>
    public bool smooth { get; set; } = true;

    /// <summary>Row-major pixels, row 0 at the top.</summary>
    public Color32[] pixels { get; }

    /// <summary>Counts calls of <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];

    public void SetPixel(int x, int y, Color32 c) => pixels[y * width + x] = c;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
