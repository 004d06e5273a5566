/*
 * Walks a tree of game objects depth first and turns their images and texts into window drawing,
 * so later objects cover earlier ones. DrawScreenTree carries the opacity down and hands parts to
 * DrawImage or DrawScreenText; an image is then drawn sliced, filled or plain, always through
 * Quads. Shapes are worked out in the rectangle's local space, with y upwards, and pass through
 * its matrix and ScreenToWindow last. The fan list is scratch space refilled for each radial fill,
 * while outsideVeils gathers the colours of plain images that cover the game screen.
 */
using System.Numerics;
using Tessaly.Platform;
using R = Raylib_cs;

namespace Tessaly.Desktop;

// The screen layer: images and texts on screen rectangles, in tree order, over the world.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// The opacity is passed by value, so a group fades its own object and everything below it but
    /// not its siblings: 0.5 inside 0.5 draws at 0.25.
    /// </summary>
    private void DrawScreenTree(GameObject go, float alpha)
    {
        if (!go.activeSelf)
        {
            return;
        }
        var parts = go.Components;
        ScreenRect? rect = null;
        // All components are looked at before anything is drawn, so a group counts even when it is
        // listed after the image it fades.
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case CanvasGroup group:
                    alpha *= group.alpha;
                    break;
                case ScreenRect r:
                    rect = r;
                    break;
            }
        }
        if (alpha <= 0f)
        {
            return;
        }
        if (rect is not null)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i] is Image image)
                {
                    DrawImage(rect, image, alpha);
                }
            }
            // Texts come in a second pass so that they lie over the images of their own object,
            // whatever the component order.
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i] is UIText text)
                {
                    DrawScreenText(rect, text, alpha);
                }
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            DrawScreenTree(t.GetChild(i).gameObject, alpha);
        }
    }

    private void DrawImage(ScreenRect rect, Image image, float alpha)
    {
        var color = Quads.ToRaylib(image.color, alpha);
        // Tested after rounding to a byte, so an opacity too faint to reach 1 of 255 costs no
        // atlas lookup or quad.
        if (color.A == 0)
        {
            return;
        }
        var sprite = image.sprite ?? white;
        var place = atlas.Get(sprite.texture);
        var uv = SpriteUv(sprite, place);
        var m = rect.ToScreen;
        var local = rect.LocalRect;
        // Sliced pictures are left out because their middle is meant to stretch to the rectangle.
        if (image.preserveAspect && image.sprite is not null && image.type != ImageType.Sliced)
        {
            local = FitAspect(local, sprite.rect.width, sprite.rect.height);
        }
        switch (image.type)
        {
            // A sliced image without a sprite or without borders falls through to the plain quad.
            case ImageType.Sliced when image.sprite is not null && sprite.border != Vector4.Zero:
                DrawSliced(place.TextureId, m, local, sprite, uv, color);
                break;
            case ImageType.Filled:
                DrawFilled(place.TextureId, m, local, uv, image.fillMethod, image.fillAmount, color);
                break;
            default:
                LocalQuad(place.TextureId, m, local, uv, color);
                if (image.sprite is null && CoversScreen(rect))
                {
                    // A plain veil over the whole picture (a pause or game-over dim) darkens the surround too.
                    outsideVeils.Add(color);
                }
                break;
        }
    }

    // Whether the rectangle spans the whole game screen (to within a pixel).
    private bool CoversScreen(ScreenRect rect)
    {
        var r = rect.ScreenBounds;
        return r.x <= 1f && r.y <= 1f && r.xMax >= box.GameWidth - 1f && r.yMax >= box.GameHeight - 1f;
    }

    private void DrawSliced(uint texture, in Matrix3x2 m, Rect local, Sprite sprite, in Quads.Uv uv, R.Color color)
    {
        var b = sprite.border; // left, bottom, right, top, in the sprite's pixels
        var sw = sprite.rect.width;
        var sh = sprite.rect.height;
        // Borders wider than the rectangle shrink together, as a sliced picture drawn very small does.
        var k = 1f;
        if (b.X + b.Z > local.width && b.X + b.Z > 0f)
        {
            k = MathF.Min(k, local.width / (b.X + b.Z));
        }
        if (b.Y + b.W > local.height && b.Y + b.W > 0f)
        {
            k = MathF.Min(k, local.height / (b.Y + b.W));
        }
        // Cell edges run left to right and bottom to top. With borders of 10 and 10 in a width of
        // 10, k is 0.5: each border is drawn 5 wide and the middle is empty.
        Span<float> xs = [local.x, local.x + b.X * k, local.xMax - b.Z * k, local.xMax];
        Span<float> ys = [local.y, local.y + b.Y * k, local.yMax - b.W * k, local.yMax];
        // Texture fractions use the unshrunk borders, so a shrunk corner still shows its whole
        // picture: a border of 8 in a sprite 32 wide ends at 0.25.
        Span<float> fx = [0f, b.X / sw, 1f - b.Z / sw, 1f];
        Span<float> fy = [0f, b.Y / sh, 1f - b.W / sh, 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                LocalQuad(texture, m, cell, Sub(uv, fx[i], fy[j], fx[i + 1], fy[j + 1]), color);
            }
        }
    }

    private void DrawFilled(uint texture, in Matrix3x2 m, Rect local, in Quads.Uv uv, FillMethod method, float fill, R.Color color)
    {
        if (fill <= 0f)
        {
            return;
        }
        switch (method)
        {
            case FillMethod.Horizontal:
                // Rectangle and texture are cut by the same fraction, so the picture is uncovered
                // from the left rather than squeezed: 0.25 of a width of 200 draws 50, with the
                // texture's left quarter.
                LocalQuad(texture, m, local with { width = local.width * fill }, Sub(uv, 0f, 0f, fill, 1f), color);
                break;
            case FillMethod.Vertical:
                LocalQuad(texture, m, local with { height = local.height * fill }, Sub(uv, 0f, 0f, 1f, fill), color);
                break;
            default:
                RadialFill.Outline(local, fill, fan);
                // Outline leaves the list empty for a rectangle without width or height, which
                // also keeps LocalUv from dividing by zero.
                if (fan.Count < 2)
                {
                    return;
                }
                var centre = ScreenToWindow(Vector2.Transform(local.center, m));
                var centreUv = uv.At(0.5f, 0.5f);
                // Each neighbouring pair of points makes a triangle with the centre. A quarter
                // fill of a square gives top middle, top right corner and right middle, so two
                // triangles.
                for (var i = 0; i + 1 < fan.Count; i++)
                {
                    Quads.Triangle(
                        texture,
                        centre,
                        centreUv,
                        ScreenToWindow(Vector2.Transform(fan[i], m)),
                        LocalUv(local, fan[i], uv),
                        ScreenToWindow(Vector2.Transform(fan[i + 1], m)),
                        LocalUv(local, fan[i + 1], uv),
                        color);
                }
                break;
        }
    }

    private void DrawScreenText(ScreenRect rect, UIText text, float alpha)
    {
        if (text.text.Length == 0)
        {
            return;
        }
        var m = rect.ToScreen;
        var local = rect.LocalRect;
        var align = TextPainter.Align(text.alignment);
        // The vertical fraction counts down from the top edge, so (0.5, 0) anchors at the top
        // middle.
        var anchor = new Vector2(local.x + align.h * local.width, local.yMax - align.v * local.height);
        var at = ScreenToWindow(Vector2.Transform(anchor, m));
        // The length of the transformed x axis is the text's scale; a separate vertical stretch
        // has no effect.
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        // Negated because the window's y runs downwards, and in degrees.
        var rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var size = text.fontSize * scale * box.Scale;
        // A text wider than its box (a long translation, a name from the promotion lists) is drawn smaller or cut.
        var maxWidth = local.width * scale * box.Scale;
        var font = fonts.Get(text.bold);
        var shadow = Quads.ToRaylib(text.shadowColor, alpha);
        if (shadow.A > 0)
        {
            // At least one window pixel, so the shadow of small text stays visible; it is drawn
            // first to lie under the text.
            var d = MathF.Max(1f, size * values.textShadowOffset);
            painter.Draw(font, text.text, at + new Vector2(d, d), align, size, rotation, shadow, maxWidth);
        }
        painter.Draw(font, text.text, at, align, size, rotation, Quads.ToRaylib(text.color, alpha), maxWidth);
    }

    /// <summary>
    /// Corners are transformed one by one, so turned rectangles work; their order must match the
    /// parameters of Quads.Quad.
    /// </summary>
    private void LocalQuad(uint texture, in Matrix3x2 m, Rect r, in Quads.Uv uv, R.Color color) =>
        Quads.Quad(
            texture,
            ScreenToWindow(Vector2.Transform(new Vector2(r.x, r.yMax), m)),
            ScreenToWindow(Vector2.Transform(new Vector2(r.x, r.y), m)),
            ScreenToWindow(Vector2.Transform(new Vector2(r.xMax, r.y), m)),
            ScreenToWindow(Vector2.Transform(new Vector2(r.xMax, r.yMax), m)),
            uv,
            color);

    private static Vector2 LocalUv(Rect local, Vector2 point, in Quads.Uv uv) =>
        uv.At((point.X - local.x) / local.width, (point.Y - local.y) / local.height);
}
