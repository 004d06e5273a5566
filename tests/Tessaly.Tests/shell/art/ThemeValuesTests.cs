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

    // Every text of the top bar and of the panels, in every look, against the lightest colour behind it: the
    // backdrop at the top of the screen where its glow is strongest (the score and the best score), and both
    // ends of the panels' gradient (white words, the gold best score and its label, the lighter labels).
    // A text drawn partly transparent is taken as it blends with what is behind it.
    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_text_of_the_top_bar_and_the_panels_reads_at_4_5_to_1(int index)
    {
        var look = ThemeValues.Shipped.themes[index];
        var play = Tessaly.Play.PlayValues.Load();
        var glow = Color.FromHex(look.backgroundGlow);
        var top = Color.FromHex(look.backgroundTop);
        var backdrop = Color.Lerp(top, new Color(glow.r, glow.g, glow.b), glow.a);
        var gold = UiParts.Gold;
        var failures = new List<string>();
        void Check(string what, Color text, Color behind)
        {
            var seen = Color.Lerp(behind, text with { a = 1f }, text.a);
            var ratio = Contrast(seen, behind);
            if (ratio < 4.5f)
            {
                failures.Add($"{what} {ratio:0.00}");
            }
        }
        Check("score", Color.FromHex(play.topBar.textColor), backdrop);
        Check("best score", gold, backdrop);
        foreach (var (end, panel) in new[] { ("top", look.panelTop), ("bottom", look.panelBottom) })
        {
            var behind = Color.FromHex(panel);
            Check($"white on the panel's {end}", Color.white, behind);
            Check($"the score label on the panel's {end}", Color.white.WithAlpha(0.7f), behind);
            Check($"the rate popup's line on the panel's {end}", Color.white.WithAlpha(0.72f), behind);
            Check($"gold on the panel's {end}", gold, behind);
            Check($"the best label on the panel's {end}", gold.WithAlpha(0.85f), behind);
            // The controls card's key caps stand out from the panel (3 : 1, the least for a shape that must be seen).
            var face = Color.FromHex(FrameArt.KeyFaceBottom);
            if (Contrast(face, behind) < 3f)
            {
                failures.Add($"a key cap on the panel's {end} {Contrast(face, behind):0.00}");
            }
        }
        foreach (var face in new[] { FrameArt.KeyFaceTop, FrameArt.KeyFaceBottom })
        {
            Check($"a key's label on {face}", Color.FromHex(FrameArt.KeyLabel), Color.FromHex(face));
        }
        Assert.True(failures.Count == 0, $"{look.key}: " + string.Join(", ", failures));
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
