/*
 * Turns the scene tree into a flat, sorted list of drawable parts and paints that list into the
 * window. Draw first calls CollectWorld, which refills the shared items list, then asks
 * CoversPictureOpaquely about the first item to decide on a backdrop, and only then calls
 * DrawWorld. That order matters: the list must be sorted before its first entry can count as the
 * bottom layer, and box and view must already hold this frame's values because corners and text
 * sizes are computed from them. Sprites and particles end up as textured quads from the atlas,
 * while texts go through the painter.
 */
using System.Numerics;
using Tessaly.Platform;
using R = Raylib_cs;

namespace Tessaly.Desktop;

// The world layer: sprites, world texts and particles through the main camera, by drawing order, then tree order.
internal sealed partial class SceneRenderer
{
    private void CollectWorld(GameContext ctx)
    {
        items.Clear();
        var sequence = 0;
        var roots = ctx.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectWorld(roots[i], 1f, ref sequence);
        }
        // List.Sort is not stable, so ByOrder falls back on the sequence number to keep tree order
        // among equals. Orders 5, 0, 5 collected as 0, 1, 2 come out as 1, 0, 2.
        items.Sort(ByOrder);
    }

    /// <summary>
    /// Opacity is passed by value, so a group affects its own object and descendants but not its
    /// siblings; nested groups of 0.5 and 0.5 give 0.25. The sequence is passed by reference, so
    /// numbering runs on through the whole tree.
    /// </summary>
    private void CollectWorld(GameObject go, float alpha, ref int sequence)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var parts = go.Components;
        // This pass finishes before anything is added, so a group dims parts listed ahead of it on
        // the same object, and a ScreenRect in any position drops the object with its whole
        // subtree.
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case ScreenRect:
                    // Screen subtrees belong to the screen pass.
                    return;
                case CanvasGroup group:
                    alpha *= group.alpha;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        // An object may add several items, in component order. The patterns also let the drawing
        // methods rely on a sprite being set and on text and particles not being empty.
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case SpriteRenderer { sprite: not null } r:
                    items.Add(new WorldItem(r.sortingOrder, sequence++, r, alpha));
                    break;
                case TextMesh { text.Length: > 0 } t:
                    items.Add(new WorldItem(t.sortingOrder, sequence++, t, alpha));
                    break;
                case ParticleEffect { Particles.Count: > 0 } p:
                    items.Add(new WorldItem(p.sortingOrder, sequence++, p, alpha));
                    break;
            }
        }
        // Children are numbered after their parent's own parts, so at equal sorting order they are
        // drawn over it.
        var tr = go.transform;
        for (var i = 0; i < tr.childCount; i++)
        {
            CollectWorld(tr.GetChild(i).gameObject, alpha, ref sequence);
        }
    }

    private void DrawWorld(GameContext ctx)
    {
        // With a backdrop, DrawBackdrop returns the index at which the ordinary loop takes over;
        // without one, the loop starts at the bottom item.
        var first = backdrop is { } back ? DrawBackdrop(back, UncoveredPicture(ctx)) : 0;
        for (var i = first; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Part)
            {
                case SpriteRenderer r:
                    DrawSprite(r, item.Alpha);
                    break;
                case TextMesh t:
                    DrawWorldText(t, item.Alpha);
                    break;
                case ParticleEffect p:
                    DrawParticles(p, item.Alpha);
                    break;
            }
        }
    }

    /// <summary>Whether the item is a sprite of fully opaque pixels, drawn at full opacity and unturned, that
    /// covers the whole letterboxed picture: nothing drawn before it could be seen. Gives its quad, page and tint.</summary>
    private bool CoversPictureOpaquely(in WorldItem item, out FlatQuad quad, out uint texture, out R.Color tint)
    {
        quad = default;
        texture = 0;
        tint = default;
        // These tests need no atlas lookup or corner maths, so they come first. Each opacity
        // factor must reach 1 by itself.
        if (item.Part is not SpriteRenderer r || item.Alpha < 1f || r.color.a < 1f
            || (r.material.HasFloat("_alpha") && r.material.GetFloat("_alpha") < 1f))
        {
            return false;
        }
        var place = SpriteCorners(r, out var uv, out var topLeft, out var bottomLeft, out var bottomRight, out _);
        // A turned sprite is refused even if it would cover the picture, because a FlatQuad is
        // built from two opposite corners only.
        if (!place.Opaque || !Unturned(topLeft, bottomLeft, bottomRight))
        {
            return false;
        }
        quad = FlatQuad.Of(topLeft, bottomRight, uv);
        texture = place.TextureId;
        tint = SpriteColor(r, item.Alpha);
        var area = quad.Area;
        // Touching edges count as covered: with box.X 100 and a width of 800, the quad must start
        // at 100 or less and end at 900 or more.
        return area.X0 <= box.X && area.X1 >= box.X + box.Width && area.Y0 <= box.Y && area.Y1 >= box.Y + box.Height;
    }

    private void DrawSprite(SpriteRenderer r, float alpha)
    {
        var color = SpriteColor(r, alpha);
        // Tested after conversion, so an opacity that the conversion brings down to 0 is skipped
        // too, before any atlas lookup.
        if (color.A == 0)
        {
            return;
        }
        var place = SpriteCorners(r, out var uv, out var topLeft, out var bottomLeft, out var bottomRight, out var topRight);
        if (Unturned(topLeft, bottomLeft, bottomRight))
        {
            // What lies outside the picture would be cut away by the scissor; it is not sent at all.
            DrawFlat(place.TextureId, FlatQuad.Of(topLeft, bottomRight, uv), PictureArea, color);
            return;
        }
        // A turned quad needs all four corners and is passed on whole, without being cut to the
        // picture here.
        Quads.Quad(place.TextureId, topLeft, bottomLeft, bottomRight, topRight, uv, color);
    }

    /// <summary>The sprite's colour at the opacity it is drawn with (its own, the groups' and its material's).</summary>
    private static R.Color SpriteColor(SpriteRenderer r, float alpha)
    {
        if (r.material.HasFloat("_alpha"))
        {
            alpha *= r.material.GetFloat("_alpha");
        }
        return Quads.ToRaylib(r.color, alpha);
    }

    /// <summary>The sprite's page and texture area and its corners in window pixels: the corner drawn with the
    /// texture's top-left (U0, V0) first, then round the quad.</summary>
    private TextureAtlas.Placement SpriteCorners(SpriteRenderer r, out Quads.Uv uv, out Vector2 topLeft, out Vector2 bottomLeft,
        out Vector2 bottomRight, out Vector2 topRight)
    {
        var sprite = r.sprite!;
        var place = atlas.Get(sprite.texture);
        var size = sprite.worldSize;
        // The pivot is a fraction of the size and becomes the local origin: size 2 by 1 with pivot
        // (0.5, 0) spans x from -1 to 1 and y from 0 to 1.
        var x0 = -sprite.pivot.X * size.X;
        var y0 = -sprite.pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var m = r.transform.localToWorldMatrix;
        uv = SpriteUv(sprite, place);
        // Flipping swaps texture coordinates and leaves the corners alone, so the sprite keeps its
        // place even when its pivot is off centre.
        if (r.flipX)
        {
            uv = uv with { U0 = uv.U1, U1 = uv.U0 };
        }
        if (r.flipY)
        {
            uv = uv with { V0 = uv.V1, V1 = uv.V0 };
        }
        topLeft = WorldToWindow(Vector3.Transform(new Vector3(x0, y1, 0f), m));
        bottomLeft = WorldToWindow(Vector3.Transform(new Vector3(x0, y0, 0f), m));
        bottomRight = WorldToWindow(Vector3.Transform(new Vector3(x1, y0, 0f), m));
        topRight = WorldToWindow(Vector3.Transform(new Vector3(x1, y1, 0f), m));
        return place;
    }

    /// <summary>Whether the quad's sides lie along the window's axes (to a hundredth of a pixel) and it has an area.</summary>
    private static bool Unturned(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight) =>
        MathF.Abs(topLeft.X - bottomLeft.X) <= 0.01f && MathF.Abs(bottomLeft.Y - bottomRight.Y) <= 0.01f
        && topLeft.X != bottomRight.X && topLeft.Y != bottomRight.Y;

    /// <summary>The letterboxed picture in window pixels.</summary>
    private WindowArea PictureArea => new(box.X, box.Y, box.X + box.Width, box.Y + box.Height);

    /// <summary>Draws the part of a flat quad that lies in <paramref name="within"/>.</summary>
    private static void DrawFlat(uint texture, in FlatQuad quad, in WindowArea within, R.Color color)
    {
        var part = quad.Area.Intersect(within);
        if (part.IsEmpty)
        {
            return;
        }
        // The texture area is cut along with the quad, or the picture would be squeezed into the
        // remaining part. A quad 200 wide that loses its left 50 pixels starts a quarter of the
        // way into its texture.
        Quads.Quad(texture,
            new Vector2(part.X0, part.Y0), new Vector2(part.X0, part.Y1), new Vector2(part.X1, part.Y1), new Vector2(part.X1, part.Y0),
            quad.UvOf(part), color);
    }

    private void DrawParticles(ParticleEffect effect, float alpha)
    {
        var sprite = effect.sprite ?? white;
        var place = atlas.Get(sprite.texture);
        var uv = SpriteUv(sprite, place);
        var aspect = sprite.rect.width > 0 ? sprite.rect.height / sprite.rect.width : 1f;
        var particles = effect.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var (size, tint) = effect.Appearance(p);
            var color = Quads.ToRaylib(tint, alpha);
            if (color.A == 0 || size <= 0f)
            {
                continue;
            }
            // The particle's size is its longer side. A 100 by 200 sprite has aspect 2, so size 1
            // gives half extents of 0.25 and 0.5.
            var hw = (aspect <= 1f ? size : size / aspect) / 2f;
            var hh = hw * aspect;
            var turn = p.rotation * (MathF.PI / 180f);
            // Unit vectors along the particle's width and height, the second a quarter turn on
            // from the first; the corners are built from them in world units before mapping to the
            // window.
            var ax = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            var ay = new Vector2(-ax.Y, ax.X);
            Quads.Quad(
                place.TextureId,
                WorldToWindow(p.position - ax * hw + ay * hh),
                WorldToWindow(p.position - ax * hw - ay * hh),
                WorldToWindow(p.position + ax * hw - ay * hh),
                WorldToWindow(p.position + ax * hw + ay * hh),
                uv,
                color);
        }
    }

    private void DrawWorldText(TextMesh t, float alpha)
    {
        if (t.material.HasFloat("_alpha"))
        {
            alpha *= t.material.GetFloat("_alpha");
        }
        var tr = t.transform;
        // Letter height in window pixels: 0.5 units at scale 2, 100 pixels per unit and box scale
        // 1.5 gives 150. The absolute value keeps a mirrored object's text from getting a negative
        // size.
        var size = t.characterSize * MathF.Abs(tr.lossyScale.Y) * view.PixelsPerUnit * box.Scale;
        var at = WorldToWindow(tr.position);
        var align = TextPainter.Align(t.anchor);
        // The painter counts degrees clockwise, the opposite of the transform's angle, hence the
        // sign.
        var rotation = -tr.eulerAngleZ;
        var font = fonts.Get(t.bold);
        var outline = Quads.ToRaylib(t.outlineColor, alpha);
        if (outline.A > 0)
        {
            // The outline is eight copies of the text shifted in 45 degree steps, at least one
            // pixel out so that small text keeps it. It must be drawn before the text itself,
            // which would otherwise be covered.
            var w = MathF.Max(1f, size * values.textOutlineWidth);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                painter.Draw(font, t.text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, align, size, rotation, outline);
            }
        }
        painter.Draw(font, t.text, at, align, size, rotation, Quads.ToRaylib(t.color, alpha));
    }
}
