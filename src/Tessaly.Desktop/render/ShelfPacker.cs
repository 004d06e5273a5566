namespace Tessaly.Desktop;

/// <summary>
/// Places rectangles on one square page in rows ("shelves"). Each rectangle gets a margin of
/// <see cref="Padding"/> pixels on every side that no other rectangle's margin overlaps, so filtered sampling
/// at a picture's edge never reads its neighbour. Placements are final; nothing is ever freed.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly List<Shelf> shelves = new();
    private int nextShelfY;

    public ShelfPacker(int pageSize, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }

    public int Padding { get; }

    /// <summary>Whether a <paramref name="width"/> × <paramref name="height"/> rectangle (plus its margins) fits on
    /// an empty page at all.</summary>
    public bool FitsOnEmptyPage(int width, int height) =>
        width > 0 && height > 0 && width + 2 * Padding <= PageSize && height + 2 * Padding <= PageSize;

    /// <summary>Finds room for a rectangle; <paramref name="x"/>, <paramref name="y"/> is its top-left pixel
    /// (inside the margin). False when the page has no room left for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (!FitsOnEmptyPage(width, height))
        {
            return false;
        }
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        // The lowest shelf tall enough keeps the page dense when pictures come in a few sizes.
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height >= h && PageSize - s.UsedWidth >= w && (best < 0 || s.Height < shelves[best].Height))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            if (nextShelfY + h > PageSize)
            {
                return false;
            }
            shelves.Add(new Shelf(nextShelfY, h));
            nextShelfY += h;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        x = shelf.UsedWidth + Padding;
        y = shelf.Y + Padding;
        shelf.UsedWidth += w;
        return true;
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int UsedWidth { get; set; }
    }
}
