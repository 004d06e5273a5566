namespace Tessaly.Platform;

/// <summary>A colour with red, green, blue and opacity as floats in 0 … 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1f, 1f, 1f);
    public static readonly Color black = new(0f, 0f, 0f);
    public static readonly Color clear = new(0f, 0f, 0f, 0f);

    /// <summary>The same colour with opacity <paramref name="alpha"/>.</summary>
    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Blend from <paramref name="from"/> to <paramref name="to"/>; t is clamped to 0 … 1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>A colour from 0 … 255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a "#RRGGBB" or "#RRGGBBAA" text.</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"not a colour: {hex}");
        }
        byte Part(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return FromBytes(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : (byte)255);
    }

    public Color32 ToColor32() => new(
        (byte)Math.Round(Mathf.Clamp01(r) * 255f),
        (byte)Math.Round(Mathf.Clamp01(g) * 255f),
        (byte)Math.Round(Mathf.Clamp01(b) * 255f),
        (byte)Math.Round(Mathf.Clamp01(a) * 255f));
}
