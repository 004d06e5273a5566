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
        pixelData = new Color32[width * height];
    }

    /// <summary>A texture whose pixels are not in memory yet: <paramref name="reader"/> fills a buffer of
    /// width × height pixels with them, once (a picture kept in a file). The host copies them straight to the
    /// GPU through <see cref="CopyPixelsTo"/>; reading <see cref="pixels"/> keeps them in memory instead.</summary>
    public Texture2D(int width, int height, string name, Action<Span<Color32>> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        }
        this.width = width;
        this.height = height;
        this.name = name;
        this.reader = reader;
    }

    public int width { get; }

    public int height { get; }

    public string name { get; set; }

    /// <summary>Smooth (bilinear) or blocky sampling when drawn scaled.</summary>
    public bool smooth { get; set; } = true;

    private Color32[]? pixelData;
    private Func<Color32[]>? remake;
    private Action<Span<Color32>>? reader;

    /// <summary>Row-major pixels, row 0 at the top. Pixels that were released are made again here.</summary>
    public Color32[] pixels
    {
        get
        {
            var data = Volatile.Read(ref pixelData);
            if (data is null && TakeReader() is { } first)
            {
                var read = new Color32[width * height];
                if (TryRead(first, read))
                {
                    Volatile.Write(ref pixelData, read);
                    return read;
                }
            }
            if (data is null)
            {
                data = remake!();
                if (data.Length != width * height)
                {
                    throw new InvalidOperationException($"texture {name}: its source gave {data.Length} pixels, not {width * height}");
                }
                Volatile.Write(ref pixelData, data);
            }
            return data;
        }
    }

    /// <summary>Takes <paramref name="data"/> (width × height pixels) as the pixels, without first making
    /// released ones again; call <see cref="Apply"/> after it.</summary>
    public void SetPixels(Color32[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != width * height)
        {
            throw new ArgumentException($"texture {name}: {data.Length} pixels given, not {width * height}", nameof(data));
        }
        Volatile.Write(ref pixelData, data);
        reader = null;
    }

    /// <summary>Copies the pixels into <paramref name="into"/> (width × height of them). Pixels that are not in
    /// memory are read or made into it without being kept, when they come from a reader; otherwise as
    /// <see cref="pixels"/> gives them.</summary>
    public void CopyPixelsTo(Span<Color32> into)
    {
        if (into.Length != width * height)
        {
            throw new ArgumentException($"texture {name}: room for {into.Length} pixels given, not {width * height}", nameof(into));
        }
        if (Volatile.Read(ref pixelData) is null && TakeReader() is { } first && TryRead(first, into))
        {
            return;
        }
        pixels.AsSpan().CopyTo(into);
    }

    // The reader is used once: later reads make the pixels again from their source.
    private Action<Span<Color32>>? TakeReader() => Interlocked.Exchange(ref reader, null);

    // A reader that fails (its file could not be read) leaves the pixels to their source, when there is one.
    private bool TryRead(Action<Span<Color32>> read, Span<Color32> into)
    {
        try
        {
            read(into);
            return true;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException or ObjectDisposedException) && remake is not null)
        {
            return false;
        }
    }

    /// <summary>Whether the pixels are in memory now (false after <see cref="ReleasePixels"/>).</summary>
    public bool HasPixels => Volatile.Read(ref pixelData) is not null;

    /// <summary>Says that <paramref name="source"/> makes these same pixels again, so that a host holding its own
    /// copy (on the GPU) may release them. The source must not depend on the pixels being written later.</summary>
    public void SetPixelSource(Func<Color32[]> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        remake = source;
    }

    /// <summary>Drops the pixels of a texture that has a source (<see cref="SetPixelSource"/>); reading them
    /// again makes them anew. Returns whether they were dropped; a texture without a source keeps them.</summary>
    public bool ReleasePixels()
    {
        if (remake is null)
        {
            return false;
        }
        Volatile.Write(ref pixelData, null);
        return true;
    }

    /// <summary>Counts calls of <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => pixels[y * width + x];

    public void SetPixel(int x, int y, Color32 c) => pixels[y * width + x] = c;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
