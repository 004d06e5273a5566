/*
 * Tests ShelfPacker through the positions it hands out and its refusals. One test packs random
 * rectangles and then compares all pairs, so it holds for whatever layout the packer picks. The
 * others fix the exact limits: what an empty page takes with its margins, and that equal squares
 * leave no space unused.
 */
using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class ShelfPackerTests
{
    [Theory]
    [InlineData(256, 2, 1)]
    [InlineData(512, 0, 2)]
    [InlineData(300, 3, 3)]
    public void Placements_stay_on_the_page_and_their_margins_never_overlap(int pageSize, int padding, int seed)
    {
        var packer = new ShelfPacker(pageSize, padding);
        var random = new Random(seed);
        var placed = new List<(int x, int y, int w, int h)>();
        var refusals = 0;
        // One refusal does not mean a full page, since a smaller rectangle may still fit, so
        // packing goes on until twenty were refused.
        while (refusals < 20)
        {
            // Mostly picture-sized squares with some odd shapes, as a game's textures come.
            var w = random.Next(1, 80);
            var h = random.Next(0, 3) == 0 ? random.Next(1, 80) : w;
            if (packer.TryPlace(w, h, out var x, out var y))
            {
                placed.Add((x, y, w, h));
            }
            else
            {
                refusals++;
            }
        }
        Assert.True(placed.Count > 10);
        foreach (var (x, y, w, h) in placed)
        {
            Assert.True(x - padding >= 0 && y - padding >= 0);
            Assert.True(x + w + padding <= pageSize && y + h + padding <= pageSize);
        }
        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i];
                var b = placed[j];
                // Both rectangles are grown by the padding on each side, so neighbours need a gap
                // of twice the padding; being apart on one axis is enough.
                var apart = a.x + a.w + padding <= b.x - padding || b.x + b.w + padding <= a.x - padding
                    || a.y + a.h + padding <= b.y - padding || b.y + b.h + padding <= a.y - padding;
                Assert.True(apart, $"{a} and {b} overlap");
            }
        }
    }

    /// <summary>
    /// With a padding of 2, a width of 60 needs 2 + 60 + 2 = 64 and fits exactly, while 61 needs
    /// 65. Zero and negative sizes are refused too.
    /// </summary>
    [Theory]
    [InlineData(64, 2, 60, 60, true)]
    [InlineData(64, 2, 61, 60, false)]
    [InlineData(64, 0, 64, 64, true)]
    [InlineData(64, 0, 0, 5, false)]
    [InlineData(64, 0, 5, -1, false)]
    public void A_rectangle_larger_than_the_page_with_its_margins_is_refused(int page, int padding, int w, int h, bool fits)
    {
        var packer = new ShelfPacker(page, padding);
        Assert.Equal(fits, packer.FitsOnEmptyPage(w, h));
        Assert.Equal(fits, packer.TryPlace(w, h, out _, out _));
    }

    [Fact]
    public void A_full_page_refuses_and_equal_pictures_fill_it_exactly()
    {
        var packer = new ShelfPacker(100, 0);
        for (var i = 0; i < 100; i++)
        {
            Assert.True(packer.TryPlace(10, 10, out _, out _));
        }
        // A hundred squares of 10 by 10 cover the whole 100 by 100 page, so not even one pixel is
        // left.
        Assert.False(packer.TryPlace(1, 1, out _, out _));
    }
}
