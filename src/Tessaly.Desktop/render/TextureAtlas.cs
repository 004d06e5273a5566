using System.Runtime.CompilerServices;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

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
    // One buffer for the pixels on their way to the GPU, as large as the largest picture so far.
    private Color32[] scratch = [];
    private Color32[] incoming = [];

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

    /// <summary>Makes the first page for smooth textures now, if there is none yet. A page is the largest
    /// texture the first frame makes (16 MB at 2048, cleared by a software renderer as it is made): made while
    /// the window still waits for the game, it is not part of the first frame.</summary>
    public void OpenFirstPage()
    {
        if (smoothPages.Count == 0)
        {
            smoothPages.Add(new Page(NewGpuTexture(pageSize, pageSize, smooth: true), new ShelfPacker(pageSize, padding)));
        }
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
        var w = texture.width;
        var h = texture.height;
        // Pixels not in memory (a picture from the cache file) are read into a buffer of the atlas's own, kept
        // for the next one, rather than into an array of their own that the upload would then drop.
        ReadOnlySpan<Color32> source;
        if (texture.HasPixels)
        {
            source = texture.pixels;
        }
        else
        {
            if (incoming.Length < w * h)
            {
                incoming = new Color32[w * h];
            }
            texture.CopyPixelsTo(incoming.AsSpan(0, w * h));
            source = incoming.AsSpan(0, w * h);
        }
        entry.Opaque = AllOpaque(source);
        // An opaque picture has no transparent pixel to bleed into: it goes up as it is, without the copy (the
        // loading screen's full-window backdrop is one, in the first frame).
        ReadOnlySpan<Color32> prepared = source;
        if (!entry.Opaque)
        {
            if (scratch.Length < w * h)
            {
                scratch = new Color32[w * h];
            }
            var bled = scratch.AsSpan(0, w * h);
            PixelPrep.BleedIntoTransparent(source, w, h, bled);
            prepared = bled;
        }
        if (!entry.Padded)
        {
            RL.UpdateTexture(entry.Gpu, prepared);
        }
        else
        {
            var x = entry.Placement.X;
            var y = entry.Placement.Y;
            RL.UpdateTextureRec(entry.Gpu, new R.Rectangle(x, y, w, h), prepared);
            UploadMargin(entry.Gpu, prepared, w, h, x, y);
        }
        // The GPU holds the picture now; pixels that can be made again need not stay in memory.
        texture.ReleasePixels();
    }

    /// <summary>The margin around a picture on its page: its edge pixels repeated outward, corners included.</summary>
    private void UploadMargin(R.Texture2D gpu, ReadOnlySpan<Color32> picture, int w, int h, int x, int y)
    {
        if (padding <= 0)
        {
            return;
        }
        var pw = w + 2 * padding;
        var strip = new Color32[Math.Max(pw, h) * padding];
        // Above and below: the first and the last row, stretched by their end pixels.
        foreach (var (row, top) in new[] { (0, y - padding), (h - 1, y + h) })
        {
            for (var j = 0; j < padding; j++)
            {
                for (var i = 0; i < pw; i++)
                {
                    strip[j * pw + i] = picture[row * w + Math.Clamp(i - padding, 0, w - 1)];
                }
            }
            RL.UpdateTextureRec(gpu, new R.Rectangle(x - padding, top, pw, padding), new ReadOnlySpan<Color32>(strip, 0, pw * padding));
        }
        // Left and right: the first and the last column.
        foreach (var (column, left) in new[] { (0, x - padding), (w - 1, x + w) })
        {
            for (var j = 0; j < h; j++)
            {
                for (var i = 0; i < padding; i++)
                {
                    strip[j * padding + i] = picture[j * w + column];
                }
            }
            RL.UpdateTextureRec(gpu, new R.Rectangle(left, y, padding, h), new ReadOnlySpan<Color32>(strip, 0, padding * h));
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

    // Made without pixels: a page's pictures are uploaded into it as they come, and no place outside a picture and
    // its margin is ever sampled, so a blank image the size of the page (16 MB at 2048) need not be made and
    // copied first. That copy was the longest step of the first frame.
    private static unsafe R.Texture2D NewGpuTexture(int width, int height, bool smooth)
    {
        var texture = new R.Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, R.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = R.PixelFormat.UncompressedR8G8B8A8,
        };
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
