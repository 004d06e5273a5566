using System.Numerics;
using Tessaly.Platform;
using R = Raylib_cs;

namespace Tessaly.Desktop;

// The opaque backdrop under the world, drawn only where something later can let it show: not under a plain
// opaque strip of the screen layer along the picture's top or bottom edge (a banner), and not under the
// picture laid straight over it (the board's panel), which is blended with it in one pass instead.
internal sealed partial class SceneRenderer
{
    private readonly struct Backdrop(FlatQuad quad, uint texture, R.Color tint)
    {
        public readonly FlatQuad Quad = quad;
        public readonly uint Texture = texture;
        public readonly R.Color Tint = tint;
    }

    private Backdrop? backdrop;

    /// <summary>Draws the backdrop (the first item, which covers the picture opaquely) and, when it can, the
    /// item after it in the same pass; returns how many items were drawn.</summary>
    private int DrawBackdrop(in Backdrop back, in WindowArea open)
    {
        if (items.Count > 1 && blend.Valid && items[1].Part is SpriteRenderer over && BlendPart(over, items[1].Alpha, open) is var (quad, texture, color, part))
        {
            Span<WindowArea> bands = stackalloc WindowArea[4];
            var n = open.Around(part, bands);
            for (var i = 0; i < n; i++)
            {
                DrawFlat(back.Texture, back.Quad, bands[i], back.Tint);
            }
            blend.Draw(quad, texture, color, back.Quad, back.Texture, back.Tint, part);
            return 2;
        }
        DrawFlat(back.Texture, back.Quad, open, back.Tint);
        return 1;
    }

    /// <summary>The sprite's quad, page, colour and the part of it inside <paramref name="open"/>, when it is
    /// unturned, seen and overlaps that area; null otherwise.</summary>
    private (FlatQuad Quad, uint Texture, R.Color Color, WindowArea Part)? BlendPart(SpriteRenderer r, float alpha, in WindowArea open)
    {
        var color = SpriteColor(r, alpha);
        if (color.A == 0)
        {
            return null;
        }
        var place = SpriteCorners(r, out var uv, out var topLeft, out var bottomLeft, out var bottomRight, out _);
        if (!Unturned(topLeft, bottomLeft, bottomRight))
        {
            return null;
        }
        var quad = FlatQuad.Of(topLeft, bottomRight, uv);
        var part = quad.Area.Intersect(open);
        return part.IsEmpty ? null : (quad, place.TextureId, color, part);
    }

    /// <summary>The part of the picture not hidden by a plain opaque rectangle of the screen layer that spans
    /// the picture's width along its top or bottom edge. Whatever the world draws there is covered.</summary>
    private WindowArea UncoveredPicture(GameContext ctx)
    {
        var open = PictureArea;
        var roots = ctx.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            FindEdgeCovers(roots[i], ref open);
        }
        return open;
    }

    private void FindEdgeCovers(GameObject go, ref WindowArea open)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var parts = go.Components;
        ScreenRect? rect = null;
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                // Everything below a group that is not fully opaque is seen through.
                case CanvasGroup group when group.alpha < 1f:
                    return;
                case ScreenRect r:
                    rect = r;
                    break;
            }
        }
        if (rect is not null)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i] is Image { sprite: null, type: not ImageType.Filled } image && image.color.a >= 1f)
                {
                    CutEdge(rect, ref open);
                }
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            FindEdgeCovers(t.GetChild(i).gameObject, ref open);
        }
    }

    // A cover across the whole width that reaches the top or the bottom of the open area takes its rows away.
    private void CutEdge(ScreenRect rect, ref WindowArea open)
    {
        var m = rect.ToScreen;
        if (m.M12 != 0f || m.M21 != 0f)
        {
            return;
        }
        var local = rect.LocalRect;
        var a = ScreenToWindow(Vector2.Transform(new Vector2(local.x, local.yMax), m));
        var b = ScreenToWindow(Vector2.Transform(new Vector2(local.xMax, local.y), m));
        var cover = new WindowArea(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (cover.IsEmpty || cover.X0 > open.X0 || cover.X1 < open.X1)
        {
            return;
        }
        if (cover.Y0 <= open.Y0 && cover.Y1 > open.Y0)
        {
            open = open with { Y0 = MathF.Min(cover.Y1, open.Y1) };
        }
        else if (cover.Y1 >= open.Y1 && cover.Y0 < open.Y1)
        {
            open = open with { Y1 = MathF.Max(cover.Y0, open.Y0) };
        }
    }
}
