using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Nine-slice frames (panel, button, progress bar) and the loading pointer and light rays.</summary>
internal static class FrameArt
{
    public static Sprite Panel(ArtValues v)
    {
        var n = v.panelSize;
        var p = new Painter(n, n);
        var inset = n * 0.06f;
        var radius = v.panelBorder - inset - 2f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, radius);
        p.Halo(body, new Color(0f, 0f, 0.04f, 0.55f), -inset * 0.45f, inset * 0.9f, new Vector2(0, inset * 0.45f));
        p.Fill(body, Paint.Vertical(inset, ArtValues.Hex(v.panelTop), n - inset, ArtValues.Hex(v.panelBottom)));
        var rim = ArtValues.Hex(v.panelRim);
        p.InnerHighlight(body, Paint.Vertical(inset, rim, n * 0.5f, rim.WithAlpha(0.15f)), 4f);
        p.Fill(body.Onion(1f), rim.WithAlpha(0.55f));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, Border(v.panelBorder));
    }

    public static Sprite Button(ArtValues v) => Button(v, ArtValues.Hex(v.buttonTop), ArtValues.Hex(v.buttonBottom));

    /// <summary>The pill button in white to light grey, for controls that tint it with a colour of their own.</summary>
    public static Sprite PlainButton(ArtValues v) => Button(v, Color.white, ArtValues.Hex(PlainBottom));

    /// <summary>The lower end of the plain buttons' gradient, so that a tint keeps the buttons' light and shade.</summary>
    internal const string PlainBottom = "#B4B4B4";

    private static Sprite Button(ArtValues v, Color top, Color bottom)
    {
        int w = v.buttonWidth, h = v.buttonHeight;
        var p = new Painter(w, h);
        var inset = 6f;
        var lip = h * 0.06f;
        var radius = v.buttonBorder - inset - 2f;
        var body = Shape.Box(inset, inset, w - 2 * inset, h - 2 * inset - lip, radius);
        p.Halo(body.Move(new Vector2(0, lip)), new Color(0f, 0f, 0.05f, 0.5f), -2f, 4f, new Vector2(0, 2f));
        p.Fill(body.Move(new Vector2(0, lip)), Color.Lerp(bottom, Color.black, 0.35f));
        p.Fill(body, Paint.Vertical(inset, top, h - inset - lip, bottom));
        p.InnerHighlight(body, Paint.Vertical(inset, Color.white.WithAlpha(0.55f), h * 0.55f, Color.white.WithAlpha(0f)), 4f);
        var gloss = Shape.Box(inset + 10f, inset + 5f, w - 2 * inset - 20f, (h - 2 * inset) * 0.36f, radius * 0.7f);
        p.Fill(gloss, Paint.Vertical(inset, Color.white.WithAlpha(0.25f), inset + (h - 2 * inset) * 0.4f, Color.white.WithAlpha(0.03f)));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, Border(v.buttonBorder));
    }

    /// <summary>The face of a key cap at its top and bottom, its side (the bevel under the face) and its label: a
    /// light key with dark letters, as on a keyboard, reading alike on the panels of every look.</summary>
    internal const string KeyFaceTop = "#F4F5FA", KeyFaceBottom = "#D3D6E4", KeySide = "#8C91AE", KeyLabel = "#1E2134";

    /// <summary>The height of a key cap's side under its face, as a share of the picture's height.</summary>
    internal const float KeyLipShare = 0.1f;

    /// <summary>A key cap, nine-sliced to any width: a rounded light face with a soft top light, standing on a darker
    /// side that shows its depth, over a faint shadow.</summary>
    public static Sprite KeyCap(ArtValues v)
    {
        const int n = 80, border = 26;
        var p = new Painter(n, n);
        const float inset = 5f, radius = 13f;
        var lip = n * KeyLipShare;
        var face = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset - lip, radius);
        var side = face.Move(new Vector2(0, lip));
        p.Halo(side, new Color(0f, 0f, 0.05f, 0.45f), -2f, 4f, new Vector2(0, 1.5f));
        p.Fill(side, ArtValues.Hex(KeySide));
        p.Fill(face, Paint.Vertical(inset, ArtValues.Hex(KeyFaceTop), n - inset - lip, ArtValues.Hex(KeyFaceBottom)));
        p.InnerHighlight(face, Paint.Vertical(inset, Color.white.WithAlpha(0.9f), n * 0.45f, Color.white.WithAlpha(0f)), 3f);
        p.Fill(face.Onion(0.75f), ArtValues.Hex(KeySide).WithAlpha(0.5f));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, Border(border));
    }

    /// <summary>The keyboard focus: a bright rounded ring with a soft glow, nine-sliced to fit any control.</summary>
    public static Sprite FocusRing(ArtValues v)
    {
        const int n = 96, border = 40;
        var p = new Painter(n, n);
        var ring = Shape.Box(12f, 12f, n - 24f, n - 24f, 30f).Onion(3.5f);
        var colour = ArtValues.Hex(v.goldLight);
        p.Glow(ring, colour.WithAlpha(0.55f), 8f);
        p.Fill(ring, colour);
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, Border(border));
    }

    public static Sprite ProgressFrame(ArtValues v)
    {
        int w = v.progressWidth, h = v.progressHeight;
        var p = new Painter(w, h);
        var body = Shape.Box(2, 2, w - 4, h - 4, h / 2f - 2f);
        p.Fill(body, ArtValues.Hex(v.progressTrough).WithAlpha(0.92f));
        p.InnerHighlight(body, Paint.Vertical(2, Color.black.WithAlpha(0.6f), h * 0.6f, Color.black.WithAlpha(0f)), h * 0.16f);
        p.Fill(body.Onion(1f), Color.white.WithAlpha(0.22f));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, BarBorder(v));
    }

    public static Sprite ProgressFill(ArtValues v)
    {
        int w = v.progressWidth, h = v.progressHeight;
        var p = new Painter(w, h);
        var inset = h * 0.14f;
        var body = Shape.Box(inset, inset, w - 2 * inset, h - 2 * inset, h / 2f - inset);
        var left = ArtValues.Hex(v.progressLeft);
        var right = ArtValues.Hex(v.progressRight);
        p.Glow(body, left.WithAlpha(0.35f), inset * 0.9f);
        p.Fill(body, Paint.Linear(new Vector2(inset, 0), new Vector2(w - inset, 0), (0f, left), (1f, right)));
        var gloss = Shape.Box(inset + h * 0.15f, inset + 2f, w - 2 * inset - h * 0.3f, (h - 2 * inset) * 0.38f, (h - 2 * inset) * 0.19f);
        p.Fill(gloss, Color.white.WithAlpha(0.35f));
        p.InnerHighlight(body, Paint.Vertical(inset, Color.white.WithAlpha(0.5f), h * 0.6f, Color.white.WithAlpha(0f)), 3f);
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, BarBorder(v));
    }

    public static Sprite Pointer(ArtValues v)
    {
        var n = v.pointerSize;
        var p = new Painter(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        var glow = ArtValues.Hex(v.pointerGlow);
        p.Glow(Shape.Circle(c, n * 0.16f), glow.WithAlpha(0.75f), n * 0.32f);
        p.Fill(Shape.Circle(c, n * 0.17f), Paint.Radial(c - new Vector2(n * 0.04f, n * 0.05f), n * 0.2f, (0f, Color.white), (1f, Color.Lerp(glow, Color.white, 0.5f))));
        p.Fill(ArtShapes.Sparkle(c, n * 0.42f, 45f), Color.white.WithAlpha(0.85f));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }

    public static Sprite Rays(ArtValues v)
    {
        // Soft all over, so painted at half size and enlarged.
        var factor = v.raysSize % 2 == 0 ? 2 : 1;
        var n = v.raysSize / factor;
        var p = new Painter(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        var rays = new RaysShape(c, 14, 0.44f * MathF.PI / 14f, new Rect(0, 0, n, n));
        var r = n * 0.5f;
        p.Fill(rays, Paint.Radial(c, r, (0f, Color.white.WithAlpha(0.55f)), (0.55f, Color.white.WithAlpha(0.2f)), (1f, Color.white.WithAlpha(0f))));
        p.Fill(Shape.Circle(c, r), Paint.Radial(c, r * 0.6f, (0f, Color.white.WithAlpha(0.45f)), (1f, Color.white.WithAlpha(0f))));
        return (factor > 1 ? p.Enlarged(factor) : p).ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }

    private static Vector4 Border(int b) => new(b, b, b, b);

    // A bar's rounded ends take the whole border at the sides; above and below, a few middle rows are
    // left to stretch so that the bar can be drawn taller than its picture.
    private static Vector4 BarBorder(ArtValues v)
    {
        var side = v.progressBorder;
        var edge = Math.Min(side, v.progressHeight / 2 - 4);
        return new Vector4(side, edge, side, edge);
    }
}
