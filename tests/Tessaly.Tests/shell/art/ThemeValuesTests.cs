using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell;

/// <summary>Every look keeps the white texts and icons of its panels and buttons readable.</summary>
public sealed class ThemeValuesTests
{
    public static TheoryData<int> Looks() => [.. Enumerable.Range(0, ThemeValues.Shipped.themes.Length)];

    [Theory]
    [MemberData(nameof(Looks))]
    public void White_labels_read_on_the_panels_and_buttons_and_the_buttons_stand_out_from_the_panel(int index)
    {
        var look = ThemeValues.Shipped.themes[index];
        var panel = Middle(look.panelTop, look.panelBottom);
        var button = Middle(look.buttonTop, look.buttonBottom);
        var round = Middle(look.roundButtonTop, look.roundButtonBottom);
        // 4.5 : 1 is the usual least contrast for text of this size.
        Assert.True(Contrast(Color.white, panel) >= 4.5f, $"{look.key}: text on the panel {Contrast(Color.white, panel):0.00}");
        Assert.True(Contrast(Color.white, button) >= 4.5f, $"{look.key}: text on a button {Contrast(Color.white, button):0.00}");
        Assert.True(Contrast(Color.white, round) >= 4.5f, $"{look.key}: icon on a round button {Contrast(Color.white, round):0.00}");
        Assert.True(Contrast(button, panel) >= 1.4f, $"{look.key}: a button on the panel {Contrast(button, panel):0.00}");
    }

    private static Color Middle(string top, string bottom) => Color.Lerp(Color.FromHex(top), Color.FromHex(bottom), 0.5f);

    // The contrast ratio of two colours' relative luminances (sRGB), from 1 (alike) to 21 (black on white).
    private static float Contrast(Color a, Color b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.r)) + (0.7152f * Linear(c.g)) + (0.0722f * Linear(c.b));
    }
}
