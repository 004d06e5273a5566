/*
 * Tests TextFit.Fit with a simple measure, so that expected widths can be worked out by hand
 * without a font. Text that fits comes back unchanged, and text slightly too wide gets a smaller
 * size. A single line still too wide at SmallestScale loses its end to an ellipsis.
 */
using System.Globalization;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class TextFitTests
{
    // Every letter (grapheme) is half the size wide; line breaks split the text into lines measured alone.
    private static float Measure(string text, float size) => new StringInfo(text).LengthInTextElements * size * 0.5f;

    /// <summary>
    /// Twelve letters at 40 measure 12 * 40 * 0.5 = 240, so the second row fits exactly; a width of
    /// 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData("Theme: Night", 40f, 300f)]
    [InlineData("Theme: Night", 40f, 240f)]
    [InlineData("Any text", 40f, 0f)]
    public void A_text_that_fits_or_has_no_box_width_is_left_as_it_is(string text, float size, float maxWidth)
    {
        Assert.Equal((size, text), TextFit.Fit(text, size, maxWidth, Measure));
    }

    [Fact]
    public void A_text_a_little_too_wide_is_drawn_smaller_to_the_box_width_and_keeps_every_letter()
    {
        // 18 letters at 40 are 360 wide; the box takes 300.
        var (size, text) = TextFit.Fit("Chủ đề: Tương phản", 40f, 300f, Measure);

        Assert.Equal("Chủ đề: Tương phản", text);
        Assert.True(size < 40f);
        Assert.Equal(300f, Measure(text, size), 0.01f);
    }

    [Fact]
    public void A_text_far_too_wide_is_cut_at_the_smallest_size_with_an_ellipsis_keeping_all_that_fits()
    {
        const string original = "Purple Game With A Long Name";
        const float size = 40f, maxWidth = 200f;
        var (fitSize, text) = TextFit.Fit(original, size, maxWidth, Measure);

        Assert.Equal(size * TextFit.SmallestScale, fitSize);
        Assert.EndsWith("\u2026", text);
        var kept = text[..^1];
        Assert.StartsWith(kept, original);
        Assert.True(Measure(text, fitSize) <= maxWidth);
        // One more letter would not have fitted.
        var end = kept.Length;
        // Spaces before the ellipsis may have been dropped with the cut, so the next letter to try
        // is the first one after them.
        while (original[end] == ' ')
        {
            end++;
        }
        end += StringInfo.GetNextTextElementLength(original, end);
        Assert.True(Measure(original[..end] + "\u2026", fitSize) > maxWidth);
    }

    [Fact]
    public void Lines_are_shrunk_by_the_widest_and_never_cut()
    {
        var (size, text) = TextFit.Fit("short\na much longer second line", 40f, 100f, Measure);

        Assert.Equal("short\na much longer second line", text);
        // The second line has 25 letters, 500 wide at 40, and would need size 8 for this box;
        // shrinking stops at the smallest scale and the line stays too wide.
        Assert.Equal(40f * TextFit.SmallestScale, size);
        // The ten-letter line is 200 wide at 40, so the size becomes 40 * 150 / 200 = 30; the
        // short line and the break add nothing.
        Assert.Equal(TextFit.Fit("ab\nabcdefghij", 40f, 150f, Measure), (30f, "ab\nabcdefghij"));
    }
}
