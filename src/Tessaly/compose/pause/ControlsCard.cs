using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The card of the controls in the pause menu: one line a control, its keys drawn as key caps and then what
/// they do. A line comes from the phrase table as text in which a key is written in square
/// brackets and the first colon outside them parts the keys from what they do:
/// <c>"[Enter] or [Space]: drop it"</c>. Each cap is as wide as its label needs (never narrower than it is
/// tall), and the words between caps ("or") stay plain.
/// </summary>
internal static class ControlsCard
{
    /// <summary>The lines of the card: phrase key and English text.</summary>
    public static readonly (string Key, string English)[] Lines =
    [
        ("controls_mouse", "Mouse: drag a piece onto the board"),
        ("controls_take", "[1] [2] [3] or [Tab]: take a piece"),
        ("controls_move", "[←] [↑] [↓] [→]: move it one cell"),
        ("controls_drop", "[Enter] or [Space]: drop it"),
        ("controls_back", "[Backspace]: put it back"),
        ("controls_pause", "[Esc]: pause and resume"),
        ("controls_fullscreen", "[F11]: full screen or window"),
        ("controls_menus", "Menus: [Tab] or arrows, then [Enter]"),
        ("controls_pad", "Gamepad: pad moves, [A] drops"),
        ("controls_pad_back", "[B] puts it back, [Start] pauses"),
        ("controls_pad_take", "[LB] [RB]: take a piece"),
        ("controls_hint", "[H] [?] or [Select]: hint (twice: where)"),
        ("controls_undo", "Relaxed: [Ctrl]+[Z] or [LT] takes back"),
    ];

    /// <summary>One piece of a line: a key cap, or plain words.</summary>
    public readonly record struct Run(string Text, bool Cap);

    /// <summary>A line parted into its keys and what they do; a line without a colon is all "what they do".</summary>
    public static (Run[] Keys, Run[] Action) Parse(string line)
    {
        var keys = new List<Run>();
        var action = new List<Run>();
        var into = keys;
        var word = new System.Text.StringBuilder();
        var inCap = false;
        var parted = false;
        void Flush(bool cap)
        {
            var text = word.ToString().Trim();
            if (text.Length > 0)
            {
                into.Add(new Run(text, cap));
            }
            word.Clear();
        }
        foreach (var c in line)
        {
            if (!inCap && c == '[')
            {
                Flush(false);
                inCap = true;
            }
            else if (inCap && c == ']')
            {
                Flush(true);
                inCap = false;
            }
            else if (!inCap && !parted && c == ':')
            {
                Flush(false);
                into = action;
                parted = true;
            }
            else
            {
                word.Append(c);
            }
        }
        Flush(inCap);
        if (!parted)
        {
            return ([], [.. keys.Concat(action)]);
        }
        return ([.. keys], [.. action]);
    }

    /// <summary>The width plain words of <paramref name="text"/> take at <paramref name="size"/>, estimated from
    /// the letters' usual widths in a bold sans face: the card is laid out before any font is loaded, and a text
    /// drawn in a box a little too small is shrunk to fit rather than overrunning.</summary>
    public static float Width(string text, float size)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += c switch
            {
                ' ' => 0.26f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' => 0.27f,
                'f' or 't' or 'r' => 0.37f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= '0' and <= '9' => 0.58f,
                >= 'A' and <= 'Z' => 0.66f,
                '←' or '↑' or '→' or '↓' or '+' or '?' => 0.6f,
                _ => 0.53f,
            };
        }
        return em * size;
    }

    /// <summary>The width of a cap whose label is <paramref name="label"/>, with a label size of
    /// <paramref name="labelSize"/> and a cap height of <paramref name="height"/>.</summary>
    public static float CapWidth(string label, float labelSize, float height) =>
        MathF.Max(height * 0.95f, Width(label, labelSize) + (0.9f * labelSize));

    // A cap's height, its label's size and the gap between two pieces, as shares of the text size.
    private const float CapHeight = 1.5f, CapLabel = 0.8f, Gap = 0.28f;

    /// <summary>The text size of the card's lines in a menu of <paramref name="v"/>.</summary>
    public static float TextSize(ShellValues.PanelValues v) => v.labelSize * 0.72f;

    /// <summary>The width the card's lines may take in a menu of <paramref name="v"/>.</summary>
    public static float Inner(ShellValues.PanelValues v) => v.panelWidth - 1.5f * v.panelPadding;

    /// <summary>The width a parsed line takes at text size <paramref name="size"/>, before any shrinking.</summary>
    public static float LineWidth((Run[] Keys, Run[] Action) line, float size)
    {
        float RunWidth(Run r) => r.Cap ? CapWidth(r.Text, size * CapLabel, size * CapHeight) : Width(r.Text, size);
        float Span(Run[] runs) => runs.Sum(RunWidth) + size * Gap * Math.Max(0, runs.Length - 1);
        return Span(line.Keys) + Parting(line, size) + Span(line.Action);
    }

    // The wider gap between the keys and what they do.
    private static float Parting((Run[] Keys, Run[] Action) line, float size) =>
        line.Keys.Length > 0 && line.Action.Length > 0 ? size * 0.55f : 0f;

    /// <summary>
    /// The card in <paramref name="panel"/>, its first line under <paramref name="top"/>, with the menu's back
    /// button at the bottom (<paramref name="back"/> builds it).
    /// </summary>
    public static GameObject Build(Transform panel, ShellValues.PanelValues v, ArtBook? art, float top, Action<Transform, float> back)
    {
        var card = UiParts.Stretch("ControlsCard", panel).gameObject;
        var text = ShellValues.Hex(v.textColor);
        var size = TextSize(v);
        var row = size * 1.75f;
        var capHeight = size * CapHeight;
        var capLabel = size * CapLabel;
        var gap = size * Gap;
        var inner = Inner(v);
        var left = -inner / 2f;
        var lines = Lines.Select(l => Parse(UiParts.Phrase(l.Key, l.English))).ToArray();

        var y = top - v.buttonGap - row / 2f;
        for (var i = 0; i < lines.Length; i++)
        {
            var (keys, action) = lines[i];
            var line = UiParts.Rect(Lines[i].Key, card.transform, UiParts.Centre, new Vector2(inner, row), at: new Vector2(0f, y));
            // The keys, a wider gap, then what they do; a line too long for the card is drawn a little smaller.
            var parting = Parting(lines[i], size);
            var fit = MathF.Min(1f, inner / LineWidth(lines[i], size));
            var x = left;
            foreach (var r in keys)
            {
                x += Place(line.transform, r, x, fit, size, capHeight, capLabel, text, art) + gap * fit;
            }
            x += (parting - (keys.Length > 0 ? gap : 0f)) * fit;
            foreach (var r in action)
            {
                x += Place(line.transform, r, x, fit, size, capHeight, capLabel, text, art) + gap * fit;
            }
            y -= row;
        }
        var backY = -v.panelHeight / 2f + v.panelPadding + v.buttonHeight / 2f;
        back(card.transform, backY);
        card.SetActive(false);
        return card;
    }

    // One run at `x` (its left edge) of a line; returns its width.
    private static float Place(Transform line, Run r, float x, float fit, float size, float capHeight, float capLabel, Color text, ArtBook? art)
    {
        if (!r.Cap)
        {
            var width = Width(r.Text, size * fit);
            var words = UiParts.Label("Words", line, r.Text, size * fit, text, new Vector2(width, capHeight), new Vector2(x + width / 2f, 0f));
            words.alignment = TextAnchor.MiddleLeft;
            return width;
        }
        var w = CapWidth(r.Text, capLabel * fit, capHeight * fit);
        var h = capHeight * fit;
        var cap = UiParts.Rect("Key " + r.Text, line, UiParts.Centre, new Vector2(w, h), at: new Vector2(x + w / 2f, 0f));
        UiParts.Sliced(cap, art?.KeyCap, art is null ? ShellValues.Hex(FrameArt.KeyFaceBottom) : Color.white);
        // The label sits on the face, above the cap's side.
        var lip = h * FrameArt.KeyLipShare;
        var label = UiParts.Label("Label", cap.transform, r.Text, capLabel * fit, ShellValues.Hex(FrameArt.KeyLabel), new Vector2(w, h - lip),
            new Vector2(0f, lip / 2f));
        label.shadowColor = Color.clear;
        return w;
    }
}
