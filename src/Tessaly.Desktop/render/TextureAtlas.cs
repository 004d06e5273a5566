using System.Buffers;
using System.Runtime.CompilerServices;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// The GPU side of the game's textures. Every texture is copied into a shared page on first use, so drawing
/// many pictures in a row stays one batch; smooth and blocky textures live on separate pages, since the
/// filter belongs to the page. A texture is copied again when its <see cref="Texture2D.Version"/> changes.
/// Textures too large for a page get a GPU texture of their own. Copies carry a margin that repeats the edge
/// pixels, and fully transparent pixels take their neighbours' colour, so filtered edges never darken.
/// </summary>
internal sealed class TextureAtlas(int pageSize, int padding) : IDisposable
{
    // Blocky pictures are few and small (single-colour particles): their pages stay small.
    private readonly int blockyPageSize = Math.Min(pageSize, 256);
    private readonly ConditionalWeakTable<Texture2D, Entry> entries = new();
    private readonly List<Page> smoothPages = new();
    private readonly List<Page> blockyPages = new();
    private readonly List<R.Texture2D> ownTextures = new();

    /// <summary>Where a texture is on the GPU: the page's id and size and the texture's top-left pixel there, and
    /// whether every one of its pixels is fully opaque.</summary>
    public readonly record struct Placement(uint TextureId, float PageWidth, float PageHeight, int X, int Y, bool Opaque = false);

    /// <summary>The texture's place on the GPU, uploading it first when it is new or has changed.</summary>
    public Placement Get(Texture2D texture)
    {
        if (entries.TryGetValue(texture, out var entry) && entry.Smooth == texture.smooth)
        {
            if (entry.Version != texture.Version)
            {
                Upload(entry, texture);
            }
            return entry.Placement with { Opaque = entry.Opaque };
        }
        // New, or its filter changed: it moves to a page with the right filter (the old spot stays unused).
        entry = Allocate(texture);
        entries.AddOrUpdate(texture, entry);
        Upload(entry, texture);
        return entry.Placement with { Opaque = entry.Opaque };
    }

    public void Dispose()
    {
        foreach (var p in smoothPages.Concat(blockyPages))
        {
            RL.UnloadTexture(p.Texture);
        }
        foreach (var t in ownTextures)
        {
            RL.UnloadTexture(t);
        }
        smoothPages.Clear();
        blockyPages.Clear();
        ownTextures.Clear();
    }

    private Entry Allocate(Texture2D texture)
    {
        var pages = texture.smooth ? smoothPages : blockyPages;
        var size = texture.smooth ? pageSize : blockyPageSize;
        if (texture.width + 2 * padding > size || texture.height + 2 * padding > size)
        {
            var own = NewGpuTexture(texture.width, texture.height, texture.smooth);
            ownTextures.Add(own);
            return new Entry(new Placement(own.Id, own.Width, own.Height, 0, 0), texture.smooth, own, padded: false);
        }
        foreach (var page in pages)
        {
            if (page.Packer.TryPlace(texture.width, texture.height, out var x, out var y))
            {
                return new Entry(new Placement(page.Texture.Id, size, size, x, y), texture.smooth, page.Texture, padded: true);
            }
        }
        var fresh = new Page(NewGpuTexture(size, size, texture.smooth), new ShelfPacker(size, padding));
        pages.Add(fresh);
        fresh.Packer.TryPlace(texture.width, texture.height, out var fx, out var fy);
        return new Entry(new Placement(fresh.Texture.Id, size, size, fx, fy), texture.smooth, fresh.Texture, padded: true);
    }

    private void Upload(Entry entry, Texture2D texture)
    {
        entry.Version = texture.Version;
        entry.Opaque = AllOpaque(texture.pixels);
        var w = texture.width;
        var h = texture.height;
        var bled = ArrayPool<Color32>.Shared.Rent(w * h);
        try
        {
            PixelPrep.BleedIntoTransparent(texture.pixels, w, h, bled);
            if (!entry.Padded)
            {
                RL.UpdateTexture(entry.Gpu, new ReadOnlySpan<Color32>(bled, 0, w * h));
                return;
            }
            var pw = w + 2 * padding;
            var ph = h + 2 * padding;
            var padded = ArrayPool<Color32>.Shared.Rent(pw * ph);
            try
            {
                PixelPrep.Extrude(bled, w, h, padding, padded);
                var area = new R.Rectangle(entry.Placement.X - padding, entry.Placement.Y - padding, pw, ph);
                RL.UpdateTextureRec(entry.Gpu, area, new ReadOnlySpan<Color32>(padded, 0, pw * ph));
            }
            finally
            {
                ArrayPool<Color32>.Shared.Return(padded);
            }
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(bled);
        }
    }

    private static bool AllOpaque(ReadOnlySpan<Color32> pixels)
    {
        foreach (var p in pixels)
        {
            if (p.a != 255)
            {
                return false;
            }
        }
        return true;
    }

    private static R.Texture2D NewGpuTexture(int width, int height, bool smooth)
    {
        var image = RL.GenImageColor(width, height, new R.Color(0, 0, 0, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, smooth ? R.TextureFilter.Bilinear : R.TextureFilter.Point);
        RL.SetTextureWrap(texture, R.TextureWrap.Clamp);
        return texture;
    }

    private sealed record Page(R.Texture2D Texture, ShelfPacker Packer);

    private sealed class Entry(Placement placement, bool smooth, R.Texture2D gpu, bool padded)
    {
        public Placement Placement { get; } = placement;

        public bool Smooth { get; } = smooth;

        public R.Texture2D Gpu { get; } = gpu;

        public bool Padded { get; } = padded;

        /// <summary>Whether the uploaded pixels are all fully opaque.</summary>
        public bool Opaque { get; set; }

        /// <summary>The texture version on the GPU; -1 before the first upload.</summary>
        public int Version { get; set; } = -1;
    }
}
